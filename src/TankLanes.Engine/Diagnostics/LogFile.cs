using System.Globalization;
using System.Text;

namespace TankLanes.Engine.Diagnostics;

/// <summary>
/// One process's log file. The process holds a lock file beside it for as long as it writes, so a second
/// game on the machine that asks for the same name gets a name of its own (its process id added) instead
/// of writing into the same file. When the file passes <see cref="MaxBytes"/> it is renamed to
/// "NAME.1.log" (the older ones move up, the oldest beyond <see cref="KeptFiles"/> is deleted) and a new
/// one is started, so a long-running host never fills the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    public const int DefaultKeptFiles = 2;

    private readonly FileStream lockStream;
    private StreamWriter? writer;
    private long written;

    private LogFile(string folder, string baseName, FileStream lockStream, long maxBytes, int keptFiles)
    {
        Folder = folder;
        BaseName = baseName;
        this.lockStream = lockStream;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        OpenWriter();
    }

    public string Folder { get; }

    /// <summary>The file name without ".log": the one asked for, or it with "-PID" when another process held that.</summary>
    public string BaseName { get; }

    public string Path => System.IO.Path.Combine(Folder, BaseName + ".log");

    /// <summary>Size past which the file is rotated (at a line's end, so no line is ever split).</summary>
    public long MaxBytes { get; set; }

    /// <summary>Older files kept beside the current one ("NAME.1.log" the newest of them).</summary>
    public int KeptFiles { get; set; }

    /// <summary>Bytes in the current file, as this process knows them.</summary>
    public long Length => written;

    /// <summary>
    /// Opens the log named <paramref name="baseName"/> in <paramref name="folder"/> (created when missing),
    /// or, when another running process writes that one, "<paramref name="baseName"/>-PID". Appends to what is there.
    /// </summary>
    public static LogFile Open(string folder, string baseName, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, int? processId = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(baseName);
        Directory.CreateDirectory(folder);
        var pid = processId ?? Environment.ProcessId;
        foreach (var name in new[] { baseName, baseName + "-" + pid.ToString(CultureInfo.InvariantCulture) })
        {
            var held = TryLock(folder, name);
            if (held != null) return new LogFile(folder, name, held, Math.Max(1, maxBytes), Math.Max(0, keptFiles));
        }
        throw new IOException($"the log {baseName} and its per-process name are both in use");
    }

    /// <summary>A file name part made of the letters, digits, '-' and '_' of a text (others become '_'); empty stays empty.</summary>
    public static string SafeName(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, 40));
        foreach (var c in text)
        {
            if (b.Length >= 40) break;
            b.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return b.ToString().Trim('_');
    }

    private static FileStream? TryLock(string folder, string name)
    {
        try
        {
            // FileShare.None takes an exclusive lock that the system drops when the process ends, however it ends.
            return new FileStream(System.IO.Path.Combine(folder, name + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Appends one line (a line break is added), rotating first when the line would carry the file past its limit.</summary>
    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (written > 0 && written + bytes > MaxBytes) Rotate();
        if (writer == null) return;
        writer.Write(line);
        writer.Write('\n');
        written += bytes;
    }

    /// <summary>Moves the current file to "NAME.1.log" (and the older ones up) and starts an empty one.</summary>
    public void Rotate()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            if (KeptFiles == 0) File.Delete(Path);
            else
            {
                File.Delete(Older(KeptFiles));
                for (var i = KeptFiles - 1; i >= 1; i--)
                    if (File.Exists(Older(i))) File.Move(Older(i), Older(i + 1), overwrite: true);
                if (File.Exists(Path)) File.Move(Path, Older(1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing where we can; a file that cannot move is cut instead, so the limit still holds.
            TryTruncate();
        }
        OpenWriter();
    }

    /// <summary>The rotated file <paramref name="n"/> steps old.</summary>
    public string Older(int n) => System.IO.Path.Combine(Folder, BaseName + "." + n.ToString(CultureInfo.InvariantCulture) + ".log");

    private void TryTruncate()
    {
        try { using var _ = new FileStream(Path, FileMode.Truncate, FileAccess.Write, FileShare.ReadWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void OpenWriter()
    {
        try
        {
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            written = stream.Length;
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            written = 0;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
        // The lock file stays: deleting it could let two later processes lock two different files of one name.
        lockStream.Dispose();
    }
}
