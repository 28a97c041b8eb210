using System.Text;
using System.Text.Json;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;

namespace TankLanes.Game.Data;

/// <summary>
/// The analytics service: every event is one JSON line ({"time", "event", and the event's one integer
/// parameter}) appended to a file in the user's state folder; nothing leaves the machine. A file that cannot
/// be written is logged once and the game goes on without it.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    private static Analytics? current;
    private readonly AppendOnlyFile file;
    private bool failed;

    public Analytics(string path, Func<DateTimeOffset>? clock = null)
    {
        file = new AppendOnlyFile(path);
        if (clock != null) file.clock = clock;
    }

    /// <summary>The service of this process, writing to the state folder unless <see cref="Use"/> set another.</summary>
    public static Analytics instance => current ??= new Analytics(Path.Combine(UserFolders.StateFolder(), FileName));

    /// <summary>Replaces the service of the process (tests, another folder).</summary>
    public static void Use(Analytics? analytics) => current = analytics;

    public string FilePath => file.FilePath;

    /// <summary>Records a named event with one integer parameter; false when it could not be written.</summary>
    public bool LogEvent(string name, string parameter, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        var line = Line(name, parameter, value);
        if (file.TryAppend(line, out var error))
        {
            Log.Info($"analytics: {name} {parameter}={value}");
            return true;
        }
        if (!failed)
        {
            failed = true;
            Log.Warn($"analytics: events are not kept: cannot write {file.FilePath}: {error}");
        }
        return false;
    }

    private string Line(string name, string parameter, int value)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", file.Stamp());
            w.WriteString("event", name);
            w.WriteNumber(parameter, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
