/*
 * Follows one component on a headless platform from being added to being destroyed. The nested
 * Probe records its own callbacks in Calls, which is cleared between the two frames so that each
 * list covers a single stage.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

public class SmokeLifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void start_runs_before_first_step_and_destroy_waits_for_frame_end()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var go = new GameObject("probe");
        var p = go.AddComponent<Probe>();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update" }, p.Calls);
        p.Calls.Clear();
        // Destroy only requests the removal. The object still gets its FixedUpdate and Update in
        // the next frame, and OnDisable and OnDestroy follow at the end of it.
        rt.Destroy(go);
        Assert.False(go.IsDestroyed);
        rt.Frame(0.02f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "FixedUpdate", "Update", "OnDisable", "OnDestroy" }, p.Calls);
    }
}
