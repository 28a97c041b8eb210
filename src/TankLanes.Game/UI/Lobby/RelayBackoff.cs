namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// When the lobby may try the relay again: at once the first time, then after a pause that doubles from
/// <see cref="First"/> up to <see cref="Max"/> seconds while the link stays down. A working link starts over.
/// </summary>
public sealed class RelayBackoff
{
    public const float First = 2f, Max = 32f;

    private float delay = First;
    private float nextAt;
    private bool waiting;

    /// <summary>The pause before the try after next, in seconds.</summary>
    public float Delay => delay;

    /// <summary>Tries since the link last worked.</summary>
    public int Tries { get; private set; }

    /// <summary>The link works (or the player chose the relay again): the next loss starts from the first pause.</summary>
    public void Reset()
    {
        waiting = false;
        delay = First;
        Tries = 0;
    }

    /// <summary>The link was lost at <paramref name="now"/>: no try before the current pause has passed.</summary>
    public void Lost(float now)
    {
        waiting = true;
        nextAt = now + delay;
    }

    /// <summary>Whether to try now; a try moves the next one a doubled pause away.</summary>
    public bool TryNow(float now)
    {
        if (waiting && now < nextAt) return false;
        waiting = true;
        nextAt = now + delay;
        delay = MathF.Min(Max, delay * 2);
        Tries++;
        return true;
    }
}
