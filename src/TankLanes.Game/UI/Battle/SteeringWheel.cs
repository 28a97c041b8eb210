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
/// Translucent at rest, opaque while held; its arrow shows the driving direction.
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

    /// <summary>Whether a finger holds the stick now.</summary>
    public bool isHeld { get; private set; }

    protected override void Start()
    {
        wheel = gameObject.GetComponent<Image>();
        if (wheel != null) wheel.color = translucent;
        rectTrans = gameObject.GetComponent<RectTransform>();
        arrow = transform.Find("arrow")?.gameObject.GetComponent<RectTransform>();
        arrow?.gameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isHeld = true;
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
        TurnArrow(MathF.Atan2(d.Y, d.X));
        if (role == null || role.isDead) return;
        if (role.isPalsy && !role.isTransition)
        {
            UIManager.instance.ShowMessage(Lang(BrokenTrackText), transform.parent?.gameObject, new Color(1, 0, 0, 1));
            return;
        }
        role.SetOrientation(new Vector3(d, 0), true);
        role.front = 1;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isHeld = false;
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

    private void TurnArrow(float radians)
    {
        if (arrow != null) arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
    }

    private Vector2 ToCanvas(Vector2 screen)
    {
        var canvas = rectTrans?.canvas;
        return canvas == null ? screen : canvas.ToCanvas(screen);
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
