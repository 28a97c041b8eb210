namespace TankLanes.Engine.Storage;

/// <summary>
/// A text file that only grows, one line at a time (event logs of the game). Each line is appended and
/// flushed on its own, so a crash loses at most the line being written; the folder is made when missing.
/// </summary>
public sealed class AppendOnlyFile
{
    public AppendOnlyFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    /// <summary>The wall clock the lines are stamped with (replaceable in tests).</summary>
    public Func<DateTimeOffset> clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>The moment as lines carry it: UTC in round-trip form.</summary>
    public string Stamp() => clock().ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Appends one line; false with the reason when the file cannot be written.</summary>
    public bool TryAppend(string line, out string? error)
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream);
            writer.Write(line);
            writer.Write('\n');
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            error = e.Message;
            return false;
        }
    }
}
