/*
 * Tries LayoutCheck on small windows built in code, each in its own headless 1334x750 runtime. A
 * case gives a builder that places buttons and labels as offsets from the screen centre; Check
 * runs one frame and returns the problems found. The theory then compares them with the text the
 * case expects, or with none.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>The layout check itself, on small windows made to show each fault (and the look-alikes that are none).</summary>
public class LayoutCheckTests
{
    private static List<string> Check(Action<Canvas> build)
    {
        // The runtime's screen has the same size that is handed to Problems below; if the two
        // differed, overhangs would be measured against the wrong edges.
        using var rt = new GameRuntime(new HeadlessPlatform(0.02f, 1334, 750));
        var canvas = UIBuild.ScreenCanvas(rt, "TestUI");
        build(canvas);
        rt.Frame(0.02f);
        return LayoutCheck.Problems(canvas, 1334, 750);
    }

    private static Text Label(Canvas c, string name, string text, Vector2 at, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIBuild.Child<Text>(c, name, new Vector2(0.5f, 0.5f), at, box);
        t.text = text;
        t.fontSize = 20;
        t.alignment = align;
        // Without wrapping a long caption stays on one line and runs past its box, which the cases
        // with long words depend on.
        t.wrap = false;
        return t;
    }

    private static Button ButtonAt(Canvas c, string name, Vector2 at, Vector2 size)
    {
        var img = UIBuild.Child<Image>(c, name, new Vector2(0.5f, 0.5f), at, size);
        var b = img.gameObject.AddComponent<Button>();
        // The label starts empty, so it counts as no text; one case fills it to show that a
        // button's own words are not held against the button.
        Label(c, name + "Txt", "", at, size).transform.SetParent(img.transform, false);
        return b;
    }

    /// <summary>
    /// The last value is null for a clean window, else a part of the one expected report. Buttons
    /// 200 wide overlap by 50 when their centres are 150 apart and leave a gap of 10 at 210. The
    /// "Shop" box spans -400 to 200 and covers the button from 90 on, but its centred words end
    /// well before that.
    /// </summary>
    public static TheoryData<string, Action<Canvas>, string?> Cases => new()
    {
        { "two buttons on each other", c => { ButtonAt(c, "a", Vector2.Zero, new(200, 60)); ButtonAt(c, "b", new(150, 0), new(200, 60)); }, "TestUI/a" },
        { "two buttons side by side", c => { ButtonAt(c, "a", Vector2.Zero, new(200, 60)); ButtonAt(c, "b", new(210, 0), new(200, 60)); }, null },
        { "a button past the right edge", c => ButtonAt(c, "a", new(600, 0), new(200, 60)), "leaves" },
        { "words that run into a button", c => { Label(c, "t", "a long caption that runs on", new(-150, 0), new(600, 40)); ButtonAt(c, "b", new(-20, 0), new(120, 40)); }, "TestUI/t" },
        { "a wide label box beside a button, its words clear of it", c => { Label(c, "t", "Shop", new(-100, 0), new(600, 40)); ButtonAt(c, "b", new(150, 0), new(120, 40)); }, null },
        { "a left-aligned label whose box reaches a button", c => { Label(c, "t", "Kills", new(-200, 0), new(400, 40), TextAnchor.MiddleLeft); ButtonAt(c, "b", new(0, 0), new(80, 40)); }, null },
        { "words longer than their box, past the edge", c => Label(c, "t", "long words over the edge", new(560, 0), new(100, 40)), "leaves" },
        { "a button's own label", c => ButtonAt(c, "a", Vector2.Zero, new(200, 60)).transform.Find("aTxt")!.gameObject.GetComponent<Text>()!.text = "Battle", null },
        { "a label hidden", c => { Label(c, "t", "over", Vector2.Zero, new(200, 40)).gameObject.SetActive(false); ButtonAt(c, "b", Vector2.Zero, new(200, 40)); }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void the_check_reports_overlaps_and_overhangs_of_what_is_drawn_only(string what, Action<Canvas> build, string? expected)
    {
        var problems = Check(build);
        // Exactly one report is required, so a stray second one fails the case just as a missing
        // one does.
        if (expected == null) Assert.True(problems.Count == 0, $"{what}: {string.Join("; ", problems)}");
        else Assert.True(problems.Count == 1 && problems[0].Contains(expected, StringComparison.Ordinal), $"{what}: {string.Join("; ", problems)}");
    }
}
