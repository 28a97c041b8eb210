using TankLanes.Engine.Core;

namespace TankLanes.Game.Net;

/// <summary>The multiplayer object that outlives scene loads; a second copy made by a later scene deletes itself.</summary>
public sealed class LANconnect : Component
{
    /// <summary>The surviving copy.</summary>
    public static LANconnect? instance;

    /// <summary>True when this copy came second and is on its way out.</summary>
    public bool isDuplicate { get; private set; }

    protected override void Awake()
    {
        // One per running game (tests run several devices in one process, each with its own runtime).
        if (instance != null && instance != this && instance.IsAlive && instance.runtime == runtime)
        {
            isDuplicate = true;
            runtime.Destroy(gameObject);
            return;
        }
        instance = this;
        runtime.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
