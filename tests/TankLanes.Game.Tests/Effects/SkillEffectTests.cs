/*
 * Tests the effects of skills: looping buffs, the single revival effect, the rocket frames in 16
 * directions and the mine. Playback is checked on a headless runtime stepped by 0.02 s, and
 * artwork on sheets built directly and read pixel by pixel. `Pixels` copies a frame for
 * comparison, and `NoseOffset` finds where a rocket's red nose lies so that its heading can be
 * worked out.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Effects;
using TankLanes.Game.Tests.Art;
using Xunit;

namespace TankLanes.Game.Tests.Effects;

public class SkillEffectTests
{
    private static GameRuntime Runtime()
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        EffectTemplates.Register(rt);
        return rt;
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("speedUp")]
    [InlineData("refill")]
    [InlineData("repair")]
    public void buff_effects_loop_until_removed_from_their_own_template_and_from_the_shared_one(string state)
    {
        using var rt = Runtime();
        // A buff's own template starts in the right state without help, while the shared one has
        // to be told which state to play.
        var own = rt.Templates.Instantiate("effects/" + state)!;
        var shared = rt.Templates.Instantiate(EffectTemplates.SkillEffect)!;
        shared.SendMessage("Play", state);
        for (var i = 0; i < 250; i++) rt.Frame(0.02f); // 5 s
        foreach (var go in new[] { own, shared })
        {
            var anim = go.GetComponent<SpriteAnimator>()!;
            Assert.Equal(state, anim.currentStateName);
            Assert.True(anim.isPlaying && go.activeSelf);
            Assert.StartsWith(state + "_", go.GetComponent<SpriteRenderer>()!.sprite!.name, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void relife_plays_once_for_the_revival_time()
    {
        using var rt = Runtime();
        var go = rt.Templates.Instantiate("effects/relife")!;
        var anim = go.GetComponent<SpriteAnimator>()!;
        Assert.Equal(1.6f, anim.currentState!.length, 3);
        // 70 steps are 1.4 s, just short of the 1.6 s length; the next 20 bring it to 1.8 s, past
        // the end.
        for (var i = 0; i < 70; i++) rt.Frame(0.02f);
        Assert.True(anim.isPlaying);
        for (var i = 0; i < 20; i++) rt.Frame(0.02f);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void every_skill_frame_is_drawn_and_looping_ones_differ_from_frame_to_frame()
    {
        var sheet = EffectTemplates.BuildSheet("effects/skills")!;
        foreach (var state in EffectTemplates.SkillStates)
        {
            var frames = sheet.Sprites.Where(s => s.name.StartsWith(state + "_", StringComparison.Ordinal)).ToList();
            Assert.InRange(frames.Count, 8, 16);
            Assert.All(frames, f => Assert.True(SpritePixels.OpaqueCount(f, 24) > 100, $"{f.name} is (nearly) empty"));
            // Compares the raw bytes of the first two frames, so a state that repeats one picture
            // fails.
            Assert.NotEqual(Pixels(frames[0]), Pixels(frames[1]));
        }
    }

    [Fact]
    public void the_rocket_sheet_has_16_directions_of_7_frames_each_pointing_its_way()
    {
        var sheet = EffectTemplates.BuildSheet(EffectTemplates.RocketSheet)!;
        Assert.Equal(112, sheet.Count);
        for (var dir = 0; dir < 16; dir++)
        {
            // Frames are grouped by direction, seven in a row, and offset 3 is the middle one.
            // Direction 2 uses index 2 × 7 + 3 = 17, named `rocket_17`.
            var s = sheet[dir * 7 + 3];
            Assert.Equal("rocket_" + (dir * 7 + 3), s.name);
            // The red nose lies ahead of the centre: its angle on the ground (tilt undone) is the direction's.
            var (x, y) = NoseOffset(s);
            // Image y runs downwards, hence the minus, and dividing by 0.7071 stretches the
            // foreshortened vertical back. An offset of (10, -7.07) becomes (10, 10), which is 45
            // degrees or direction 2.
            var ground = MathF.Atan2(-y / 0.70710677f, x) * 180 / MathF.PI;
            // Wraps the difference into -180 to 180, since `Atan2` gives negative angles where
            // directions count up to 337.5. For direction 15 and a nose at -22, -359.5 becomes
            // 180.5 after adding 540, and then 0.5.
            var delta = ((ground - dir * 22.5f) % 360 + 540) % 360 - 180;
            // Neighbouring directions are 22.5 degrees apart, so a frame drawn for the wrong one
            // exceeds this limit.
            Assert.True(MathF.Abs(delta) < 12, $"direction {dir}: nose at {ground:F0} degrees");
        }
        using var rt = Runtime();
        Assert.Equal(112, rt.Resources.LoadSheet(EffectTemplates.RocketSheet)!.Count);
        Assert.NotNull(rt.Resources.LoadSprite(EffectTemplates.MineSprite));
    }

    [Fact]
    public void the_mine_is_light_enough_to_read_red_when_tinted_as_an_enemy_mine()
    {
        var mine = EffectTemplates.BuildSheet(EffectTemplates.MineSprite)!.Find("mine")!;
        Assert.True(SpritePixels.OpaqueCount(mine, 200) > 300);
        var img = mine.texture.Image;
        float red = 0;
        var n = 0;
        for (var y = (int)mine.rect.y; y < mine.rect.y + mine.rect.height; y++)
            for (var x = (int)mine.rect.x; x < mine.rect.x + mine.rect.width; x++)
            {
                var c = img.GetPixel(x, y);
                if (c.a < 0.9f) continue;
                red += c.r;
                n++;
            }
        // With no nearly opaque pixel the mean is 0 / 0, which is NaN, and the comparison fails as
        // it should.
        Assert.True(red / n > 0.35f, $"mean red {red / n} reads as black under a red tint");
    }

    private static byte[] Pixels(Sprite s)
    {
        var img = s.texture.Image;
        var bytes = new List<byte>();
        for (var y = (int)s.rect.y; y < s.rect.y + s.rect.height; y++)
            bytes.AddRange(img.Pixels.AsSpan((y * img.Width + (int)s.rect.x) * 4, (int)s.rect.width * 4).ToArray());
        return bytes.ToArray();
    }

    /// <summary>Mean position of the nose's red pixels, relative to the frame's centre (x right, y down).</summary>
    private static (float x, float y) NoseOffset(Sprite s)
    {
        var img = s.texture.Image;
        float sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < (int)s.rect.height; y++)
            for (var x = 0; x < (int)s.rect.width; x++)
            {
                var c = img.GetPixel((int)s.rect.x + x, (int)s.rect.y + y);
                // Keeps solid pixels with strong red and little green or blue, which separates the
                // nose from lighter parts whose red is just as high.
                if (c.a < 0.8f || c.r < 0.45f || c.g > 0.4f || c.b > 0.35f) continue;
                sx += x - s.rect.width / 2;
                sy += y - s.rect.height / 2;
                n++;
            }
        // Needs at least four pixels, so a few stray ones are not taken for a nose and the
        // division below never meets zero.
        Assert.True(n > 3, $"{s.name}: no nose found");
        return (sx / n, sy / n);
    }
}
