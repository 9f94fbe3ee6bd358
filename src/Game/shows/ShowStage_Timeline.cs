using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>A cue of the timeline: light this placed firework so many seconds after the show opens.</summary>
public readonly record struct Cue(float At, Pyrotechnics Item);

// Editing the timeline and playing the show from any moment of it.
public sealed partial class ShowStage
{
    /// <summary>The timeline's cues in time order, those that have lit their firework included.</summary>
    public IEnumerable<Cue> Cues => _cues.Where(c => c.item != null).Select(c => new Cue(c.at, c.item));

    /// <summary>The placed firework at <paramref name="index"/> of the show (as <see cref="Capture"/> numbers them); none past the end.</summary>
    public Pyrotechnics? FireworkAt(int index) => Fireworks.ElementAtOrDefault(index);

    /// <summary>
    /// Puts <paramref name="cues"/> in place of the timeline's. Cues earlier than the moment the show
    /// stands at do not fire any more; to see the show with them, play it from a moment (<see cref="PlayFrom"/>).
    /// </summary>
    public void SetCues(IEnumerable<Cue> cues)
    {
        _cues.Clear();
        _cues.AddRange(cues.Where(c => c.Item != null && float.IsFinite(c.At) && c.At >= 0).OrderBy(c => c.At).Select(c => (c.At, c.Item)));
        double now = ShowTime;
        _nextCue = _cues.FindIndex(c => c.at > now - 1e-6);
        if (_nextCue < 0) _nextCue = _cues.Count;
    }

    /// <summary>
    /// Sets the show up afresh, as it stands (fireworks, fuses, cues, music), and brings it to
    /// <paramref name="seconds"/> by running ahead from its start, unseen and unheard, once this
    /// step is over: the field then shows that moment exactly as playing from the start would.
    /// </summary>
    public void PlayFrom(double seconds)
    {
        var show = Capture();
        SetUp(show);
        if (seconds > 0) LiveWorld.RunAhead(seconds);
    }
}
