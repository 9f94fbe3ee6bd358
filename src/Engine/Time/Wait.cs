namespace Fireworks.Engine.Time;

/// <summary>What a timed sequence yields to pause: a number of game seconds or real seconds.</summary>
public abstract record Wait(float Seconds)
{
    /// <summary>Waits game seconds; stands still while the time scale is 0.</summary>
    public static Wait GameSeconds(float seconds) => new GameWait(seconds);

    /// <summary>Waits real seconds, ignoring the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);
}

public sealed record GameWait(float Seconds) : Wait(Seconds);

public sealed record RealWait(float Seconds) : Wait(Seconds);
