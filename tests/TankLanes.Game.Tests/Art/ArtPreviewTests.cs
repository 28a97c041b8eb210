using TankLanes.Game.Content.Art.Ground;
using Xunit;

namespace TankLanes.Game.Tests.Art;

/// <summary>
/// Lets a developer look at the art: with TANKLANES_ART_PREVIEW set to a folder, the sample sheets, the
/// floor and the covers are written there as PNG files. Without it, one sheet is encoded in memory.
/// </summary>
public class ArtPreviewTests
{
    [Fact]
    public void sheets_encode_as_png_and_are_written_out_when_asked()
    {
        var sheet = ArtSamples.Sheet("medium");
        using var png = new MemoryStream();
        PngFile.Write(png, sheet[0].texture.Image);
        var bytes = png.ToArray();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(sheet[0].texture.width, (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19]);

        var folder = Environment.GetEnvironmentVariable("TANKLANES_ART_PREVIEW");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var key in ArtSamples.All.Keys)
            PngFile.Write(Path.Combine(folder, key + ".png"), ArtSamples.Sheet(key)[0].texture.Image);
        PngFile.Write(Path.Combine(folder, "ground.png"), GroundArt.BuildGround(41, 1).texture.Image);
        PngFile.Write(Path.Combine(folder, "craters.png"), CraterArt.BuildCraters()[0].texture.Image);
        foreach (var kind in CoverArt.Kinds)
        {
            var (w, h) = CoverArt.DefaultSize(kind);
            PngFile.Write(Path.Combine(folder, "cover_" + kind + ".png"), CoverArt.Build(kind, kind, w, h).texture.Image);
        }
    }
}
