using System.Globalization;
using System.Text;

namespace TankLanes.Engine.Diagnostics;

/// <summary>
/// The game's log: one line per event, written to standard error and, once <see cref="OpenFile"/>
/// has been called, appended to a file as well. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static bool toStdErr = true;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Path of the log file, or null while only standard error is written.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Lines are also handed to this sink (tests use it to read what was logged).</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warn, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Opens (appending) the log file in the given folder; the folder is created when missing.</summary>
    public static void OpenFile(string folder, string fileName = "tanklanes.log")
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, fileName);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                FilePath = null;
                Console.Error.WriteLine($"log: cannot open log file in {folder}: {e.Message}");
            }
        }
    }

    /// <summary>Turns the standard-error copy on or off (benchmarks switch it off).</summary>
    public static void SetConsoleOutput(bool enabled)
    {
        lock (Gate) toStdErr = enabled;
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, console: true);

    /// <summary>A line for the log file only: what native libraries report is kept there, out of the user's terminal.</summary>
    public static void WriteToFile(LogLevel level, string message) => Write(level, message, console: false);

    private static void Write(LogLevel level, string message, bool console)
    {
        if (level < MinimumLevel) return;
        // One event, one line: embedded line breaks would split a line in two.
        var text = message.Replace('\n', ' ').Replace('\r', ' ');
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {text}");
        lock (Gate)
        {
            if (toStdErr && console) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; }
        }
        LineWritten?.Invoke(level, text);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warn => "warn ",
        _ => "error",
    };
}

public enum LogLevel
{
    Debug,
    Info,
    Warn,
    Error,
}
