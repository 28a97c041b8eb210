using System.Numerics;

namespace TankLanes.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Rotation is a quaternion;
/// <see cref="SetRotation"/> builds the game's usual "turn about z, then tilt about x" form.
/// World values are derived from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => localPositionValue; set => localPositionValue = value; }
    public Quaternion localRotation { get => localRotationValue; set => localRotationValue = Quaternion.Normalize(value); }
    public Vector3 localScale { get => localScaleValue; set => localScaleValue = value; }

    public Transform GetChild(int index) => children[index];

    /// <summary>World position (depth in z).</summary>
    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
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
        get => parent == null ? localRotation : Quaternion.Normalize(parent.rotation * localRotation);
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

    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    /// <summary>Maps a point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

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
        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        gameObject.OnParentChanged(wasActive);
    }

    private static float Divide(float world, float parentScale) => parentScale != 0f ? world / parentScale : world;

    /// <summary>Finds a descendant by a name or a slash-separated path of names ("item3/label").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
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

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);
}
