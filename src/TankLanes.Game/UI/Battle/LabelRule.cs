using TankLanes.Engine.Rendering;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The rule that keeps overhead labels readable where units bunch. Labels are settled in order of
/// rank (this device's own tank first, then tanks and structures, then soldiers; nearer the bottom of the
/// screen first within a rank, as those units stand in front). A label may neither cover one already
/// settled nor a panel of the battle screen: a tank's or structure's label that would is lifted by its own
/// height, at most <see cref="MaxLifts"/> times; if no lift frees it, it is shortened to its bars (lifted
/// the same way); a soldier's label is never lifted, only shortened. A label with no free place at all
/// is not drawn. Rectangles are screen pixels, y down.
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
        // Insertion sort: a few dozen labels, and no allocation on the drawing path.
        for (var i = 1; i < order.Count; i++)
        {
            var v = order[i];
            var j = i - 1;
            while (j >= 0 && SettlesAfter(labels, order[j], v))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = v;
        }
        var placed = placedScratch ?? new List<RectF>(labels.Count);
        placed.Clear();
        foreach (var i in order)
        {
            var l = labels[i];
            var lifts = l.rank == SoldierRank ? 0 : MaxLifts;
            var result = new Placement(LabelLook.Hidden, 0);
            var shown = default(RectF);
            // Whole labels first, lifted step by step; then the bars alone, lifted the same way.
            for (var pass = 0; pass < 2 && result.look == LabelLook.Hidden; pass++)
            {
                var box = pass == 0 ? l.full : l.shortForm;
                for (var k = 0; k <= lifts; k++)
                {
                    var up = k * (box.height + Gap);
                    var r = box with { y = box.y - up };
                    // A lift never takes a label off the top of the screen.
                    if ((k > 0 && r.y < 0) || Covers(r, placed) || Covers(r, panels)) continue;
                    result = new Placement(pass == 0 ? LabelLook.Full : LabelLook.Short, up);
                    shown = r;
                    break;
                }
            }
            into[i] = result;
            if (result.look != LabelLook.Hidden) placed.Add(shown);
        }
    }

    /// <summary>Whether label <paramref name="a"/> is settled after <paramref name="b"/>: higher rank, or further up the screen, or later in the list.</summary>
    private static bool SettlesAfter(IReadOnlyList<Label> labels, int a, int b)
    {
        var la = labels[a];
        var lb = labels[b];
        if (la.rank != lb.rank) return la.rank > lb.rank;
        if (la.full.yMax != lb.full.yMax) return la.full.yMax < lb.full.yMax;
        return a > b;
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
