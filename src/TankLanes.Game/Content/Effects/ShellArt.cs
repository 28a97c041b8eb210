using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// Shell sprites, sheet "effects/shell", each pointing along +x with its head on the object's position:
/// "bullet" (normal), "aphe", "heat", "apcr" and "cannonBall", each with a "_bak" alternative. The plain
/// skin glows green (a friend's shot as the host sees it) and the alternative red-orange (a foe's): sides
/// are told apart by shell colour. APHE keeps its own gold skin on both sides.
/// </summary>
public static class ShellArt
{
    public const string SheetPath = "effects/shell";
    public const string BakSkin = "bakSkin";
    public static readonly IReadOnlyList<string> Kinds = new[] { "bullet", "aphe", "heat", "apcr", "cannonBall" };

    private static readonly Color FriendGlow = Tone.Hex(0x86E05A);
    private static readonly Color FoeGlow = Tone.Hex(0xFF6A3A);
    private static readonly Color Gold = Tone.Hex(0xFFC93C);
    private static readonly Color Hot = Tone.Hex(0xFFF6D8);

    internal static IReadOnlyList<EffectState> States { get; } = Build();

    private static EffectState[] Build()
    {
        var list = new List<EffectState>();
        foreach (var kind in Kinds)
            foreach (var foe in new[] { false, true })
            {
                var name = foe ? kind + "_bak" : kind;
                var glow = kind == "aphe" ? (foe ? FoeGlow : Gold) : foe ? FoeGlow : FriendGlow;
                var (w, h, pivot) = kind switch
                {
                    "apcr" => (64, 16, new Vector2(58f / 64, 0.5f)),
                    "heat" => (52, 24, new Vector2(40f / 52, 0.5f)),
                    "cannonBall" => (30, 30, new Vector2(0.5f, 0.5f)),
                    _ => (52, 20, new Vector2(44f / 52, 0.5f)),
                };
                var k = kind;
                list.Add(new EffectState(new FrameSet(name, 1, w, h, pivot, (c, _) => Paint(c, k, w, h, pivot, glow)), 1, true, AnimationEnd.Hold));
            }
        return list.ToArray();
    }

    private static void Paint(Canvas c, string kind, int w, int h, Vector2 pivot, Color glow)
    {
        var head = new Vector2(pivot.X * w, h / 2f);
        switch (kind)
        {
            case "cannonBall":
                Brush.Glow(c, head, 14.5f, Tone.Alpha(glow, 0.7f), 0.35f);
                Brush.Puff(c, head, 7.5f, Tone.Hex(0x4A4A44), 1.4f);
                Brush.Disc(c, head + new Vector2(-2, -2.5f), 2.2f, Tone.Alpha(Tone.Hex(0xC8C6B8), 0.9f));
                return;
            case "apcr":
                Tracer(c, head, 54, 3.2f, glow);
                Brush.Stroke(c, head - new Vector2(14, 0), head + new Vector2(3, 0), 3.6f, 1.2f, Hot);
                return;
            case "heat":
                Tracer(c, head, 38, 7f, glow);
                Brush.Glow(c, head, 11, Tone.Alpha(glow, 0.8f), 0.3f);
                Brush.Disc(c, head, 5.5f, Hot);
                return;
            default:
                Tracer(c, head, kind == "aphe" ? 44 : 40, 5f, glow);
                Brush.Stroke(c, head - new Vector2(8, 0), head + new Vector2(1.5f, 0), 4.6f, 3.4f, Hot);
                return;
        }
    }

    /// <summary>A glowing tail that thins out behind the head, with a brighter line down its middle.</summary>
    private static void Tracer(Canvas c, Vector2 head, float length, float width, Color glow)
    {
        var tail = head - new Vector2(length, 0);
        Brush.Stroke(c, tail, head, 0.8f, width * 1.6f, Tone.Alpha(glow, 0.45f));
        Brush.Stroke(c, tail + new Vector2(length * 0.3f, 0), head, 0.6f, width, Tone.Alpha(glow, 0.95f));
        Brush.Stroke(c, tail + new Vector2(length * 0.55f, 0), head, 0.4f, width * 0.45f, Tone.Alpha(Hot, 0.9f));
    }

    /// <summary>
    /// Dresses a shell object: a sprite renderer with the plain skin of <paramref name="kind"/> and an inactive
    /// child "bakSkin" whose sprite renderer holds the alternative one. An unknown kind gets the normal shell.
    /// </summary>
    public static SpriteRenderer Dress(GameObject shell, string kind)
    {
        ArgumentNullException.ThrowIfNull(shell);
        if (!Kinds.Contains(kind)) kind = "bullet";
        var rt = shell.runtime;
        EffectSheets.Register(rt, SheetPath, States);
        var sheet = rt.Resources.LoadSheet(SheetPath);
        var r = shell.GetComponent<SpriteRenderer>() ?? shell.AddComponent<SpriteRenderer>();
        r.sprite = sheet?.Find(kind);
        r.sortingOrder = EffectTemplates.EffectOrder;
        var bak = new GameObject(BakSkin, rt);
        bak.transform.SetParent(shell.transform, false);
        var br = bak.AddComponent<SpriteRenderer>();
        br.sprite = sheet?.Find(kind + "_bak");
        br.sortingOrder = EffectTemplates.EffectOrder;
        bak.SetActive(false);
        return r;
    }
}
