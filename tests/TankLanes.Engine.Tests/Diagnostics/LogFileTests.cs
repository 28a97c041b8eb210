/*
 * Checks how the log file keeps to its size limit, how two writers of one name stay apart, and how
 * the profile folder names the log. The writing cases open real files in a temporary folder and
 * compare their text with the lines sent, some while the writer is still open, so a line must be
 * readable as soon as it is written. The naming cases open no log; they set a static override and
 * put it back.
 */
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;
using TankLanes.Engine.Tests.Storage;
using Xunit;

namespace TankLanes.Engine.Tests.Diagnostics;

// The naming cases set the process-wide profile folder, as the folder tests do.
[Collection(UserFoldersCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tanklanes-logfile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The naming cases never create the folder. Deleting it then throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed here as well.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Gives 50 ASCII characters for i up to 9999, so a line takes 51 bytes with a one-byte line
    /// end. The equal length is what lets the tests work out how many lines fit a file.
    /// </summary>
    private static string Line(int i) => $"line {i:D4} " + new string('x', 40);

    [Fact]
    public void the_file_rotates_before_a_line_would_carry_it_past_the_limit_and_keeps_only_the_newest_older_files()
    {
        using var log = LogFile.Open(folder, "game", maxBytes: 1000, keptFiles: 2);
        var lineBytes = Line(0).Length + 1;
        var perFile = 1000 / lineBytes;
        var total = perFile * 4 + 3;
        for (var i = 0; i < total; i++) log.WriteLine(Line(i));

        Assert.All(new[] { log.Path, log.Older(1), log.Older(2) }, p => Assert.True(new FileInfo(p).Length <= 1000, p));
        Assert.False(File.Exists(log.Older(3)));
        // No line is lost or split across the files that remain: they hold the last lines in order.
        var kept = File.ReadAllLines(log.Older(2)).Concat(File.ReadAllLines(log.Older(1))).Concat(File.ReadAllLines(log.Path)).ToList();
        Assert.Equal(Enumerable.Range(total - kept.Count, kept.Count).Select(Line), kept);
        Assert.Equal(perFile * 2 + 3, kept.Count);
    }

    [Fact]
    public void a_reopened_log_counts_what_is_already_in_the_file_towards_its_limit()
    {
        using (var first = LogFile.Open(folder, "game", maxBytes: 1000))
            for (var i = 0; i < 15; i++) first.WriteLine(Line(i));
        using var again = LogFile.Open(folder, "game", maxBytes: 1000);
        Assert.Equal(new FileInfo(again.Path).Length, again.Length);
        // The first 15 lines take 765 bytes, so only 4 more fit before the file rotates. Were the
        // count to start at zero on reopening, all 15 new ones would go into the same file and
        // bring it to 1530 bytes.
        for (var i = 15; i < 30; i++) again.WriteLine(Line(i));
        Assert.True(new FileInfo(again.Path).Length <= 1000);
        Assert.True(File.Exists(again.Older(1)));
    }

    [Fact]
    public void a_second_writer_of_the_same_name_gets_a_file_of_its_own_named_by_its_process()
    {
        using var first = LogFile.Open(folder, "tanklanes", processId: 111);
        using var second = LogFile.Open(folder, "tanklanes", processId: 222);
        Assert.Equal("tanklanes", first.BaseName);
        Assert.Equal("tanklanes-222", second.BaseName);
        first.WriteLine("from the first");
        second.WriteLine("from the second");
        Assert.Equal(new[] { "from the first" }, File.ReadAllLines(first.Path));
        Assert.Equal(new[] { "from the second" }, File.ReadAllLines(second.Path));
    }

    [Fact]
    public void the_name_is_free_again_once_its_writer_closed()
    {
        LogFile.Open(folder, "tanklanes", processId: 1).Dispose();
        using var next = LogFile.Open(folder, "tanklanes", processId: 2);
        Assert.Equal("tanklanes", next.BaseName);
    }

    /// <summary>
    /// Columns are the override, TANKLANES_HOME and the expected name. The last folder of the path
    /// is appended, a trailing slash is ignored, and a space or $ becomes an underscore; "..."
    /// leaves nothing to append.
    /// </summary>
    public static TheoryData<string?, string?, string> LogNames => new()
    {
        { null, null, "tanklanes" },
        { "/home/ann/games/player2", null, "tanklanes-player2" },
        { null, "/srv/host one/", "tanklanes-host_one" },
        { "/tmp/../tmp/a$b", null, "tanklanes-a_b" },
        { "/tmp/...", null, "tanklanes" },
    };

    [Theory]
    [MemberData(nameof(LogNames))]
    public void the_log_is_named_by_the_profile_folder_when_one_is_chosen(string? profileDir, string? home, string expected)
    {
        var before = UserFolders.ProfileDirOverride;
        try
        {
            UserFolders.ProfileDirOverride = profileDir;
            var env = new Dictionary<string, string?> { ["TANKLANES_HOME"] = home, ["HOME"] = "/home/ann" };
            Assert.Equal(expected, UserFolders.LogBaseName(k => env.GetValueOrDefault(k)));
        }
        finally
        {
            UserFolders.ProfileDirOverride = before;
        }
    }
}
