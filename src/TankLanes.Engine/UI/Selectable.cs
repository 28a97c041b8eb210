using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// The shared part of controls: interactable or not, and the look of each state on the target graphic
/// (pressed: one step darker and <see cref="pressOffset"/> lower with everything on it; disabled:
/// grey and dimmed). The optional <see cref="clickSound"/> plays when the control is used.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactableValue = true;
    private Graphic? target;
    private bool targetSet;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value) isPressed = false;
            RefreshLook();
        }
    }

    /// <summary>The graphic that shows the state (the object's own by default).</summary>
    public Graphic? targetGraphic
    {
        get => targetSet ? target : gameObject.GetComponent<Graphic>();
        set { target = value; targetSet = true; RefreshLook(); }
    }

    public Color pressedTint { get; set; } = new(0.78f, 0.78f, 0.74f);
    public Color disabledTint { get; set; } = new(0.8f, 0.8f, 0.8f, 0.75f);
    public Vector2 pressOffset { get; set; } = new(0, -2);

    public AudioClip? clickSound { get; set; }
    public float clickVolume { get; set; } = 1f;

    public bool isPressed { get; private set; }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable() => RefreshLook();

    protected override void OnDisable()
    {
        isPressed = false;
        RefreshLook();
    }

    /// <summary>Whether a press now would act: interactable, enabled and shown.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPressed = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isPressed) return;
        isPressed = false;
        RefreshLook();
    }

    protected void PlayClickSound()
    {
        if (clickSound != null) runtime.Platform.Audio.Play(clickSound, clickVolume * Audio.SoundLevels.Of(runtime).effects, false);
    }

    private void RefreshLook()
    {
        if (gameObjectOrNull == null) return;
        var g = targetGraphic;
        if (g != null)
        {
            g.stateTint = !interactableValue ? disabledTint : isPressed ? pressedTint : Color.white;
            g.stateGray = !interactableValue;
        }
        rectTransform.drawOffset = isPressed && interactableValue ? pressOffset : Vector2.Zero;
    }
}
