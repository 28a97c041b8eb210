using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The movement stick "wheel": it jumps under the finger that goes down, turns the tank towards the
/// finger while it drags (any distance steers, at full drive) and goes home when the finger lifts.
/// Translucent at rest, opaque while held; its knob follows the finger within the ring and its arrow
/// points where the knob is (at first, where the tank faces). A finger still held when the tank revives
/// drives it on the way it last pointed.
/// </summary>
public sealed class SteeringWheel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Where the stick rests, as a share of the screen (230 and 220 of the 1334 × 750 reference).</summary>
    public static readonly Vector2 HomeShare = new(0.17241379f, 0.29333332f);
    public static readonly Vector2 HomeReference = new(230, 220);
    public const string BrokenTrackText = "The track is broken and can't move";

    public Tank? role;
    public Color translucent = new(1, 1, 1, 0.7f);
    public Image? wheel;
    public RectTransform? rectTrans;
    public RectTransform? arrow;
    public RectTransform? knob;
    public RectTransform? arrowHead;

    /// <summary>How far the knob's centre may leave the stick's centre, in reference pixels (it stays inside the ring).</summary>
    public const float KnobTravel = 64f;

    /// <summary>How far from the centre the arrow head sits, in reference pixels.</summary>
    public const float ArrowRadius = 84f;

    private Vector2 lastDrag;
    private bool sawDeath;

    /// <summary>Whether a finger holds the stick now.</summary>
    public bool isHeld { get; private set; }

    protected override void Start()
    {
        wheel = gameObject.GetComponent<Image>();
        if (wheel != null) wheel.color = translucent;
        rectTrans = gameObject.GetComponent<RectTransform>();
        arrow = transform.Find("arrow")?.gameObject.GetComponent<RectTransform>();
        arrowHead = arrow?.transform.Find("head")?.gameObject.GetComponent<RectTransform>();
        knob = transform.Find("knob")?.gameObject.GetComponent<RectTransform>();
        arrow?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!isHeld || role == null || !role.IsAlive) return;
        if (role.isDead)
        {
            sawDeath = true;
            return;
        }
        if (!sawDeath) return;
        // Revived under a held finger: drive on as the stick points, without waiting for the finger to move.
        sawDeath = false;
        role.isControl = true;
        if (lastDrag != Vector2.Zero) Steer(lastDrag);
    }

    /// <summary>Where the knob sits now, from the stick's centre (reference pixels).</summary>
    public Vector2 knobOffset => knob?.anchoredPosition ?? Vector2.Zero;

    /// <summary>The way the arrow points now, in radians from +x.</summary>
    public float arrowAngle { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        isHeld = true;
        lastDrag = Vector2.Zero;
        sawDeath = false;
        PlaceKnob(Vector2.Zero);
        if (rectTrans != null) rectTrans.anchoredPosition = ToCanvas(eventData.position);
        arrow?.gameObject.SetActive(true);
        if (wheel != null) wheel.color = Color.white;
        if (role == null || role.isDead) return;
        TurnArrow(MathF.Atan2(role.dir.Y, role.dir.X));
        role.isControl = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (rectTrans == null) return;
        var d = ToCanvas(eventData.position) - rectTrans.anchoredPosition;
        if (d == Vector2.Zero) return;
        lastDrag = d;
        PlaceKnob(d);
        TurnArrow(MathF.Atan2(d.Y, d.X));
        if (role == null || role.isDead) return;
        Steer(d);
    }

    private void Steer(Vector2 d)
    {
        if (role == null) return;
        if (role.isPalsy && !role.isTransition)
        {
            UIManager.instance.ShowMessage(Lang(BrokenTrackText), transform.parent?.gameObject, new Color(1, 0, 0, 1));
            return;
        }
        role.SetOrientation(new Vector3(d, 0), true);
        role.front = 1;
    }

    /// <summary>The knob under the finger, held inside the ring.</summary>
    private void PlaceKnob(Vector2 d)
    {
        if (knob == null) return;
        var len = d.Length();
        knob.anchoredPosition = len > KnobTravel ? d * (KnobTravel / len) : d;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isHeld = false;
        lastDrag = Vector2.Zero;
        sawDeath = false;
        PlaceKnob(Vector2.Zero);
        if (rectTrans != null) rectTrans.anchoredPosition = HomePosition();
        arrow?.gameObject.SetActive(false);
        if (wheel != null) wheel.color = translucent;
        if (role == null) return;
        role.isControl = false;
        role.front = 0;
    }

    /// <summary>The home position in this canvas's units (the canvas grows with the window's shape).</summary>
    public Vector2 HomePosition()
    {
        var canvas = rectTrans?.canvas;
        if (canvas == null || canvas.canvasSize == Vector2.Zero) return HomeReference;
        return canvas.canvasSize * HomeShare;
    }

    /// <summary>
    /// Puts the arrow's head on the circle around the centre at this angle and turns it to point outwards
    /// (a turned rectangle turns only its own picture, so the head is placed, not its parent turned).
    /// </summary>
    private void TurnArrow(float radians)
    {
        arrowAngle = radians;
        if (arrowHead == null) return;
        arrowHead.anchoredPosition = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * ArrowRadius;
        // The head's picture points down; a quarter turn makes it point along the angle.
        arrowHead.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians + MathF.PI / 2);
    }

    private Vector2 ToCanvas(Vector2 screen)
    {
        var canvas = rectTrans?.canvas;
        return canvas == null ? screen : canvas.ToCanvas(screen);
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
