/*
 * Checks how overhead labels are placed and how units are marked as own, friend or foe. The
 * placement rule is first run on bare rectangles, where exact lifts can be stated, and then in a
 * SoloBattle with screens, where only the outcome is checked: shown labels keep apart and stay off
 * the panels. The remaining tests read ring, mini-map and kill feed from a running battle.
 * SceneLogic.role is static and is read only after the battle has been built and run, so these
 * tests share the "battle" collection and do not run in parallel with its others.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

/// <summary>My tank at a glance, side marks, and labels that neither pile up nor cover the battle screen's panels.</summary>
[Collection("battle")]
public class OwnTankAndLabelTests
{
    private const int Own = LabelRule.OwnRank, Hero = LabelRule.HeroRank, Soldier = LabelRule.SoldierRank;

    /// <summary>
    /// Screen y grows downwards, so the second rectangle, the part that stays when the name is
    /// dropped, is the bottom 20 of the label: L(100, 300, Hero) spans y 300 to 338 and its short
    /// form 318 to 338.
    /// </summary>
    private static LabelRule.Label L(float x, float y, int rank, float w = 160, float h = 38) =>
        new(new RectF(x, y, w, h), new RectF(x, y + h - 20, w, 20), rank);

    /// <summary>
    /// Expected placements stand in the order of the input labels. A lift moves a label towards
    /// smaller y in steps of its height plus 2: a height of 38 gives 40 and 80, a height of 30
    /// gives 32 and 64. A third step is not taken, so the fourth label on one spot is hidden
    /// although y 180 would be free.
    /// </summary>
    public static TheoryData<string, LabelRule.Label[], RectF[], (LabelLook look, float lift)[]> Bunches => new()
    {
        {
            "two tanks on one spot: the one further back is lifted by its height and the gap",
            new[] { L(100, 300, Hero), L(110, 295, Hero) }, Array.Empty<RectF>(),
            new[] { (LabelLook.Full, 0f), (LabelLook.Full, 40f) }
        },
        {
            "four tanks on one spot: two lifts, then the fourth's bars find no free place either",
            new[] { L(100, 300, Hero), L(100, 300, Hero), L(100, 300, Hero), L(100, 300, Hero) }, Array.Empty<RectF>(),
            new[] { (LabelLook.Full, 0f), (LabelLook.Full, 40f), (LabelLook.Full, 80f), (LabelLook.Hidden, 0f) }
        },
        {
            "a tank beside a stack of two is lifted above both",
            new[] { L(100, 300, Hero), L(100, 300, Hero), L(40, 292, Hero, 100, 30) }, Array.Empty<RectF>(),
            new[] { (LabelLook.Full, 0f), (LabelLook.Full, 40f), (LabelLook.Full, 64f) }
        },
        {
            "a name that is in the way and cannot be lifted under a panel is dropped, its bars stay",
            new[] { new LabelRule.Label(new RectF(0, 300, 200, 38), new RectF(60, 318, 80, 20), Hero), L(150, 300, Own) }, new[] { new RectF(0, 200, 400, 100) },
            new[] { (LabelLook.Short, 0f), (LabelLook.Full, 0f) }
        },
        {
            "a soldier under a tank's label is never lifted: shortened where its bars are free, else left out",
            new[] { L(100, 300, Soldier, 90, 30), L(100, 300, Hero), L(130, 330, Soldier, 90, 30) }, Array.Empty<RectF>(),
            new[] { (LabelLook.Hidden, 0f), (LabelLook.Full, 0f), (LabelLook.Short, 0f) }
        },
        {
            "this device's tank keeps its place, listed last or not",
            new[] { L(100, 300, Hero), L(100, 300, Own) }, Array.Empty<RectF>(),
            new[] { (LabelLook.Full, 40f), (LabelLook.Full, 0f) }
        },
        {
            "apart, nothing changes",
            new[] { L(100, 300, Hero), L(400, 300, Hero), L(100, 500, Soldier, 90, 30) }, Array.Empty<RectF>(),
            new[] { (LabelLook.Full, 0f), (LabelLook.Full, 0f), (LabelLook.Full, 0f) }
        },
        {
            "a label under a panel is not drawn, nor one whose every lift would reach into a panel",
            new[] { L(20, 20, Hero), L(600, 120, Hero), L(600, 120, Hero) }, new[] { new RectF(0, 0, 200, 200), new RectF(500, 0, 300, 110) },
            new[] { (LabelLook.Hidden, 0f), (LabelLook.Full, 0f), (LabelLook.Hidden, 0f) }
        },
    };

    [Theory]
    [MemberData(nameof(Bunches))]
    public void the_label_rule_stacks_shortens_and_hides_as_it_should(string why, LabelRule.Label[] labels, RectF[] panels, (LabelLook look, float lift)[] expected)
    {
        var got = new List<LabelRule.Placement>();
        LabelRule.Arrange(labels, panels, got);
        Assert.True(expected.SequenceEqual(got.Select(p => (p.look, p.lift))), $"{why}: got {string.Join(", ", got)}");
    }

    [Fact]
    public void labels_in_a_bunched_fight_end_up_apart_and_off_the_panels()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        RenderSystem.Of(b.rt).drawsFrames = true;
        b.Run(0.5f);
        var role = SceneLogic.role!;
        var ui = b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;
        var cam = RenderSystem.Of(b.rt).mainCamera!;
        // Five tanks of both sides crowd around the player's tank, and one sits right under the timer.
        var others = b.logic.AllUnits().Where(u => u.category == Tank.CATEGORY_TANK && u != role).Take(5).ToList();
        var here = role.transform.position2D;
        // The first tank lands exactly on the player's spot and the fifth only (0.6, 0.4) away, so
        // their labels compete for the same space.
        for (var i = 0; i < others.Count; i++) others[i].PlaceAt(here + new Vector2(0.15f * i, 0.1f * i));
        var timer = UIQuery.Find(b.rt, "battleUI/timeBg")!.GetComponent<RectTransform>()!.screenRect;
        // Chosen from outside the crowd, since moving one of the five under the timer would thin
        // out the bunch. First throws if the battle has no further tank.
        var under = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u != role && !others.Contains(u));
        under.PlaceAt(new Vector2(cam.ScreenToWorldPoint(timer.center).X, cam.ScreenToWorldPoint(timer.center).Y) - new Vector2(0, 1f));
        b.rt.Frame(0.02f);
        b.rt.Frame(0.02f);

        // Rebuilds the screen rectangle a label takes up, or null if it is hidden or inactive. The
        // lift is added to the world position before projection, so hud.lift is in world units,
        // unlike the screen units in the table above. The extent is scaled by pixelsPerUnit / 100:
        // at 50 pixels per unit a label is half its size at 100.
        RectF? Shown(Tank t)
        {
            var hud = t.hud!;
            if (hud.look == LabelLook.Hidden || !hud.gameObject.activeInHierarchy) return null;
            var at = cam.WorldToScreenPoint(hud.transform.position2D + new Vector2(0, hud.lift));
            return OverlayLabels.ToScreen(hud.LabelExtent(hud.look == LabelLook.Short), at, cam.pixelsPerUnit / 100f);
        }
        // The player's own label has the top claim, so even in the middle of the crowd it stays
        // whole and unlifted.
        Assert.Equal(LabelLook.Full, role.hud!.look);
        Assert.Equal(0f, role.hud.lift);
        // OfType drops the nulls, leaving only the labels that are shown.
        var crowd = others.Append(role).Select(Shown).OfType<RectF>().ToList();
        // Without this floor the overlap check below would also pass if nearly all labels were
        // hidden.
        Assert.True(crowd.Count >= 3, $"only {crowd.Count} of the crowd's labels are shown");
        for (var i = 0; i < crowd.Count; i++)
            for (var j = i + 1; j < crowd.Count; j++)
                Assert.False(LabelRule.Covers(crowd[i], new[] { crowd[j] }), $"labels {i} and {j} overlap: {crowd[i]} and {crowd[j]}");
        // Shows that the timer was among the panels the labels had to avoid; otherwise the next
        // loop could pass without testing it.
        Assert.Contains(timer, ui.overlayLabels.lastPanels);
        foreach (var u in b.logic.AllUnits())
            if (Shown(u) is { } r)
                Assert.False(LabelRule.Covers(r, ui.overlayLabels.lastPanels), $"{u.name}'s label {r} lies over a panel");
        // The tank under the timer did not keep its whole label where it was.
        Assert.False(under.hud!.look == LabelLook.Full && under.hud.lift == 0, $"{under.name}'s label stayed whole under the timer");
    }

    [Fact]
    public void my_tank_wears_the_ring_its_icon_lies_over_every_other_and_names_carry_side_marks()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(11f);   // the first soldiers have joined the mini-map since
        var role = SceneLogic.role!;
        Assert.True(role.hud!.ownMarkShown);
        var units = b.logic.AllUnits();
        Assert.All(units.Where(u => u != role), u => Assert.False(u.hud!.ownMarkShown, u.name));
        var map = UIQuery.Find(b.rt, "battleUI/miniMap")!.transform;
        // A soldier's icon must be on the map already, or the check below would not show that the
        // player's icon stays last after later arrivals.
        Assert.Contains(units, u => u.category == Tank.CATEGORY_SOLDIER && u.miniIcon?.transform.parent == map);
        Assert.Same(role.miniIcon!.transform, map.Children[^1]);

        Assert.Equal(SideMarks.Friend, role.hud.sideMarkName);
        // Marks follow isEnemy directly because the player here is on the side where isEnemy is
        // false.
        Assert.All(units.Where(u => u.isEnemy), u => Assert.Equal(SideMarks.Foe, u.hud!.sideMarkName));
        Assert.All(units.Where(u => !u.isEnemy), u => Assert.Equal(SideMarks.Friend, u.hud!.sideMarkName));
    }

    [Fact]
    public void kill_feed_lines_mark_each_names_side_and_keep_the_text()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.5f);
        var role = SceneLogic.role!;
        var foe = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isEnemy);
        var friend = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && !u.isEnemy && u != role);
        var feed = b.rt.Find("battleUI")!.GetComponentInChildren<KillFeed>()!;
        // The order matters: foe has to score its kill before it is killed itself, and the feed is
        // expected to list the two lines in that order.
        friend.Hurt(100_000, foe, false);
        foe.Hurt(100_000, role, false);
        b.Run(0.1f);
        Assert.Equal(new[] { $"{foe.name} killed {friend.name}", $"{role.name} killed {foe.name}" }, feed.Lines().Select(l => l.text));
        // Each pair holds the killer's mark, then the victim's, as in the text. The marks are read
        // apart from the line, so the text above can be compared exactly.
        Assert.Equal(new[] { ((string?)SideMarks.Foe, (string?)SideMarks.Friend), (SideMarks.Friend, SideMarks.Foe) }, feed.Marks());
    }
}
