/*
 * Checks that the log limits repeated lines from one source and replaces the surplus with a
 * summary. The tests pass their own time stamps to the log, so a ten-second window passes without
 * waiting. A Capture listens to the static log event and keeps the lines holding the test's random
 * marker; the tests then count those lines and compare the summaries' text. A held-back count
 * comes out either when a later line finds the window over or when FlushRepeats is called.
 */
using TankLanes.Engine.Diagnostics;
using Xunit;

namespace TankLanes.Engine.Tests.Diagnostics;

public class LogRepeatTests
{
    // Other tests log at the real clock meanwhile; these lines are stamped well after it, so no line from
    // elsewhere can end one of their windows early.
    private static readonly double T0 = Log.Now + 1_000_000;

    /// <summary>Lines containing a marker, written while it lives.</summary>
    private sealed class Capture : IDisposable
    {
        /// <summary>
        /// A fresh GUID in each test, so lines that other tests log at the same time are not
        /// counted.
        /// </summary>
        private readonly string marker;
        public readonly List<(LogLevel level, string text)> Lines = new();

        public Capture(string marker)
        {
            this.marker = marker;
            Log.LineEmitted += OnLine;
        }

        private void OnLine(LogLevel level, string text)
        {
            if (!text.Contains(marker, StringComparison.Ordinal)) return;
            lock (Lines) Lines.Add((level, text));
        }

        /// <summary>
        /// The event is static: without this the handler would stay attached and keep collecting
        /// after the test.
        /// </summary>
        public void Dispose() => Log.LineEmitted -= OnLine;
    }

    /// <summary>
    /// With a limit of 100 a window, 101 lines leave 1 held back and 1334 leave 1234. The largest
    /// case spans 1.333 s, well inside one window.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(100, 0)]
    [InlineData(101, 1)]
    [InlineData(1234 + 100, 1234)]
    public void a_source_writes_its_limit_per_window_and_sums_up_the_rest_when_the_window_ends(int sent, int held)
    {
        var marker = $"flood-{Guid.NewGuid():N}";
        var source = marker + ".cs";
        using var log = new Capture(marker);
        for (var i = 0; i < sent; i++) Log.WriteAt(LogLevel.Warn, $"{marker} refused thing {i}", source, 7, T0 + 1000.0 + i * 0.001);
        Assert.Equal(Math.Min(sent, Log.RepeatLimit), log.Lines.Count);

        // The first line after the window ends brings the summary, then is written itself.
        Log.WriteAt(LogLevel.Warn, $"{marker} later", source, 7, T0 + 1011.0);
        var texts = log.Lines.Select(l => l.text).ToList();
        if (held == 0)
        {
            Assert.Equal(Math.Min(sent, Log.RepeatLimit) + 1, texts.Count);
            Assert.DoesNotContain(texts, t => t.Contains("more like this"));
            return;
        }
        var summary = Assert.Single(texts, t => t.Contains("more like this"));
        // The summary quotes the first line of the window, not the last. N0 puts a group separator
        // into 1234, so the log has to format the count the same way.
        Assert.Equal($"{marker} refused thing 0 … and {held:N0} more like this in the last 10 s", summary);
        Assert.Equal(LogLevel.Warn, log.Lines.Single(l => l.text == summary).level);
        Assert.Equal($"{marker} later", texts[^1]);
    }

    [Fact]
    public void sources_are_counted_apart_and_a_quiet_source_is_summed_up_by_the_next_line_from_anywhere()
    {
        var marker = $"two-{Guid.NewGuid():N}";
        using var log = new Capture(marker);
        for (var i = 0; i < 150; i++)
        {
            Log.WriteAt(LogLevel.Info, $"{marker} a{i}", marker + "a", 1, T0 + 5000.0);
            Log.WriteAt(LogLevel.Info, $"{marker} b{i}", marker + "b", -1, T0 + 5005.0 + i * 0.01);
        }
        Assert.Equal(200, log.Lines.Count);
        // Source a's window ran from 5000.0 to 5010.0 and is over at 5010.2. Source b's began at
        // 5005.0 and still has almost five seconds to go, so its 50 held lines stay unreported
        // until the flush.
        Log.WriteAt(LogLevel.Info, $"{marker} elsewhere", marker + "c", 1, T0 + 5010.2);
        Assert.Contains(log.Lines, l => l.text == $"{marker} a0 … and 50 more like this in the last 10 s");
        Assert.DoesNotContain(log.Lines, l => l.text.StartsWith($"{marker} b0 …", StringComparison.Ordinal));

        Log.FlushRepeats();
        // The flush cuts b's window short, so the test leaves the number of seconds in the summary
        // open.
        Assert.Contains(log.Lines, l => l.text.StartsWith($"{marker} b0 … and 50 more like this in the last", StringComparison.Ordinal));
    }

    [Fact]
    public void kinds_of_one_call_site_are_counted_apart_so_a_summary_counts_only_its_own_kind()
    {
        var marker = $"kinds-{Guid.NewGuid():N}";
        var source = marker + ".cs";
        using var log = new Capture(marker);
        for (var i = 0; i < 150; i++)
        {
            // Source and line number are the same for the three kinds; only the kind text tells
            // them apart. The kind can be a mere piece of the message, as with "no handshake
            // within ", which leaves out the figure after it.
            Log.WriteKindAt(LogLevel.Warn, $"{marker} dropped {i}: wrong handshake", "wrong handshake", source, 9, T0 + 7000.0 + i * 0.001);
            Log.WriteKindAt(LogLevel.Warn, $"{marker} dropped {i}: no handshake within 3 s", "no handshake within ", source, 9, T0 + 7000.0 + i * 0.001);
        }
        for (var i = 0; i < 30; i++)
            Log.WriteKindAt(LogLevel.Warn, $"{marker} dropped {i}: over the rate", "over ", source, 9, T0 + 7001.0);
        // Two kinds reach the limit of 100 and the third writes its 30: 100 + 100 + 30. A count
        // shared by the call site would have let only 100 through.
        Assert.Equal(230, log.Lines.Count);
        Log.FlushRepeats();
        Assert.Contains(log.Lines, l => l.text.StartsWith($"{marker} dropped 0: wrong handshake … and 50 more like this", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.text.StartsWith($"{marker} dropped 0: no handshake within 3 s … and 50 more like this", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("over the rate …"));
    }
}
