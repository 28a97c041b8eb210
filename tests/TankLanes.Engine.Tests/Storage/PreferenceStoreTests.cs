/*
 * Checks a string store kept as one JSON file: saving and reopening, a crash in the middle of a
 * save, and files that cannot be read. Each test works in its own temporary folder, and calling
 * Open again stands for the next start of the program, since a new store reads the file afresh.
 * Values stay in memory until Save, which writes a temporary file and then puts it in place of the
 * real one. An unreadable file is moved aside under a timed name when the store opens, before any
 * save could overwrite it.
 */
using System.Text;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;
using Xunit;

namespace TankLanes.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A clock that stands still makes the time in set-aside names predictable, and puts repeated
    /// ones in the same second so that their names would clash.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 5, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder. The folder itself is not created here.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tl-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end without having created the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, PreferenceStore.DefaultFileName);

    private PreferenceStore Open() => new(folder, utcNow: () => Noon);

    /// <summary>
    /// Directory.GetFiles throws if the folder is missing, so call this once it exists.
    /// </summary>
    private string[] SetAsideFiles() =>
        Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".unreadable-*").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    [Fact]
    public void values_survive_save_and_reopen_and_nothing_is_written_before_save()
    {
        var store = Open();
        store.SetString("Quorvex3", "{\"gold\":100,\"name\":\"tank \\\"one\\\"\"}");
        store.SetString("other", "坦克");
        Assert.False(File.Exists(FilePath));

        Assert.True(store.Save());

        var again = Open();
        Assert.Equal("{\"gold\":100,\"name\":\"tank \\\"one\\\"\"}", again.GetString("Quorvex3"));
        Assert.Equal("坦克", again.GetString("other"));
        // A missing key reads as an empty string, not null, unless the caller passes a fallback.
        Assert.Equal("", again.GetString("missing"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.Null(again.SetAsidePath);
    }

    [Fact]
    public void a_missing_folder_is_created_on_save()
    {
        var nested = Path.Combine(folder, "a", "b");
        var store = new PreferenceStore(nested);
        store.SetString("k", "v");
        Assert.True(store.Save());
        Assert.Equal("v", new PreferenceStore(nested).GetString("k"));
    }

    [Fact]
    public void a_crash_between_writing_and_replacing_keeps_the_last_good_file()
    {
        var store = Open();
        store.SetString("Quorvex3", "good");
        Assert.True(store.Save());
        var goodBytes = File.ReadAllBytes(FilePath);

        store.SetString("Quorvex3", "half written");
        // The hook gets the temporary file's path once the content is written and before the real
        // file is touched. Throwing here stops the save at that point.
        store.BeforeReplace = temp =>
        {
            // The new content is complete in the temporary file; the process dies before the rename.
            Assert.Contains("half written", File.ReadAllText(temp));
            throw new CrashException();
        };
        // The hook's exception comes out of Save and is not turned into a false result, unlike the
        // failed rename in the last test.
        Assert.Throws<CrashException>(() => store.Save());

        Assert.Equal(goodBytes, File.ReadAllBytes(FilePath));
        var reopened = Open();
        Assert.Equal("good", reopened.GetString("Quorvex3"));
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void a_torn_temporary_file_left_by_a_crash_does_not_disturb_the_next_start()
    {
        var store = Open();
        store.SetString("Quorvex3", "good");
        Assert.True(store.Save());
        // The name follows the pattern of the store's own temporary files. Neither opening nor a
        // later save may be upset by one left behind.
        File.WriteAllText(FilePath + ".tmp-999-1", "{\"Quorvex3\":\"tor");

        var reopened = Open();
        Assert.Equal("good", reopened.GetString("Quorvex3"));
        reopened.SetString("Quorvex3", "better");
        Assert.True(reopened.Save());
        Assert.Equal("better", Open().GetString("Quorvex3"));
    }

    /// <summary>
    /// The text labels a case and the bytes go to disk as they are. An array is valid JSON but
    /// still counts as unreadable, because the store needs an object at the top; a file of zero
    /// length counts too.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "torn JSON", Encoding.UTF8.GetBytes("{\"Quorvex3\":\"{\\\"gold\\\":1") },
        { "not an object", Encoding.UTF8.GetBytes("[\"Quorvex3\"]") },
        { "empty file", Array.Empty<byte>() },
        { "binary garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x80 } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void an_unreadable_file_is_kept_aside_logged_once_and_never_overwritten(string what, byte[] content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(FilePath, content);
        var lines = new List<string>();
        // The log event is static and xUnit may run other test classes at the same time, so only
        // lines that mention this test's folder are kept.
        void Capture(LogLevel level, string line) { if (line.Contains(folder, StringComparison.Ordinal)) lines.Add(line); }
        Log.LineWritten += Capture;
        PreferenceStore store;
        try { store = Open(); }
        finally { Log.LineWritten -= Capture; }

        Assert.Empty(store.Keys);
        var aside = Assert.Single(SetAsideFiles());
        Assert.Equal(FilePath + ".unreadable-20250314-120005", aside);
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The bad file was moved, not copied, so its old path is free. The label is shown if the
        // check fails.
        Assert.False(File.Exists(FilePath), what);
        Assert.Single(lines);
        Assert.Contains(aside, lines[0]);

        // The store stays usable after setting a file aside: the next save writes a new file and
        // leaves the kept bytes as they were.
        store.SetString("Quorvex3", "fresh");
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal("fresh", Open().GetString("Quorvex3"));
    }

    // Each file set aside keeps its own name: a later one in the same second never replaces an earlier one.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void unreadable_files_in_the_same_second_get_different_names(int files)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        // Each round breaks the file again and reopens it under the same clock. Round 0 gets the
        // plain timed name, round 1 the same name with -1, round 2 with -2.
        for (var i = 0; i < files; i++)
        {
            var text = $"broken number {i}";
            written.Add(text);
            File.WriteAllText(FilePath, text);
            var store = Open();
            Assert.True(store.CanSave);
            Assert.Equal(i == 0 ? FilePath + ".unreadable-20250314-120005" : FilePath + $".unreadable-20250314-120005-{i}", store.SetAsidePath);
        }

        var aside = SetAsideFiles();
        Assert.Equal(files, aside.Length);
        // The contents are sorted before comparing, so the order of file names does not matter.
        // The texts were written in sorted order already, as the numbers have one digit.
        Assert.Equal(written, aside.Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void values_that_are_not_strings_are_read_as_their_json_text()
    {
        Directory.CreateDirectory(folder);
        // The text starts with a byte order mark, which WriteAllText does not add by itself, so
        // the store must accept one. A JSON null reads the same as a missing key.
        File.WriteAllText(FilePath, "\uFEFF{\"n\": 12.5, \"b\": true, \"s\": \"x\", \"z\": null}");
        var store = Open();
        Assert.Equal("12.5", store.GetString("n"));
        Assert.Equal("true", store.GetString("b"));
        Assert.Equal("x", store.GetString("s"));
        Assert.Equal("", store.GetString("z"));
        Assert.Null(store.SetAsidePath);
    }

    [Fact]
    public void keep_aside_moves_a_value_to_a_timestamped_key()
    {
        var store = Open();
        store.SetString("Quorvex3", "broken profile");
        // KeepAside returns the new key and takes the value away from the old one. Further calls
        // in the same second add -1 and -2, so earlier values are not replaced.
        Assert.Equal("Quorvex3.unreadable-20250314-120005", store.KeepAside("Quorvex3"));
        store.SetString("Quorvex3", "broken again");
        Assert.Equal("Quorvex3.unreadable-20250314-120005-1", store.KeepAside("Quorvex3"));
        store.SetString("Quorvex3", "broken a third time");
        Assert.Equal("Quorvex3.unreadable-20250314-120005-2", store.KeepAside("Quorvex3"));
        // The value has already been moved, so there is nothing left to keep and the answer is
        // null.
        Assert.Null(store.KeepAside("Quorvex3"));

        Assert.False(store.HasKey("Quorvex3"));
        Assert.Equal("broken profile", store.GetString("Quorvex3.unreadable-20250314-120005"));
        Assert.Equal("broken again", store.GetString("Quorvex3.unreadable-20250314-120005-1"));
        Assert.Equal("broken a third time", store.GetString("Quorvex3.unreadable-20250314-120005-2"));
    }

    [Fact]
    public void a_failed_save_reports_false_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(folder);
        // A directory where the file should be: the final rename cannot replace it.
        Directory.CreateDirectory(FilePath);
        var store = new PreferenceStore(folder);
        store.SetString("k", "v");

        Assert.False(store.Save());
        // The temporary file was meant for the rename that failed, so the store has to remove it
        // itself before returning false.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so no other exception from Save can pass for the
    /// simulated crash.
    /// </summary>
    private sealed class CrashException : Exception { }
}
