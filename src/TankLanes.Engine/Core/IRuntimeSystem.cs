namespace TankLanes.Engine.Core;

/// <summary>
/// A runtime-wide system (physics, navigation, tweens, the network, drawing) added to one or more
/// <see cref="FramePhase"/>s with <see cref="GameRuntime.AddSystem"/>. In the fixed-step phases both
/// times are the fixed step.
/// </summary>
public interface IRuntimeSystem
{
    void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime);
}
