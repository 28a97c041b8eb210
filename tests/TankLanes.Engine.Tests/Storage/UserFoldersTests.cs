/*
 * Checks which folders UserFolders picks for configuration and for state. The cases pass in a
 * lookup function built from a few name and value pairs, so the variables of the real machine play
 * no part. One test sets a static override instead, which is shared by the whole process; that is
 * why the class sits in a collection that doesn't run in parallel with others and why the old
 * value is put back afterwards.
 */
using TankLanes.Engine.Storage;
using Xunit;

namespace TankLanes.Engine.Tests.Storage;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UserFoldersCollection
{
    // The profile-folder override is process-wide; tests that set it run alone.
    public const string Name = "user folders";
}

[Collection(UserFoldersCollection.Name)]
public class UserFoldersTests
{
    /// <summary>
    /// Turns the pairs into a lookup that answers null for a name not listed. ToDictionary throws
    /// on a repeated name, so a case can't set the same variable twice.
    /// </summary>
    private static Func<string, string?> Env(params (string key, string value)[] vars)
    {
        var d = vars.ToDictionary(v => v.key, v => v.value);
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    /// <summary>
    /// TANKLANES_HOME is used exactly as given, while an XDG folder gets "/tanklanes" appended. An
    /// empty or relative XDG value counts as unset, and the path falls back to .config under HOME.
    /// </summary>
    public static TheoryData<string[], string> ConfigCases => new()
    {
        { new[] { "HOME=/home/pat" }, "/home/pat/.config/tanklanes" },
        { new[] { "HOME=/home/pat", "XDG_CONFIG_HOME=/cfg" }, "/cfg/tanklanes" },
        { new[] { "HOME=/home/pat", "XDG_CONFIG_HOME=relative/cfg" }, "/home/pat/.config/tanklanes" }, // relative: ignored
        { new[] { "HOME=/home/pat", "XDG_CONFIG_HOME=" }, "/home/pat/.config/tanklanes" },
        { new[] { "HOME=/home/pat", "XDG_CONFIG_HOME=/cfg", "TANKLANES_HOME=/games/tl" }, "/games/tl" },
    };

    [Theory]
    [MemberData(nameof(ConfigCases))]
    public void the_config_folder_follows_tanklanes_home_then_xdg_then_home(string[] vars, string expected)
    {
        // Splits at the first equals sign, so "HOME=/home/pat" becomes HOME and /home/pat, and
        // "XDG_CONFIG_HOME=" yields an empty value rather than a missing one. An entry without an
        // equals sign would throw.
        var env = Env(vars.Select(v => (v[..v.IndexOf('=')], v[(v.IndexOf('=') + 1)..])).ToArray());
        Assert.Equal(expected, UserFolders.ConfigFolder(env));
    }

    public static TheoryData<string[], string> StateCases => new()
    {
        { new[] { "HOME=/home/pat" }, "/home/pat/.local/state/tanklanes" },
        { new[] { "HOME=/home/pat", "XDG_STATE_HOME=/state" }, "/state/tanklanes" },
        { new[] { "HOME=/home/pat", "XDG_STATE_HOME=state" }, "/home/pat/.local/state/tanklanes" },
        { new[] { "HOME=/home/pat", "TANKLANES_HOME=/games/tl" }, "/home/pat/.local/state/tanklanes" }, // only the config moves
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void the_state_folder_follows_xdg_then_home(string[] vars, string expected)
    {
        var env = Env(vars.Select(v => (v[..v.IndexOf('=')], v[(v.IndexOf('=') + 1)..])).ToArray());
        Assert.Equal(expected, UserFolders.StateFolder(env));
    }

    /// <summary>
    /// The lookup sets both TANKLANES_HOME and XDG_CONFIG_HOME, so the result shows the override
    /// beating the strongest variable as well as the weaker one.
    /// </summary>
    [Fact]
    public void an_explicit_profile_folder_wins_over_every_variable()
    {
        var previous = UserFolders.ProfileDirOverride;
        try
        {
            UserFolders.ProfileDirOverride = "/explicit/profile";
            Assert.Equal("/explicit/profile", UserFolders.ConfigFolder(Env(("TANKLANES_HOME", "/games/tl"), ("XDG_CONFIG_HOME", "/cfg"))));
        }
        finally
        {
            // Without this step the override would leak into the other tests of the process, and
            // their config folder would come out as /explicit/profile.
            UserFolders.ProfileDirOverride = previous;
        }
    }
}
