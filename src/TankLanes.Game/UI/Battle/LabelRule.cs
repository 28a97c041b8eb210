using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The rule that keeps overhead labels readable where units bunch. Labels are settled in order of
/// rank (this device's own tank first, then tanks and structures, then soldiers; nearer the bottom of the
/// screen first within a rank, as those units stand in front). A tank's or structure's label that would
/// cover one already settled is lifted by its own height, at most <see cref="MaxLifts"/> times; one that
/// still covers another, and a soldier's that covers another at all, is shortened to its bars. A label
/// that would lie over a panel of the battle screen is not drawn. Rectangles are screen pixels, y down.
/// </summary>
public static class LabelRule
{
    public const int MaxLifts = 2;

    /// <summary>Pixels kept between lifted labels.</summary>
    public const float Gap = 2f;

    /// <summary>Ranks: this device's tank, tanks and structures, soldiers.</summary>
    public const int OwnRank = 0, HeroRank = 1, SoldierRank = 2;

    public readonly record struct Label(RectF full, RectF shortForm, int rank);

    public readonly record struct Placement(LabelLook look, float lift);

    /// <summary>Settles every label; <paramref name="into"/> gets one placement per label, in the labels' order.</summary>
    public static void Arrange(IReadOnlyList<Label> labels, IReadOnlyList<RectF> panels, List<Placement> into, List<int>? orderScratch = null, List<RectF>? placedScratch = null)
    {
        into.Clear();
        for (var i = 0; i < labels.Count; i++) into.Add(new Placement(LabelLook.Full, 0));
        var order = orderScratch ?? new List<int>(labels.Count);
        order.Clear();
        for (var i = 0; i < labels.Count; i++) order.Add(i);
        order.Sort((a, b) =>
        {
            var la = labels[a];
            var lb = labels[b];
            if (la.rank != lb.rank) return la.rank.CompareTo(lb.rank);
            var ya = la.full.yMax;
            var yb = lb.full.yMax;
            return ya != yb ? yb.CompareTo(ya) : a.CompareTo(b);
        });
        var placed = placedScratch ?? new List<RectF>(labels.Count);
        placed.Clear();
        foreach (var i in order)
        {
            var l = labels[i];
            var look = LabelLook.Short;
            var lift = 0f;
            var lifts = l.rank == SoldierRank ? 0 : MaxLifts;
            for (var k = 0; k <= lifts; k++)
            {
                var up = k * (l.full.height + Gap);
                var r = l.full with { y = l.full.y - up };
                if (Covers(r, placed)) continue;
                look = LabelLook.Full;
                lift = up;
                break;
            }
            var shown = look == LabelLook.Full ? l.full with { y = l.full.y - lift } : l.shortForm;
            if (Covers(shown, panels))
            {
                into[i] = new Placement(LabelLook.Hidden, 0);
                continue;
            }
            placed.Add(shown);
            into[i] = new Placement(look, lift);
        }
    }

    /// <summary>Whether a rectangle overlaps any of the others by more than a touch.</summary>
    public static bool Covers(RectF r, IReadOnlyList<RectF> others)
    {
        for (var i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (r.x < o.xMax && r.xMax > o.x && r.y < o.yMax && r.yMax > o.y) return true;
        }
        return false;
    }
}
