/*
 * Measures how far apart the friend and foe colours of each palette look, and checks that
 * selecting a palette repaints the shared picture sheet. For the measurement a colour goes through
 * Seen, which makes it linear and applies a colour-blindness matrix, then through Lab, where
 * Difference takes the distance. The test class is created anew for each test, so the constructor
 * and Dispose surround each one with a fresh runtime and no stored palette choice.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>The friend and foe palettes: each stays apart for the eyes it is made for, and choosing one repaints what shows the sides.</summary>
[Collection("battle")]
public sealed class SidePaletteTests : IDisposable
{
    private readonly GameRuntime rt = new(new HeadlessPlatform());

    public SidePaletteTests()
    {
        // The data comes first: the art registration reads the tanks from DataManager.instance,
        // and so does the removal of the stored choice.
        TestNet.EnsureData(rt);
        UiArt.RegisterAll(rt.Resources, () => DataManager.instance.tankDict.Values);
        DataManager.instance.Preferences.DeleteKey(SidePalettes.PreferenceKey);
    }

    public void Dispose()
    {
        DataManager.instance.Preferences.DeleteKey(SidePalettes.PreferenceKey);
        rt.Dispose();
    }

    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly Dictionary<string, float[]> Vision = new()
    {
        ["protanopia"] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        ["deuteranopia"] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        ["tritanopia"] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>
    /// Pairs a palette with the eyes it has to serve. "none" has no entry in Vision, so Seen
    /// returns those colours unchanged.
    /// </summary>
    public static TheoryData<string, string> PaletteForVision => new()
    {
        { "redGreen", "protanopia" },
        { "redGreen", "deuteranopia" },
        { "blueYellow", "tritanopia" },
        { "standard", "none" },
    };

    [Theory]
    [MemberData(nameof(PaletteForVision))]
    public void friend_and_foe_stay_clearly_apart_for_the_eyes_a_palette_is_made_for(string id, string vision)
    {
        var p = SidePalettes.Find(id)!;
        // Pictures, names and bars use separate colours for the foe, so each pair is measured; the
        // bars set the foe's own bar colour against the friend's picture colour.
        foreach (var (a, b, what) in new[] { (p.friend, p.foe, "pictures"), (p.friendText, p.foeText, "names"), (p.friend, p.foeBar, "bars") })
        {
            var d = Difference(Seen(a, vision), Seen(b, vision));
            Assert.True(d > 40, $"{id} {what} for {vision}: a difference of only {d:F1}");
        }
    }

    /// <summary>
    /// Uses the same limit of 40 from the other side, so a change to the standard colours or to the
    /// limit has to satisfy both tests.
    /// </summary>
    [Fact]
    public void the_standard_green_and_red_run_together_for_red_green_blind_eyes_which_is_why_the_other_palettes_exist()
    {
        var p = SidePalettes.Standard;
        Assert.True(Difference(Seen(p.friend, "deuteranopia"), Seen(p.foe, "deuteranopia")) < 40);
    }

    [Fact]
    public void choosing_a_palette_repaints_the_side_marks_and_colours_the_names_and_an_unknown_one_changes_nothing()
    {
        var sheet = rt.Resources.LoadSheet(UIManager.UiSheet)!;
        var mark = sheet.Find("pic_lvtank2")!;
        // Reads the pixel in the middle of the mark from the sheet's image at the time of the
        // call, so calling it before and after the choice shows the repaint.
        Color Centre() => sheet.Sprites[0].texture.Image.GetPixel((int)(mark.rect.x + mark.rect.width / 2), (int)(mark.rect.y + mark.rect.height / 2));
        var before = Centre();
        var version = mark.texture.Version;

        // An unknown id is tried first, while the standard palette is still in use, to show that a
        // refusal leaves the current palette as it was.
        Assert.False(SidePalettes.Select(rt, "nonsense"));
        Assert.Same(SidePalettes.Standard, SidePalettes.Current);
        Assert.True(SidePalettes.Select(rt, "redGreen"));
        Assert.Same(SidePalettes.RedGreen, SidePalettes.Current);
        Assert.Equal("redGreen", DataManager.instance.Preferences.GetString(SidePalettes.PreferenceKey));
        // The version has to rise along with the pixels, as the sign that the texture's content
        // has changed.
        Assert.True(mark.texture.Version > version);
        var after = Centre();
        // The friend's mark turned from green to blue.
        Assert.True(before.g > before.b && after.b > after.g, $"{before} then {after}");
        Assert.Equal(SidePalettes.RedGreen.friendText, HUD.FriendColor);
        Assert.Equal(SidePalettes.RedGreen.foeText, KillFeed.OwnLoss);
    }

    /// <summary>
    /// Turns a stored colour into linear light as the given eyes receive it. The nine numbers are
    /// three rows, and each row sums to about 1, so greys stay grey.
    /// </summary>
    private static Vector3 Seen(Color c, string vision)
    {
        var lin = new Vector3(Linear(c.r), Linear(c.g), Linear(c.b));
        if (!Vision.TryGetValue(vision, out var m)) return lin;
        // The matrices hold negative factors, so a result can leave the range 0 to 1 and is
        // clamped. Pure blue under protanopia gives about -0.205 red and 1.052 blue, which become
        // 0 and 1.
        return Vector3.Clamp(new Vector3(
            m[0] * lin.X + m[1] * lin.Y + m[2] * lin.Z,
            m[3] * lin.X + m[4] * lin.Y + m[5] * lin.Z,
            m[6] * lin.X + m[7] * lin.Y + m[8] * lin.Z), Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// Standard sRGB decoding, with a straight piece near black and a power curve above it: 0.5
    /// becomes about 0.214. The matrices and Lab both expect linear values.
    /// </summary>
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIE 1976 colour difference of two linear RGB colours.</summary>
    private static float Difference(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>
    /// Converts linear RGB to XYZ, scaled so that white is about 1 on each axis, and then to CIE
    /// Lab. White gives a lightness of 100 and black 0, because F(0) is 16 / 116.
    /// </summary>
    private static Vector3 Lab(Vector3 rgb)
    {
        var x = (0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z) / 0.95047f;
        var y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        var z = (0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z) / 1.08883f;
        // Below the threshold a straight line replaces the cube root, whose slope grows without
        // limit towards zero and would exaggerate differences between near-black colours.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
