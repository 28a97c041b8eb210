using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace TankLanes.Engine.Diagnostics;

/// <summary>
/// The game's log: one line per event, written to standard error and, once <see cref="OpenFile"/>
/// has been called, appended to a file as well. Safe to call from any thread. Lines from one source
/// (a call site, or the key given to <see cref="WriteFrom"/>) are held to <see cref="RepeatLimit"/> per
/// <see cref="RepeatWindowSeconds"/>; the rest are counted and summed up in one line when the window ends,
/// so a flood (a hostile peer, a broken loop) cannot fill the disk or bury what matters.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static LogFile? file;
    private static bool toStdErr = true;

    private static readonly Dictionary<(string source, int line), Repeats> Sources = new();
    private static readonly List<Repeats> Holding = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Lines one source may write per window before the rest are only counted.</summary>
    public static int RepeatLimit { get; set; } = 100;

    /// <summary>Length of the window of <see cref="RepeatLimit"/>, in seconds.</summary>
    public static double RepeatWindowSeconds { get; set; } = 10;

    /// <summary>Count of one source's lines in its current window.</summary>
    private sealed class Repeats
    {
        public double windowStart;
        public int written;
        public int held;
        public LogLevel level;
        public string sample = "";
        public bool console = true;
    }

    /// <summary>Path of the log file, or null while only standard error is written.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>
    /// Every line logged is also handed to this sink (tests use it to read what was logged), those the
    /// repeat limit keeps off the console and out of the file included, and so are the summaries.
    /// </summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Only the lines that reach the console and the file (tests of the repeat limit).</summary>
    internal static event Action<LogLevel, string>? LineEmitted;

    public static void Debug(string message, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) => WriteAt(LogLevel.Debug, message, source, line, Now);
    public static void Info(string message, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) => WriteAt(LogLevel.Info, message, source, line, Now);
    public static void Warn(string message, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) => WriteAt(LogLevel.Warn, message, source, line, Now);
    public static void Error(string message, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) => WriteAt(LogLevel.Error, message, source, line, Now);

    /// <summary>
    /// Opens (appending) this process's log file "<paramref name="baseName"/>.log" in the given folder,
    /// created when missing; when another running game writes that file, this one writes
    /// "<paramref name="baseName"/>-PID.log". The file is rotated at <paramref name="maxBytes"/>.
    /// </summary>
    public static void OpenFile(string folder, string baseName = "tanklanes", long maxBytes = LogFile.DefaultMaxBytes)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                file = LogFile.Open(folder, baseName, maxBytes);
                FilePath = file.Path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                file = null;
                FilePath = null;
                Console.Error.WriteLine($"log: cannot open log file in {folder}: {e.Message}");
            }
        }
    }

    /// <summary>Changes the size at which the open log file is rotated (from the settings, once they are read).</summary>
    public static void SetFileLimit(long maxBytes)
    {
        lock (Gate)
            if (file != null) file.MaxBytes = Math.Max(1024, maxBytes);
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

    public static void Write(LogLevel level, string message, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) =>
        WriteAt(level, message, source, line, Now);

    /// <summary>Writes a line whose repeats are counted under <paramref name="source"/> (for lines that all come through one call site, such as a library's logger).</summary>
    public static void WriteFrom(LogLevel level, string message, string source, bool console = true) =>
        WriteAt(level, message, source, -1, Now, console);

    /// <summary>
    /// Writes a line whose repeats are counted apart for each <paramref name="kind"/> of the one call site (a
    /// site that logs many kinds of event, such as the reasons a connection ends): a summary then counts
    /// only lines of the kind it quotes. Kinds must come from the program, never from a peer's text.
    /// </summary>
    public static void WriteKind(LogLevel level, string message, string kind, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) =>
        WriteKindAt(level, message, kind, source, line, Now);

    internal static void WriteKindAt(LogLevel level, string message, string kind, string source, int line, double now) =>
        WriteAt(level, message, source + "|" + kind, line, now);

    /// <summary>A line for the log file only: what native libraries report is kept there, out of the user's terminal.</summary>
    public static void WriteToFile(LogLevel level, string message, [CallerFilePath] string source = "", [CallerLineNumber] int line = 0) =>
        WriteAt(level, message, source, line, Now, console: false);

    /// <summary>Writes the summaries of every source that has held lines back, now.</summary>
    public static void FlushRepeats() => WriteSummaries(Now, all: true);

    internal static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    internal static void WriteAt(LogLevel level, string message, string source, int line, double now, bool console = true)
    {
        if (level < MinimumLevel) return;
        // A source that went quiet gets its summary with the next line from anywhere.
        if (Holding.Count > 0) WriteSummaries(now, all: false);
        var held = false;
        lock (Gate)
        {
            if (!Sources.TryGetValue((source, line), out var r))
            {
                r = new Repeats { windowStart = now, console = console };
                Sources[(source, line)] = r;
            }
            if (now - r.windowStart >= RepeatWindowSeconds && r.held == 0)
            {
                r.windowStart = now;
                r.written = 0;
            }
            if (r.written >= RepeatLimit)
            {
                if (r.held++ == 0) Holding.Add(r);
                if (level > r.level) r.level = level;
                held = true;
            }
            else if (r.written++ == 0) r.sample = message.Length > 80 ? message[..80] : message;
        }
        if (held) LineWritten?.Invoke(level, OneLine(message));
        else Emit(level, message, console);
    }


    private static void WriteSummaries(double now, bool all)
    {
        List<(LogLevel level, string text, bool console)>? due = null;
        lock (Gate)
        {
            for (var i = Holding.Count - 1; i >= 0; i--)
            {
                var h = Holding[i];
                if (!all && now - h.windowStart < RepeatWindowSeconds) continue;
                Holding.RemoveAt(i);
                (due ??= new()).Add((h.level, EndWindow(h, now), h.console));
            }
        }
        if (due == null) return;
        for (var i = due.Count - 1; i >= 0; i--) Emit(due[i].level, due[i].text, due[i].console);
    }

    /// <summary>The summary line of a window that held lines back; the window starts over.</summary>
    private static string EndWindow(Repeats r, double now)
    {
        var seconds = Math.Max(1, (int)Math.Round(Math.Min(now - r.windowStart, RepeatWindowSeconds)));
        var text = string.Create(CultureInfo.InvariantCulture, $"{r.sample} … and {r.held:N0} more like this in the last {seconds} s");
        r.held = 0;
        r.written = 0;
        r.level = LogLevel.Debug;
        r.windowStart = now;
        return text;
    }

    private static void Emit(LogLevel level, string message, bool console)
    {
        var text = OneLine(message);
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {text}");
        lock (Gate)
        {
            if (toStdErr && console) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); }
            catch (IOException) { file?.Dispose(); file = null; }
        }
        LineWritten?.Invoke(level, text);
        LineEmitted?.Invoke(level, text);
    }

    // One event, one line: embedded line breaks would split a line in two.
    private static string OneLine(string message) => message.Replace('\n', ' ').Replace('\r', ' ');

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
