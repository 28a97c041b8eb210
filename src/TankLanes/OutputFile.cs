using System.Runtime.InteropServices;

namespace TankLanes;

/// <summary>
/// Files the game writes at a path the user names (--report, --ui-tree). Only a plain file is ever
/// replaced: a symbolic link (whose target could be anything), a folder, a pipe or a device is refused
/// with a clear line. The text goes first to a temporary file with a name of its own beside the target,
/// made new (never an existing file), and then takes the target's place in one step.
/// </summary>
internal static class OutputFile
{
    /// <summary>Why <paramref name="path"/> may not be written by <paramref name="option"/>, or null when it may.</summary>
    public static string? Problem(string path, string option)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: not a usable file name ({e.Message})";
        }
        var info = new FileInfo(full);
        if (info.LinkTarget != null) return $"{option} {path} is a symbolic link (to {info.LinkTarget}); name a plain file, a link is not followed";
        if (Directory.Exists(full)) return $"{option} {path} is a folder; name a file";
        if (!info.Exists) return null;
        return SpecialKind(full) is { } kind ? $"{option} {path} is {kind}, not a plain file; name a plain file" : null;
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> as described above; an <see cref="IOException"/> says why it could not.</summary>
    public static string Write(string path, string text, string option)
    {
        if (Problem(path, option) is { } problem) throw new IOException(problem);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
            // Looked at again just before: the target may have changed while the game ran.
            if (Problem(path, option) is { } late) throw new IOException(late);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return full;
    }

    // ---- what kind of file a path is (the runtime's file information does not tell a pipe from a plain file) ----

    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

    /// <summary>"a pipe", "a device" or "a socket" for such a node, null for a plain file (or where it cannot be told).</summary>
    private static string? SpecialKind(string full)
    {
        if (OperatingSystem.IsWindows()) return null;
        // The runtime's own native helper, whose file-status record begins with flags then the mode bits.
        var status = new byte[512];
        int result;
        try { result = LStat(full, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (result != 0) return null;
        var mode = BitConverter.ToInt32(status, 4) & TypeMask;
        return mode switch
        {
            Fifo => "a pipe",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => null,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
