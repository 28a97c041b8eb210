/*
 * Chooses its work from the arguments: --icon writes a single picture, one plain folder name gets
 * the whole set, and anything else prints the usage and returns 1. For the whole set, the game's
 * own builders make each item, ContactSheet lays out sheets of many sprites, and the local Write
 * saves and counts the pictures. Sounds go through WavFile with a separate count. The unit rows
 * are loaded once and serve both the unit looks and the icon sheet.
 */
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Content.Art.Ground;
using TankLanes.Game.Content.Art.Icon;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Content.Effects;
using TankLanes.Game.Content.Sound;
using TankLanes.Game.Data;

namespace TankLanes.ArtPreview;

/// <summary>
/// Writes the art the game generates as PNG files into a folder: the first frame of the sheet of every
/// look in the shipped unit table, the floor, the craters and every kind of cover; then contact sheets of
/// every effect sheet (one row per animation state) and of the interface sheets "ui" and "icon"; and every
/// sound as a WAV file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // This has to come before the folder check, which refuses a first argument that starts
        // with a dash. A lone --icon falls through to the usage text.
        if (args.Length is 2 or 3 && args[0] == "--icon")
        {
            var size = GameIcon.DefaultSize;
            // With two arguments the default size stands and args[2] is not touched. With three,
            // 16 and 1024 pass, while 15, 1025 and "big" are refused.
            if (args.Length == 3 && (!int.TryParse(args[2], out size) || size < 16 || size > 1024))
            {
                Console.Error.WriteLine("tanklanes-artpreview: the icon's size is a number of pixels from 16 to 1024");
                return 1;
            }
            var target = Path.GetFullPath(args[1]);
            // The full path gives even a bare "icon.png" a parent folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            PngFile.Write(target, GameIcon.Paint(size));
            Console.WriteLine($"tanklanes-artpreview: the {size}x{size} icon written to {target}");
            return 0;
        }
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: tanklanes-artpreview FOLDER   (writes the generated art there as PNG files)");
            Console.Error.WriteLine("       tanklanes-artpreview --icon FILE [SIZE]   (writes the game's icon as a PNG file)");
            return 1;
        }
        var folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        var written = 0;
        // Names become file names directly under the folder, so they must not contain a slash.
        void Write(string name, TankLanes.Engine.Rendering.PixelImage image)
        {
            PngFile.Write(Path.Combine(folder, name + ".png"), image);
            written++;
        }

        var rows = ConfigTables.LoadUnits(new ResourceStore()).Values;
        foreach (var look in UnitArtRows.Looks(rows))
            Write(look.Src, UnitSheetBuilder.Build(look)[0].texture.Image);
        Write("icon", GameIcon.Paint());
        Write("ground", GroundArt.BuildGround(41, 1).texture.Image);
        Write("craters", CraterArt.BuildCraters()[0].texture.Image);
        foreach (var kind in CoverArt.Kinds)
        {
            var (w, h) = CoverArt.DefaultSize(kind);
            Write("cover_" + kind, CoverArt.Build(kind, kind, w, h).texture.Image);
        }
        foreach (var path in EffectTemplates.SheetPaths)
        {
            var sheet = EffectTemplates.BuildSheet(path);
            // A path without a sheet is skipped. Slashes become underscores, so "a/b" is saved as
            // fx_a_b.png and not in a subfolder that was never made.
            if (sheet != null) Write("fx_" + path.Replace('/', '_'), ContactSheet.Compose(sheet));
        }
        var ui = UiArt.BuildUi();
        Write("ui", ContactSheet.Grid(ui, 14, 120));
        // Grid leaves out sprites wider than its cell limit, so a width of 120 lands in "ui" and
        // 121 here, three to a row.
        Write("ui_large", ContactSheet.Grid(new TankLanes.Engine.Rendering.SpriteSheet("large", ui.Sprites.Where(s => s.rect.width > 120)), 3, 1000));
        Write("ui_icon", ContactSheet.Grid(UiArt.BuildIcons(rows), 9));
        var sounds = 0;
        foreach (var name in GameSounds.Names)
        {
            var clip = GameSounds.Build(name);
            // A name without a clip leaves no file and is not counted.
            if (clip == null) continue;
            // Declared inside the loop, the stream is closed before the next sound begins.
            using var fs = File.Create(Path.Combine(folder, name + ".wav"));
            WavFile.Write(fs, clip.Samples, clip.SampleRate);
            sounds++;
        }
        Console.WriteLine($"tanklanes-artpreview: {written} pictures and {sounds} sounds written to {folder}");
        return 0;
    }
}
