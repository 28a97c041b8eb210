using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Rendering;

/// <summary>
/// A camera rig that keeps a target in view (the battle's "CM vcam1"). Each frame, after the units
/// moved, it eases its object toward the target (plus <see cref="offset"/>), optionally kept inside
/// <see cref="confiner"/>, and places the driven <see cref="Camera"/> there with its own orthographic size.
/// With <see cref="damping"/> 0 it snaps; otherwise it closes about 63% of the gap every damping seconds.
/// </summary>
public sealed class FollowCamera : Component
{
    private float size = 5f;
    private Camera? explicitCamera;

    /// <summary>What to follow; null (or destroyed) holds the camera where it is.</summary>
    public Transform? target { get; set; }

    public Vector2 offset { get; set; }

    /// <summary>Seconds of smoothing; 0 snaps to the target every frame.</summary>
    public float damping { get; set; } = 0.2f;

    /// <summary>World rectangle the view is kept inside (when it is larger than the view).</summary>
    public RectF? confiner { get; set; }

    /// <summary>The camera this rig drives: the one set here, else one on the same object, else the main camera.</summary>
    public Camera? camera
    {
        get => explicitCamera is { IsAlive: true } ? explicitCamera : GetComponent<Camera>() ?? Camera.main;
        set => explicitCamera = value;
    }

    /// <summary>Half the visible height in world units, handed to the camera at once.</summary>
    public float orthographicSize
    {
        get => size;
        set
        {
            size = value > 0.01f && float.IsFinite(value) ? value : 0.01f;
            var cam = camera;
            if (cam != null) cam.orthographicSize = size;
        }
    }

    /// <summary>Jumps to the target now (on a scene start or after a respawn).</summary>
    public void SnapToTarget()
    {
        var cam = camera;
        var aim = TargetPoint();
        if (aim is { } t) transform.position2D = Confine(t, cam);
        Apply(cam);
    }

    protected override void Start() => SnapToTarget();

    protected override void LateUpdate()
    {
        // The driven camera is looked up once a frame, not once per use.
        var cam = camera;
        var aim = TargetPoint();
        if (aim is { } t)
        {
            var pos = transform.position2D;
            var dt = Time.deltaTime;
            if (damping <= 0f) pos = t;
            else if (dt > 0f) pos = Vector2.Lerp(pos, t, 1f - MathF.Exp(-dt / damping));
            transform.position2D = Confine(pos, cam);
        }
        Apply(cam);
    }

    private Vector2? TargetPoint()
    {
        var f = target;
        if (f == null || f.gameObject.IsDestroyed) return null;
        return f.position2D + offset;
    }

    private Vector2 Confine(Vector2 p, Camera? cam)
    {
        if (confiner is not { } box) return p;
        var halfH = size;
        var halfW = size * (cam?.aspect ?? 16f / 9f);
        p.X = box.width > 2 * halfW ? Math.Clamp(p.X, box.x + halfW, box.xMax - halfW) : box.center.X;
        p.Y = box.height > 2 * halfH ? Math.Clamp(p.Y, box.y + halfH, box.yMax - halfH) : box.center.Y;
        return p;
    }

    private void Apply(Camera? cam)
    {
        if (cam == null) return;
        cam.orthographicSize = size;
        if (cam.gameObject != gameObject)
        {
            var z = cam.transform.position.Z;
            var p = transform.position2D;
            cam.transform.position = new Vector3(p.X, p.Y, z);
        }
    }
}
