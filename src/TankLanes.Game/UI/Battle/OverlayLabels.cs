using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Runs the <see cref="LabelRule"/> over every unit's overlay on the screen each drawn frame: where the
/// labels would lie on the screen, which of the battle screen's panels (mini-map, life bar, timer, back
/// button, key legend and the kill feed's lines) they must keep off, and then each overlay's look.
/// Overlays off the screen are left as they are.
/// </summary>
public sealed class OverlayLabels
{
    private readonly List<GameObject> units = new();
    private readonly List<HUD> huds = new();
    private readonly List<LabelRule.Label> labels = new();
    private readonly List<LabelRule.Placement> placements = new();
    private readonly List<RectF> panels = new();
    private readonly List<int> order = new();
    private readonly List<RectF> placed = new();

    /// <summary>The panel rectangles used in the last pass, screen pixels (tests).</summary>
    public IReadOnlyList<RectF> lastPanels => panels;

    /// <summary>Settles every overlay on the screen now.</summary>
    public void Step(GameRuntime rt, Tank? local, Camera cam, IReadOnlyList<RectTransform> panelRects)
    {
        panels.Clear();
        for (var i = 0; i < panelRects.Count; i++)
        {
            var p = panelRects[i];
            if (!p.gameObject.activeInHierarchy) continue;
            panels.Add(p.screenRect);
        }
        var scale = cam.pixelsPerUnit / 100f;
        var screen = new RectF(0, 0, cam.pixelWidth, cam.pixelHeight);
        huds.Clear();
        labels.Clear();
        rt.FindGameObjectsWithTag(Tank.UNIT_TAG, units);
        foreach (var go in units)
        {
            var unit = go.GetComponent<Tank>();
            var hud = unit?.hud;
            if (unit == null || hud == null || !hud.isSet || !hud.gameObject.activeInHierarchy) continue;
            var at = cam.WorldToScreenPoint(hud.transform.position2D);
            var full = ToScreen(hud.LabelExtent(false), at, scale);
            if (!full.Overlaps(screen)) continue;
            var rank = unit == local ? LabelRule.OwnRank : unit.category == Tank.CATEGORY_SOLDIER ? LabelRule.SoldierRank : LabelRule.HeroRank;
            huds.Add(hud);
            labels.Add(new LabelRule.Label(full, ToScreen(hud.LabelExtent(true), at, scale), rank));
        }
        units.Clear();
        LabelRule.Arrange(labels, panels, placements, order, placed);
        for (var i = 0; i < huds.Count; i++)
            huds[i].SetLook(placements[i].look, scale > 0 ? placements[i].lift / (scale * 100f) : 0);
    }

    /// <summary>An extent in overlay units (y up) around a screen point, as screen pixels (y down).</summary>
    public static RectF ToScreen(RectF extent, Vector2 at, float scale) =>
        new(at.X + extent.x * scale, at.Y - extent.yMax * scale, extent.width * scale, extent.height * scale);
}
