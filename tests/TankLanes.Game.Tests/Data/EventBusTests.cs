/*
 * Checks the named events of DataManager: AddEventListener registers a handler, DispatchEvent runs
 * the handlers of a name in order, and RemoveEventListener takes them out. A handler belongs to an
 * owner, given explicitly or found through the handler itself, and is skipped once that owner is
 * no longer alive. The handlers write into the shared calls list, so its content shows who ran and
 * in what order. The last test ties the events to Save, which dispatches before it writes.
 */
using TankLanes.Engine.Core;
using TankLanes.Game.Data;
using Xunit;

namespace TankLanes.Game.Tests.Data;

public sealed class EventBusTests : IDisposable
{
    private readonly DataFixture fx = new();
    private readonly DataManager dm;
    private readonly List<string> calls = new();

    public EventBusTests() => dm = fx.Create();

    public void Dispose() => fx.Dispose();

    /// <summary>A screen: an object that can be destroyed, with handlers of its own.</summary>
    private sealed class Screen : IOwnerLifetime
    {
        private readonly List<string> calls;
        private readonly string name;
        public Screen(List<string> calls, string name) { this.calls = calls; this.name = name; }
        /// <summary>
        /// Tests set this to false to play the destruction of a screen. Where no owner is passed,
        /// the delegate made from OnRefresh is the bus's only link to this object.
        /// </summary>
        public bool IsAlive { get; set; } = true;
        public void OnRefresh() => calls.Add(name);
    }

    [Fact]
    public void listeners_run_in_the_order_added_and_twice_when_added_twice()
    {
        var a = new Screen(calls, "a");
        var b = new Screen(calls, "b");
        dm.AddEventListener(GameEvents.ResearchChange, a.OnRefresh);
        dm.AddEventListener(GameEvents.ResearchChange, b.OnRefresh);
        dm.AddEventListener(GameEvents.ResearchChange, a.OnRefresh);

        dm.DispatchEvent(GameEvents.ResearchChange);

        Assert.Equal(new[] { "a", "b", "a" }, calls);
    }

    [Fact]
    public void removing_takes_out_every_registration_and_the_name_stays_known()
    {
        var a = new Screen(calls, "a");
        var b = new Screen(calls, "b");
        dm.AddEventListener(GameEvents.RefreshUI, a.OnRefresh);
        dm.AddEventListener(GameEvents.RefreshUI, b.OnRefresh);
        dm.AddEventListener(GameEvents.RefreshUI, a.OnRefresh);

        // Writing a.OnRefresh creates a new delegate each time, so the match has to be on target
        // and method, not on reference. One call removes both registrations of a.
        dm.RemoveEventListener(GameEvents.RefreshUI, a.OnRefresh);
        dm.DispatchEvent(GameEvents.RefreshUI);
        Assert.Equal(new[] { "b" }, calls);

        dm.RemoveEventListener(GameEvents.RefreshUI, b.OnRefresh);
        calls.Clear();
        dm.DispatchEvent(GameEvents.RefreshUI);
        Assert.Empty(calls);
        // The name keeps its entry in funcDict even after its last listener has gone.
        Assert.True(dm.funcDict.ContainsKey(GameEvents.RefreshUI));
    }

    [Fact]
    public void a_listener_whose_owner_was_destroyed_is_skipped()
    {
        var list = new Screen(calls, "garage list");
        var bar = new Screen(calls, "money bar");
        dm.AddEventListener(GameEvents.ResearchChange, list.OnRefresh);
        dm.AddEventListener(GameEvents.ResearchChange, bar.OnRefresh);

        list.IsAlive = false;
        dm.DispatchEvent(GameEvents.ResearchChange);
        // The second dispatch shows that the dead listener stays silent and the live one keeps its
        // registration.
        dm.DispatchEvent(GameEvents.ResearchChange);

        Assert.Equal(new[] { "money bar", "money bar" }, calls);
    }

    /// <summary>
    /// The owner is part of a registration's identity, so removing the handler for owner1 leaves
    /// the one for owner2 in place. The explicit owner also decides whether the handler runs: once
    /// owner2 is dead nothing is called, although the screen that holds the handler is still alive.
    /// </summary>
    [Fact]
    public void the_same_handler_under_another_owner_is_another_listener()
    {
        var owner1 = new Screen(calls, "1");
        var owner2 = new Screen(calls, "2");
        var shared = new Screen(calls, "shared");
        dm.AddEventListener(GameEvents.RefreshUpgradeInfo, owner1, shared.OnRefresh);
        dm.AddEventListener(GameEvents.RefreshUpgradeInfo, owner2, shared.OnRefresh);

        dm.RemoveEventListener(GameEvents.RefreshUpgradeInfo, owner1, shared.OnRefresh);
        owner1.IsAlive = false;
        dm.DispatchEvent(GameEvents.RefreshUpgradeInfo);
        Assert.Equal(new[] { "shared" }, calls);

        owner2.IsAlive = false;
        dm.DispatchEvent(GameEvents.RefreshUpgradeInfo);
        Assert.Single(calls);
    }

    [Fact]
    public void unknown_names_and_unregistered_listeners_are_ignored()
    {
        var a = new Screen(calls, "a");
        dm.DispatchEvent("NobodyListens");
        dm.RemoveEventListener("NobodyListens", a.OnRefresh);
        dm.AddEventListener(GameEvents.GarageItemChange, a.OnRefresh);
        // This is the same method on a different screen, so it matches nothing and the
        // registration of a stays.
        dm.RemoveEventListener(GameEvents.GarageItemChange, new Screen(calls, "other").OnRefresh);
        dm.DispatchEvent(GameEvents.GarageItemChange);
        Assert.Equal(new[] { "a" }, calls);
        Assert.False(dm.funcDict.ContainsKey("NobodyListens"));
    }

    [Fact]
    public void a_failing_listener_does_not_stop_the_others()
    {
        var a = new Screen(calls, "a");
        // The throwing listener is added first, so a call recorded by the second one proves that
        // the dispatch went on. The exception does not reach the caller either.
        dm.AddEventListener(GameEvents.RoomClientConnect, () => throw new InvalidOperationException("broken screen"));
        dm.AddEventListener(GameEvents.RoomClientConnect, a.OnRefresh);
        dm.DispatchEvent(GameEvents.RoomClientConnect);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void a_listener_added_or_removed_during_a_dispatch_takes_effect_from_the_next_one()
    {
        var late = new Screen(calls, "late");
        var first = new Screen(calls, "first");
        // In the first round this handler adds late and removes first, yet first still runs and
        // late does not, because the round keeps the listeners it started with. In the second
        // round it adds late once more, but that registration also has to wait, so late is
        // recorded only once.
        dm.AddEventListener(GameEvents.RefreshUI, () =>
        {
            calls.Add("adder");
            dm.AddEventListener(GameEvents.RefreshUI, late.OnRefresh);
            dm.RemoveEventListener(GameEvents.RefreshUI, first.OnRefresh);
        });
        dm.AddEventListener(GameEvents.RefreshUI, first.OnRefresh);

        dm.DispatchEvent(GameEvents.RefreshUI);

        Assert.Equal(new[] { "adder", "first" }, calls);
        calls.Clear();
        dm.DispatchEvent(GameEvents.RefreshUI);
        Assert.Equal(new[] { "adder", "late" }, calls);
    }

    [Fact]
    public void save_announces_the_change_before_writing()
    {
        string? storedDuringDispatch = null;
        dm.AddEventListener(GameEvents.SaveDataChange, () =>
        {
            // The fallback text is returned because the profile key is not in the file yet, which
            // proves that listeners run before the write. The coin value they set here is
            // therefore part of what gets saved.
            storedDuringDispatch = fx.OpenStore().GetString(DataManager.ProfileKey, "<nothing>");
            dm.storage.coin = 4321;
        });

        Assert.True(dm.Save());

        Assert.Equal("<nothing>", storedDuringDispatch);
        Assert.Equal(4321, fx.Create().storage.coin);
    }
}
