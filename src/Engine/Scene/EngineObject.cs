namespace Fireworks.Engine.Scene;

/// <summary>
/// Base of everything that lives in the scene. Once destroyed (at the end of the frame in which
/// destruction was asked for) it compares equal to null. The null-propagating operators
/// (<c>?.</c>, <c>??</c>, <c>is null</c>) bypass that overload: test engine objects with
/// <c>!= null</c> or as a bool instead.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
