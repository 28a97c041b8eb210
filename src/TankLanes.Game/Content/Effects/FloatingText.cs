using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The floating damage number: pops in slightly larger, drifts up by <see cref="rise"/> over
/// <see cref="riseTime"/> (its children move, so a caller is free to move the object itself), and fades
/// out over its last <see cref="fadeTime"/> seconds of <see cref="life"/>. The shadow child shows the same text.
/// </summary>
public sealed class FloatingText : Component
{
    public float rise { get; set; } = 0.6f;
    public float riseTime { get; set; } = 1.2f;
    public float life { get; set; } = 1.5f;
    public float fadeTime { get; set; } = 0.5f;

    private TextRenderer? text;
    private TextRenderer? shadow;
    private Color textColor;
    private Color shadowColor;
    private Vector3 shadowOffset;
    private float age;

    protected override void Awake()
    {
        text = transform.Find("text")?.gameObject.GetComponent<TextRenderer>();
        shadow = transform.Find("shadow")?.gameObject.GetComponent<TextRenderer>();
        if (text != null) textColor = text.color;
        if (shadow != null)
        {
            shadowColor = shadow.color;
            shadowOffset = shadow.transform.localPosition;
        }
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        age += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        var k = riseTime > 0 ? Math.Clamp(age / riseTime, 0f, 1f) : 1f;
        var y = rise * (1 - (1 - k) * (1 - k));
        var pop = age < 0.12f ? 1.3f - age / 0.12f * 0.3f : 1f;
        var fade = fadeTime > 0 ? Math.Clamp((life - age) / fadeTime, 0f, 1f) : 1f;
        if (text != null)
        {
            text.transform.localPosition = new Vector3(0, y, 0);
            text.transform.localScale = new Vector3(pop, pop, 1);
            text.color = textColor with { a = textColor.a * fade };
        }
        if (shadow != null)
        {
            if (text != null && !ReferenceEquals(shadow.text, text.text)) shadow.text = text.text;
            shadow.transform.localPosition = shadowOffset * pop + new Vector3(0, y, 0);
            shadow.transform.localScale = new Vector3(pop, pop, 1);
            shadow.color = shadowColor with { a = shadowColor.a * fade };
        }
    }
}
