namespace TankLanes.Engine.Core;

/// <summary>
/// The parts of one frame, run by <see cref="GameRuntime.Frame"/> in the order they are listed here:
/// network receive; then once per fixed step owed (see <see cref="GameRuntime.MaxFixedStepsPerFrame"/>)
/// components' FixedUpdate, navigation, physics, contact calls; then Update, scheduler, tweens,
/// network send, LateUpdate, destroys, drawing. In a phase that calls components (FixedUpdate,
/// Update, LateUpdate) they go first, then the systems added to the phase, in the order they were added.
/// </summary>
public enum FramePhase
{
    NetworkReceive,
    FixedComponents,
    Navigation,
    Physics,
    Contacts,
    Update,
    Scheduler,
    Tweens,
    NetworkSend,
    LateUpdate,
    Destroys,
    Drawing,
}
