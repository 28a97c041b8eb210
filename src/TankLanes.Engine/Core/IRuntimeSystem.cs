namespace TankLanes.Engine.Core;

/// <summary>A runtime-wide system stepped with the fixed physics step (physics, navigation).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>A runtime-wide system stepped once per frame after the components' Update (tweens, network polling).</summary>
public interface IFrameSystem
{
    void FrameUpdate(float deltaTime, float unscaledDeltaTime);
}
