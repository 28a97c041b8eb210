using System.Numerics;

namespace TankLanes.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Rotation is a quaternion;
/// <see cref="SetRotation"/> builds the game's usual "turn about z, then tilt about x" form.
/// World values are derived from the parent chain when first asked for and kept until this object or
/// one of its parents moves (or the object changes parent), so reading them every frame costs little.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Which kept values are out of date. A change marks the object's own values and every descendant's
    /// world values; a descendant whose world values are all stale already is passed over with its subtree,
    /// which is sound because a child can only have worked out a world value by asking its parent for one.
    /// </summary>
    [Flags]
    private enum Stale : byte
    {
        None = 0,
        LocalMatrix = 1,
        WorldMatrix = 2,
        WorldPosition = 4,
        WorldRotation = 8,
        WorldScale = 16,
        /// <summary>Set on an object taken out of its parent's children when destroyed: its parent's moves no longer reach it, so nothing of the world is kept.</summary>
        KeepNoWorld = 32,
        ParentsIdentity = 64,
        World = WorldMatrix | WorldPosition | WorldRotation | WorldScale | ParentsIdentity,
        All = LocalMatrix | World,
    }

    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Stale stale = Stale.All;
    private Matrix4x4 localMatrix;
    private Matrix4x4 worldMatrix;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private bool parentsIdentity;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Invalidate(Stale.LocalMatrix | Stale.WorldMatrix | Stale.WorldPosition);
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            Invalidate(Stale.All);
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Invalidate(Stale.All);
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>World position (depth in z).</summary>
    public Vector3 position
    {
        get
        {
            if (parent == null) return localPositionValue;
            if ((stale & (Stale.WorldPosition | Stale.KeepNoWorld)) != 0)
            {
                worldPosition = Vector3.Transform(localPositionValue, parent.LocalToWorld);
                stale &= ~Stale.WorldPosition;
            }
            return worldPosition;
        }
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World position on the ground plane.</summary>
    public Vector2 position2D
    {
        get { var p = position; return new Vector2(p.X, p.Y); }
        set { var p = position; position = new Vector3(value.X, value.Y, p.Z); }
    }

    public Quaternion rotation
    {
        get
        {
            if (parent == null) return localRotationValue;
            if ((stale & (Stale.WorldRotation | Stale.KeepNoWorld)) != 0)
            {
                worldRotation = Quaternion.Normalize(parent.rotation * localRotationValue);
                stale &= ~Stale.WorldRotation;
            }
            return worldRotation;
        }
        set => localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>Local rotation of <paramref name="zDegrees"/> about z followed by <paramref name="xDegrees"/> about x.</summary>
    public void SetRotation(float zDegrees, float xDegrees = 0f) => localRotation = EulerZX(zDegrees, xDegrees);

    /// <summary>The rotation by z degrees about z, then x degrees about x (applied in that order to a vector).</summary>
    public static Quaternion EulerZX(float zDegrees, float xDegrees)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathF.PI / 180f);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, xDegrees * MathF.PI / 180f);
        // Concatenate(a, b) applies a first, then b.
        return Quaternion.Concatenate(qz, qx);
    }

    /// <summary>Rotation about z in degrees, read from the world rotation (0..360).</summary>
    public float eulerZ
    {
        get
        {
            var v = Vector3.Transform(Vector3.UnitX, rotation);
            var a = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
            return a < 0 ? a + 360f : a;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            if (parent == null) return localScaleValue;
            if ((stale & (Stale.WorldScale | Stale.KeepNoWorld)) != 0)
            {
                worldScale = parent.lossyScale * localScaleValue;
                stale &= ~Stale.WorldScale;
            }
            return worldScale;
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if ((stale & Stale.LocalMatrix) != 0)
            {
                localMatrix = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
                stale &= ~Stale.LocalMatrix;
            }
            return localMatrix;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (parent == null) return LocalMatrix;
            if ((stale & (Stale.WorldMatrix | Stale.KeepNoWorld)) != 0)
            {
                worldMatrix = LocalMatrix * parent.LocalToWorld;
                stale &= ~Stale.WorldMatrix;
            }
            return worldMatrix;
        }
    }

    /// <summary>True when every parent has no offset, no turn and unit scale (world values are then the local ones).</summary>
    internal bool parentsAreIdentity
    {
        get
        {
            if (parent == null) return true;
            if ((stale & (Stale.ParentsIdentity | Stale.KeepNoWorld)) != 0)
            {
                // The parent's answer first, so the parent keeps it too (Invalidate's skipping relies on that).
                var above = parent.parentsAreIdentity;
                parentsIdentity = above && parent.localPositionValue == Vector3.Zero
                    && parent.localRotationValue == Quaternion.Identity && parent.localScaleValue == Vector3.One;
                stale &= ~Stale.ParentsIdentity;
            }
            return parentsIdentity;
        }
    }

    /// <summary>Maps a point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Marks kept values of this object as stale, and the world values of every descendant. A descendant
    /// whose world values are all stale already is passed over with its subtree (they are stale too).
    /// </summary>
    private void Invalidate(Stale own)
    {
        stale |= own;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if ((c.stale & Stale.World) != Stale.World) c.Invalidate(Stale.World);
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Invalidate(Stale.World);
        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        gameObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// Moves this object to the end of its parent's children, so it is drawn after (over) its siblings
    /// and hit before them. Nothing else about it changes.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (parent == null) return;
        var list = parent.children;
        if (list.Count > 0 && list[^1] == this) return;
        list.Remove(this);
        list.Add(this);
    }

    private static float Divide(float world, float parentScale) => parentScale != 0f ? world / parentScale : world;

    /// <summary>Finds a descendant by a name or a slash-separated path of names ("item3/label").</summary>
    public Transform? Find(string path)
    {
        // Asked for often while the game runs: the names are compared in place, without splitting the path.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var kids = current.children;
            for (var i = 0; i < kids.Count; i++)
                if (part.SequenceEqual(kids[i].gameObject.name)) { next = kids[i]; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of every descendant for the first of that name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        child.stale |= Stale.World | Stale.KeepNoWorld;
    }
}
