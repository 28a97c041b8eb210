using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.Scenes;

/// <summary>
/// Scenes built in code, registered by name. Loading one (always at the end of a frame) destroys
/// every object not kept across loads, then runs the new scene's builder.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<GameRuntime>> builders = new(StringComparer.Ordinal);
    private readonly GameRuntime runtime;

    public SceneManager(GameRuntime runtime) { this.runtime = runtime; }

    /// <summary>Name of the scene loaded last (null before the first load).</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene's builder has run, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised just before the active scene's objects are destroyed for another scene, with the leaving scene's name.</summary>
    public event Action<string>? SceneUnloading;

    public void Register(string name, Action<GameRuntime> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Queues the load for the end of this frame.</summary>
    public void LoadScene(string name) => runtime.LoadScene(name);

    internal void Apply(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"scene '{name}' is not registered; staying in '{ActiveScene}'");
            return;
        }
        if (ActiveScene is { } leaving) SceneUnloading?.Invoke(leaving);
        runtime.DestroySceneObjects();
        ActiveScene = name;
        Log.Info($"scene '{name}' loading");
        // The builder's objects must join this runtime even when another one was made current since.
        runtime.MakeCurrent();
        build(runtime);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    public void LoadNow(string name) => Apply(name);
}
