/*
 * Subscribes to the static log event on construction and collects matching lines in a locked list
 * until Dispose unsubscribes.
 */
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Net.Tests.Support;

/// <summary>Collects the log lines written while it lives that contain a marker.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker;
    private readonly List<string> lines = new();

    public LogCapture(string marker)
    {
        this.marker = marker;
        Log.LineWritten += OnLine;
    }

    /// <summary>
    /// Returns a copy made under the lock, so callers can enumerate it while other threads keep
    /// logging.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    private void OnLine(LogLevel level, string text)
    {
        if (!text.Contains(marker, StringComparison.Ordinal)) return;
        lock (lines) lines.Add(text);
    }

    public void Dispose() => Log.LineWritten -= OnLine;
}
