/*
 * Checks how Settings merges its sources and reads them back as typed values. Most tests go
 * through Layered, which writes a defaults file and perhaps a user file into a private temporary
 * folder, loads them in that order and supplies environment variables through a lookup function
 * instead of the real process environment. Assertions then look at the raw text, the typed getters
 * or the recorded source of a key. The loading order matters, since a later file overrides an
 * earlier one. The folder is created before a test and removed after it, so no file outlives its
 * test.
 */
using System.Globalization;
using TankLanes.Engine.Storage;
using Xunit;

namespace TankLanes.Engine.Tests.Storage;

/// <summary>Settings: shipped file, then the user's file, then environment variables.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random suffix gives
    /// every case its own folder and cases can't see each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tanklanes-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Returns the full path because LoadFile needs it, and because SourceOf later reports that
    /// same path.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Builds the stack under test: the defaults are loaded as required, then the user's file as
    /// optional. The lookup answers null for a variable that isn't in the dictionary, which is how
    /// "not set" is expressed.
    /// </summary>
    private Settings Layered(Dictionary<string, string>? env = null, string? user = null)
    {
        var s = new Settings(k => env != null && env.TryGetValue(k, out var v) ? v : null);
        // The JSON deliberately holds a comment and a trailing comma, so loading it also proves
        // that both are accepted. A strict parser would fail nearly all the tests that use this
        // helper.
        s.LoadFile(Write("defaults.json", """
            {
              // shipped defaults
              "net.lanPort": 7777,
              "net.relayHost": "127.0.0.1",
              "ads.rewardId": "reward-default",
              "debug.enabled": false,
              "game.speed": 1.5,
            }
            """), required: true);
        // Without user text a path that doesn't exist is loaded instead, so these cases also show
        // that an absent optional file is passed over without an exception.
        if (user != null) s.LoadFile(Write("user.json", user), required: false);
        else s.LoadFile(Path.Combine(dir, "absent.json"), required: false);
        return s;
    }

    /// <summary>
    /// Columns are key, user JSON, environment value and expected raw text. For net.lanPort the
    /// default 7777 gives way to 9000 from the user's file, and that to 9100 from the variable.
    /// Numbers are compared as text because GetRaw returns the stored string, and new.key shows
    /// that a user file may add keys the defaults lack.
    /// </summary>
    [Theory]
    [InlineData("net.lanPort", null, null, "7777")]
    [InlineData("net.lanPort", """{ "net.lanPort": 9000 }""", null, "9000")]
    [InlineData("net.lanPort", """{ "net.lanPort": 9000 }""", "9100", "9100")]
    [InlineData("net.lanPort", null, "9100", "9100")]
    [InlineData("net.relayHost", """{ "net.lanPort": 9000 }""", null, "127.0.0.1")] // untouched keys keep the default
    [InlineData("ads.rewardId", """{ "ads.rewardId": "mine" }""", null, "mine")]
    [InlineData("new.key", """{ "new.key": "added" }""", null, "added")]
    public void the_user_file_overrides_the_defaults_and_the_environment_overrides_both(string key, string? user, string? envValue, string expected)
    {
        var env = envValue == null ? null : new Dictionary<string, string> { [Settings.EnvironmentName(key)] = envValue };
        var s = Layered(env, user);
        Assert.Equal(expected, s.GetRaw(key));
    }

    /// <summary>
    /// These cases pin the spelling itself, which the layering tests can't do because they obtain
    /// the name from EnvironmentName. Dots and hyphens both become underscores: ads.reward-id turns
    /// into TANKLANES_ADS_REWARD_ID.
    /// </summary>
    [Theory]
    [InlineData("net.lanPort", "TANKLANES_NET_LANPORT")]
    [InlineData("ads.reward-id", "TANKLANES_ADS_REWARD_ID")]
    [InlineData("relay.key", "TANKLANES_RELAY_KEY")]
    public void environment_names_are_the_key_in_upper_case_with_underscores(string key, string expected) =>
        Assert.Equal(expected, Settings.EnvironmentName(key));

    /// <summary>
    /// Covers truncated JSON, valid JSON whose root is an array, and plain text. In each case
    /// loading must not throw, and the port must still read 7777 from the defaults loaded before
    /// it.
    /// </summary>
    [Theory]
    [InlineData("""{ "net.lanPort": 9000 """)] // cut short
    [InlineData("""[1, 2, 3]""")] // not an object
    [InlineData("not json at all")]
    public void a_broken_user_file_is_ignored_and_the_defaults_stand(string user)
    {
        var s = Layered(user: user);
        Assert.Equal(7777, s.GetInt("net.lanPort"));
    }

    /// <summary>
    /// With required: true the two failures stay distinguishable: a missing file gives
    /// FileNotFoundException, an unreadable one InvalidDataException. Assert.Throws accepts the
    /// exact type only, so throwing a subclass would fail here.
    /// </summary>
    [Fact]
    public void a_missing_or_broken_shipped_file_is_an_error()
    {
        var s = new Settings(_ => null);
        Assert.Throws<FileNotFoundException>(() => s.LoadFile(Path.Combine(dir, "none.json"), required: true));
        Assert.Throws<InvalidDataException>(() => s.LoadFile(Write("bad.json", "{ nope"), required: true));
    }

    [Fact]
    public void typed_reads_parse_invariantly_and_fall_back_when_absent_or_malformed()
    {
        // The culture is swapped because a culture-sensitive parse would go unnoticed on an
        // English machine. Under de-DE the dot is a group separator, so "1.5" would be read as 15
        // rather than 1.5.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // decimal comma
        try
        {
            var s = Layered(new Dictionary<string, string> { ["TANKLANES_NET_RELAYHOST"] = "relay.example" });
            Assert.Equal(1.5f, s.GetFloat("game.speed"));
            Assert.Equal(7777, s.GetInt("net.lanPort"));
            Assert.Equal(7777L, s.GetLong("net.lanPort"));
            Assert.Equal(7777UL, s.GetULong("net.lanPort"));
            Assert.Equal(5, s.GetInt("missing", 5));
            // The key exists, but its text "relay.example" doesn't parse as an integer, so the
            // caller's fallback of 3 is returned instead of an exception.
            Assert.Equal(3, s.GetInt("net.relayHost", 3)); // not a number
            Assert.Equal("relay.example", s.GetString("net.relayHost"));
            Assert.Equal("fallback", s.GetString("missing", "fallback"));
            Assert.True(s.Has("ads.rewardId"));
            Assert.False(s.Has("missing"));
        }
        finally
        {
            // Restored even when an assertion fails, so that code running later in the same
            // context doesn't inherit the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Each recognised word is paired with the opposite fallback, so a getter that simply returned
    /// the fallback would fail. "yes" is tried with both fallbacks to show that the result follows
    /// the fallback and not the word.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("TRUE", false, true)]
    [InlineData("1", false, true)]
    [InlineData("false", true, false)]
    [InlineData("0", true, false)]
    [InlineData("yes", true, true)] // unknown words keep the fallback
    [InlineData("yes", false, false)]
    public void booleans_read_true_false_one_zero(string raw, bool fallback, bool expected)
    {
        var s = new Settings(_ => null);
        s.Set("flag", raw);
        Assert.Equal(expected, s.GetBool("flag", fallback));
    }

    [Fact]
    public void a_json_boolean_reads_as_a_boolean()
    {
        // The shipped default for this key is false, so a true result can only come from the
        // user's JSON literal.
        var s = Layered(user: """{ "debug.enabled": true }""");
        Assert.True(s.GetBool("debug.enabled"));
    }

    /// <summary>
    /// The source must follow the layer that won: with both a user file and a variable present, the
    /// variable is named. A key that no layer defines has no source, hence null.
    /// </summary>
    [Theory]
    [InlineData("net.lanPort", null, null, "defaults.json")]
    [InlineData("net.lanPort", """{ "net.lanPort": 9000 }""", null, "user.json")]
    [InlineData("net.lanPort", """{ "net.lanPort": 9000 }""", "9100", "the variable TANKLANES_NET_LANPORT")]
    [InlineData("no.such.key", null, null, null)]
    public void a_value_knows_where_it_came_from_for_error_messages(string key, string? user, string? envValue, string? expected)
    {
        var env = envValue == null ? null : new Dictionary<string, string> { [Settings.EnvironmentName(key)] = envValue };
        var s = Layered(env, user);
        var source = s.SourceOf(key);
        // The expected column holds a bare file name since the folder is random per test; the full
        // path is put together here.
        if (expected == null) Assert.Null(source);
        else if (expected.EndsWith(".json", StringComparison.Ordinal)) Assert.Equal("the file " + Path.Combine(dir, expected), source);
        else Assert.Equal(expected, source);

        // Overwriting the value in code must also clear the remembered file, otherwise an error
        // message would blame a file that no longer supplies the value. The assertion is limited
        // to cases without a variable.
        s.Set(key, "1");   // set in code: no file or variable to name
        if (envValue == null) Assert.Null(s.SourceOf(key));
    }
}
