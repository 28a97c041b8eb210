/*
 * Writes the interface, icon and effect sheets as PNG contact sheets, together with text files of
 * how long each took to build. Both tests return at once, and pass, when the preview folder
 * variable is empty, so ordinary runs draw nothing here. With a folder set they create it if
 * needed and overwrite earlier previews of the same name.
 */
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Content.Effects;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Art;

/// <summary>
/// With TANKLANES_ART_PREVIEW set to a folder, every effect sheet is written there as a contact sheet
/// ("fx_" + sheet name + ".png") for a person to look at; TANKLANES_ART_ZOOM picks states to enlarge.
/// </summary>
public class EffectPreviewTests
{
    [Fact]
    public void interface_sheets_are_written_as_contact_sheets_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable("TANKLANES_ART_PREVIEW");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var ui = UiArt.BuildUi();
        // The time is read before any PNG is written, so it covers the drawing alone; the watch is
        // restarted for the icons for the same reason.
        var uiTime = watch.Elapsed.TotalMilliseconds;
        PngFile.Write(Path.Combine(folder, "ui_small.png"), ContactSheet.Grid(ui, 14, 120));
        PngFile.Write(Path.Combine(folder, "ui_tiny.png"), ContactSheet.Grid(ui, 12, 48, 3f));
        // Only sprites more than 120 wide go on this sheet, where they get cells of 1000 instead
        // of 120.
        PngFile.Write(Path.Combine(folder, "ui_large.png"), ContactSheet.Grid(new Engine.Rendering.SpriteSheet("large", ui.Sprites.Where(s => s.rect.width > 120)), 3, 1000));
        var rows = DataManager.instance.tankDict.Values;
        watch.Restart();
        var icons = UiArt.BuildIcons(rows);
        File.WriteAllText(Path.Combine(folder, "ui_times.txt"), System.FormattableString.Invariant($"ui {ui.Count} sprites {uiTime:F0} ms, icon {icons.Count} sprites {watch.Elapsed.TotalMilliseconds:F0} ms"));
        PngFile.Write(Path.Combine(folder, "ui_icon.png"), ContactSheet.Grid(icons, 9));
    }

    [Fact]
    public void effect_sheets_are_written_as_contact_sheets_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable("TANKLANES_ART_PREVIEW");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var times = new System.Text.StringBuilder();
        foreach (var path in EffectTemplates.SheetPaths)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var sheet = EffectTemplates.BuildSheet(path);
            // The null-conditional lets this line run for a missing sheet, so that the assertion
            // below is what fails. Invariant formatting keeps the numbers alike under every system
            // culture.
            times.AppendLine(System.FormattableString.Invariant($"{path} {sheet?.Count} sprites {watch.Elapsed.TotalMilliseconds:F0} ms"));
            Assert.NotNull(sheet);
            // Slashes become underscores so that the file stays directly in the folder: a path
            // "a/b" is written as "fx_a_b.png".
            PngFile.Write(Path.Combine(folder, "fx_" + path.Replace('/', '_') + ".png"), ContactSheet.Compose(sheet));
            // TANKLANES_ART_ZOOM names states (comma-separated) to write again at three times the size.
            var zoom = Environment.GetEnvironmentVariable("TANKLANES_ART_ZOOM")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? Array.Empty<string>();
            // A state matches a sprite of exactly that name or one that continues with an
            // underscore: "hit" finds "hit" and "hit_2" but not "hitch". If two sheets have the
            // state, the later one overwrites the earlier file.
            foreach (var state in zoom)
                if (sheet.Sprites.Any(s => s.name == state || s.name.StartsWith(state + "_", StringComparison.Ordinal)))
                    PngFile.Write(Path.Combine(folder, "zoom_" + state + ".png"), ContactSheet.Compose(sheet, 3f, n => n == state));
        }
        // Written after the loop, so a sheet that fails its assertion leaves no new times file.
        File.WriteAllText(Path.Combine(folder, "effect_times.txt"), times.ToString());
    }
}
