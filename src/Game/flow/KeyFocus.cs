using Fireworks.Engine.Scene;

namespace Fireworks.Game.Flow;

/// <summary>
/// Who has the keyboard besides the screens' own shortcuts: an open dialog, a panel being worked
/// in. While anything holds it, the shortcuts of the menu and the game screen (Space, Delete, the
/// arrows, Enter, R, F1) stay off, and Escape goes to the latest holder instead of leaving the
/// screen. Holders stack: a question over a dialog gets Escape first. A holder that is destroyed
/// lets go by itself.
/// </summary>
public static class KeyFocus
{
    private sealed record Hold(Behaviour Owner, Action OnEscape);

    private static readonly List<Hold> Holds = new();
    private static readonly HashSet<string> Taken = new();
    private static long _takenInStep = -1;

    static KeyFocus() => Singletons.Register(typeof(KeyFocus), () =>
    {
        Holds.Clear();
        Taken.Clear();
        _takenInStep = -1;
    });

    /// <summary>Something holds the keyboard now.</summary>
    public static bool Held
    {
        get
        {
            Holds.RemoveAll(h => h.Owner == null);
            return Holds.Count > 0;
        }
    }

    /// <summary><paramref name="owner"/> takes the keyboard until it lets go; Escape calls <paramref name="onEscape"/> meanwhile. Taking it again moves it on top.</summary>
    public static void Take(Behaviour owner, Action onEscape)
    {
        Holds.RemoveAll(h => ReferenceEquals(h.Owner, owner));
        Holds.Add(new Hold(owner, onEscape));
    }

    public static void Release(Behaviour owner) => Holds.RemoveAll(h => ReferenceEquals(h.Owner, owner));

    /// <summary><paramref name="owner"/> holds the keyboard and nothing took it after: keys are its own.</summary>
    public static bool IsTop(Behaviour owner) => Held && ReferenceEquals(Holds[^1].Owner, owner);

    /// <summary>A press of <paramref name="key"/> in this step has been acted on (an Enter that ended typing): nothing else acts on it.</summary>
    public static void TakeKey(World world, string key)
    {
        if (_takenInStep != world.Time.FrameCount)
        {
            Taken.Clear();
            _takenInStep = world.Time.FrameCount;
        }
        Taken.Add(key);
    }

    /// <summary>A press of <paramref name="key"/> in this step that nothing has acted on yet.</summary>
    public static bool KeyFree(World world, string key) =>
        world.Input.WasKeyPressed(key) && !(_takenInStep == world.Time.FrameCount && Taken.Contains(key));

    /// <summary>Hands an Escape press to the latest holder; false when nothing holds the keyboard.</summary>
    public static bool Escape()
    {
        if (!Held) return false;
        Holds[^1].OnEscape();
        return true;
    }
}
