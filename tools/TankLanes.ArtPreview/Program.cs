using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Content.Art.Ground;
using TankLanes.Game.Data;

namespace TankLanes.ArtPreview;

/// <summary>
/// Writes the art the game generates as PNG files into a folder: the first frame of the sheet of every
/// look in the shipped unit table, the floor, the craters and every kind of cover.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: tanklanes-artpreview FOLDER   (writes the generated art there as PNG files)");
            return 1;
        }
        var folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        var written = 0;
        void Write(string name, TankLanes.Engine.Rendering.PixelImage image)
        {
            PngFile.Write(Path.Combine(folder, name + ".png"), image);
            written++;
        }

        var rows = ConfigTables.LoadUnits(new ResourceStore()).Values;
        foreach (var look in UnitArtRows.Looks(rows))
            Write(look.Src, UnitSheetBuilder.Build(look)[0].texture.Image);
        Write("ground", GroundArt.BuildGround(41, 1).texture.Image);
        Write("craters", CraterArt.BuildCraters()[0].texture.Image);
        foreach (var kind in CoverArt.Kinds)
        {
            var (w, h) = CoverArt.DefaultSize(kind);
            Write("cover_" + kind, CoverArt.Build(kind, kind, w, h).texture.Image);
        }
        Console.WriteLine($"tanklanes-artpreview: {written} pictures written to {folder}");
        return 0;
    }
}
