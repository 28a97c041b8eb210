namespace TankLanes.Engine.Core;

/// <summary>Something that can be destroyed: listeners and timers bound to it stop once it is gone.</summary>
public interface IOwnerLifetime
{
    bool IsAlive { get; }
}
