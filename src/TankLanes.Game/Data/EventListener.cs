using TankLanes.Engine.Core;

namespace TankLanes.Game.Data;

/// <summary>
/// One subscriber of the event bus: a handler and the object that owns it. Subscribing the same pair twice
/// counts once. A listener whose owner has been destroyed is skipped.
/// </summary>
public readonly struct EventListener : IEquatable<EventListener>
{
    public EventListener(IOwnerLifetime? owner, Action handler)
    {
        this.owner = owner;
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    /// <summary>A handler whose owner is the object it is a method of (a screen's own method), if any.</summary>
    public static EventListener Of(Action handler) => new(handler?.Target as IOwnerLifetime, handler!);

    public readonly IOwnerLifetime? owner;
    public readonly Action handler;

    /// <summary>False once the owner object no longer exists; a listener without owner is always live.</summary>
    public bool IsLive => owner == null || owner.IsAlive;

    public bool Equals(EventListener other) => ReferenceEquals(owner, other.owner) && Equals(handler, other.handler);
    public override bool Equals(object? obj) => obj is EventListener other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(owner, handler);
    public static bool operator ==(EventListener a, EventListener b) => a.Equals(b);
    public static bool operator !=(EventListener a, EventListener b) => !a.Equals(b);
}
