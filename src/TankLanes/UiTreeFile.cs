/*
 * Turns the interface tree into JSON and hands it to OutputFile, which refuses links and folders
 * and swaps the finished file into place; the outcome goes to the log and back as true or false.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.UI;

namespace TankLanes;

/// <summary>--ui-tree FILE: the interface as it stands at exit, written as JSON (see <see cref="UITreeWriter"/>).</summary>
internal static class UiTreeFile
{
    public static bool Write(GameRuntime rt, string path)
    {
        try
        {
            var json = UITreeWriter.Write(rt);
            var full = OutputFile.Write(path, json, "--ui-tree");
            Log.Info($"tanklanes: interface tree of '{rt.Scenes.ActiveScene}' written to {full} ({json.Length} bytes)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A path that OutputFile refuses arrives here as an IOException whose message already
            // names the option; exception types outside the filter go on to the caller.
            Log.Error($"tanklanes: interface tree not written to {path}: {e.Message}");
            return false;
        }
    }
}
