using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.UI;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The fill pictures of the bars: hit points of friends (green) and foes (orange) in the small and the
/// larger "own" style, the yellow reload and blue skill-phase cool-down bars, and a dark groove to lay them in.
/// </summary>
internal static class BarArt
{
    public static IEnumerable<UiSprite> All()
    {
        yield return Bar("pic_jindulv", 96, 10, UiShapes.Friend);
        yield return Bar("pic_jinducheng", 96, 10, SidePalettes.Current.foeBar);
        yield return Bar("pic_jindulv_ziji", 150, 16, UiShapes.Friend);
        yield return Bar("pic_jinducheng_ziji", 150, 16, SidePalettes.Current.foeBar);
        yield return Bar("pic_huang_ziji", 150, 8, Tone.Hex(0xF4CF3E));
        yield return Bar("pic_lan_ziji", 150, 8, Tone.Hex(0x4FA8F0));
        yield return new UiSprite("pic_jindu_di", 154, 20, c =>
        {
            c.Fill(UiShapes.RoundRect(0, 0, 154, 20, 5), Tone.Alpha(UiShapes.Ink, 0.85f));
            c.Fill(UiShapes.RoundRect(1.5f, 1.5f, 151, 17, 4), Tone.Alpha(Tone.Shade(UiShapes.Panel, 0.7f), 0.95f));
        }, false);
    }

    /// <summary>A bar face: a thin dark edge, the colour brightening towards the top, a shine line and a darker foot.</summary>
    private static UiSprite Bar(string name, int w, int h, Color col) => new(name, w, h, c =>
    {
        var r = h * 0.35f;
        c.Fill(UiShapes.RoundRect(0, 0, w, h, r), Tone.Shade(col, 0.4f));
        c.Fill(UiShapes.RoundRect(1, 1, w - 2, h - 2, r - 0.5f), Tone.Shade(col, 0.78f));
        c.Fill(UiShapes.RoundRect(1, 1, w - 2, (h - 2) * 0.62f, r - 0.5f), col);
        c.Fill(UiShapes.RoundRect(3, 2, w - 6, MathF.Max(1, h * 0.18f), 1), Tone.Alpha(Tone.Shade(col, 1.6f), 0.85f));
    }, false);
}
