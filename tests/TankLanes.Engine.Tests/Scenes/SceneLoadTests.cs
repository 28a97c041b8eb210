/*
 * Checks the scene list of a runtime: builders registered by name, loads that wait for the end of
 * the frame, and what becomes of the old scene's objects and timers. WithScenes registers two
 * builders that note their names in a shared list and create one object each. LoadNow puts the
 * first scene in place, a later LoadScene only files a request, and the next Frame carries it out.
 * Objects passed to DontDestroyOnLoad leave their scene and so outlive these loads.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Scenes;

/// <summary>Scenes built in code, loaded by name at the end of a frame; objects kept across loads.</summary>
public class SceneLoadTests
{
    /// <summary>
    /// The caller owns the list, to which a builder adds its scene's name when it runs; that shows
    /// which scenes were built and in what order.
    /// </summary>
    private static GameRuntime WithScenes(List<string> built)
    {
        var rt = TestRuntime.Create();
        rt.Scenes.Register("UIScene", r =>
        {
            built.Add("UIScene");
            new GameObject("StartUI", r);
        });
        rt.Scenes.Register("BattleScene", r =>
        {
            built.Add("BattleScene");
            new GameObject("battleUI"); // made without naming the runtime: joins the loading one
        });
        return rt;
    }

    [Fact]
    public void a_scene_load_waits_for_the_end_of_the_frame_then_replaces_the_scene_objects()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        // LoadNow builds the scene on the spot, without a frame, so the object can be found on the
        // next line.
        rt.Scenes.LoadNow("UIScene");
        var menu = rt.Find("StartUI")!;
        var log = new List<string>();
        var probe = menu.AddComponent(new Probe(log, "menu"));
        // One frame runs first and its lines are thrown away, so the log below holds just the
        // frame that asks for the load.
        rt.Frame(0.02f);
        log.Clear();

        probe.OnUpdateDo = p =>
        {
            // The callback removes itself first, so the load is asked for once even if the probe
            // were updated again.
            p.OnUpdateDo = null;
            p.runtime.Scenes.LoadScene("BattleScene");
        };
        string? loadedEvent = null;
        rt.Scenes.SceneLoaded += n => loadedEvent = n;
        rt.Frame(0.02f);

        // The old scene finished its frame before it was torn down.
        Assert.Equal(new[] { "menu.FixedUpdate", "menu.Update", "menu.LateUpdate", "menu.OnDisable", "menu.OnDestroy" }, log);
        Assert.True(menu.IsDestroyed);
        Assert.Equal("BattleScene", rt.Scenes.ActiveScene);
        Assert.Equal("BattleScene", loadedEvent);
        var battle = rt.Find("battleUI");
        Assert.NotNull(battle);
        Assert.Same(rt, battle!.runtime);
        Assert.Equal("BattleScene", battle.sceneName);
        Assert.Equal(new[] { "UIScene", "BattleScene" }, built);
    }

    [Fact]
    public void objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadNow("UIScene");
        var network = new GameObject("Network");
        var music = network.Child("music");
        var log = new List<string>();
        var probe = music.AddComponent(new Probe(log, "music"));
        // Marking the root is enough: the child goes along with it. A kept object belongs to no
        // scene, so its sceneName turns null.
        rt.DontDestroyOnLoad(network);
        Assert.Null(network.sceneName);

        // The loads go away from UIScene and back, so a StartUI left over from the first visit
        // would show up as a second copy below.
        rt.LoadScene("BattleScene");
        rt.Frame(0.02f);
        rt.LoadScene("UIScene");
        rt.Frame(0.02f);

        Assert.False(network.IsDestroyed);
        Assert.False(music.IsDestroyed);
        Assert.Same(network, rt.Find("Network"));
        Assert.DoesNotContain("music.OnDestroy", log);
        Assert.True(probe.Updates >= 2);
        Assert.Single(rt.Objects, o => o.name == "StartUI"); // the old copy went with its scene
    }

    [Fact]
    public void a_scene_s_objects_join_its_own_runtime_even_when_another_was_made_since()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        // This later runtime is the trap: the BattleScene builder names no runtime, so its object
        // must join the one that is loading and not the newest.
        using var other = TestRuntime.Create();
        rt.Scenes.LoadNow("BattleScene");
        var battle = rt.Find("battleUI");
        Assert.NotNull(battle);
        Assert.Same(rt, battle!.runtime);
        Assert.Null(other.Find("battleUI"));
    }

    [Fact]
    public void loading_an_unknown_scene_keeps_the_current_one()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadNow("UIScene");
        rt.LoadScene("NoSuchScene");
        // The request is dealt with at the end of a frame, so without this one the assertions
        // would pass before the unknown name was even looked up.
        rt.Frame(0.02f);
        Assert.Equal("UIScene", rt.Scenes.ActiveScene);
        Assert.NotNull(rt.Find("StartUI"));
    }

    [Fact]
    public void a_delayed_destroy_of_a_scene_object_does_not_outlive_the_scene()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadNow("UIScene");
        var menu = rt.Find("StartUI")!;
        // The delay of 10 s is far longer than the one frame of 0.02 s before the load, so it is
        // the scene change that destroys the object.
        rt.Destroy(menu, 10f);
        rt.LoadScene("BattleScene");
        rt.Frame(0.02f);
        Assert.True(menu.IsDestroyed);
        // No assertion follows. The test passes if these frames run without an exception, with the
        // object of the delayed destroy already gone.
        rt.Frames(10);
    }

    [Fact]
    public void timers_of_scene_objects_stop_with_the_scene_but_kept_ones_go_on()
    {
        var built = new List<string>();
        using var rt = WithScenes(built);
        rt.Scenes.LoadNow("UIScene");
        var menu = rt.Find("StartUI")!.AddComponent<Passive>();
        var keeper = new GameObject("Network");
        rt.DontDestroyOnLoad(keeper);
        var kept = keeper.AddComponent<Passive>();
        int menuCalls = 0, keptCalls = 0;
        menu.InvokeRepeating("Tick", () => menuCalls++, 0.1f, 0.1f);
        kept.InvokeRepeating("Tick", () => keptCalls++, 0.1f, 0.1f);
        // The load comes at the end of the first 0.02 s, before either timer's first call at 0.1
        // s. The menu's count must therefore stay at 0.
        rt.LoadScene("BattleScene");
        rt.Frame(0.02f);
        rt.Frames(50);
        Assert.Equal(0, menuCalls);
        // Calls fall at 0.1 s, 0.2 s and so on up to 1.0 s, which makes ten; the load neither
        // stopped nor restarted the timer.
        Assert.Equal(10, keptCalls);
    }
}
