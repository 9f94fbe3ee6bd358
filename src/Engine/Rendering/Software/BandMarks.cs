namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// Per band of rows (see <see cref="DrawnSize"/>), whether a stage had anything there this frame,
/// and last frame. A stage works the bands marked either time (one dark now is cleared back to
/// black) and leaves the rest: they still hold the black they were given, so a dark sky costs next
/// to nothing. The stage that marks them owns them; the others read them.
/// </summary>
internal sealed class BandMarks
{
    private bool[] _now = [], _before = [];

    public int Count => _now.Length;

    /// <summary>Marks for <paramref name="bands"/> bands, none set now or last frame.</summary>
    public void Resize(int bands)
    {
        _now = new bool[bands];
        _before = new bool[bands];
    }

    /// <summary>Starts a frame: this frame's marks become last frame's, and none is set.</summary>
    public void Turn()
    {
        (_now, _before) = (_before, _now);
        Array.Clear(_now);
    }

    public void Set(int band, bool value) => _now[band] = value;

    public bool Now(int band) => _now[band];

    public bool Either(int band) => _now[band] || _before[band];

    /// <summary>Whether any band is marked, now or last frame: with none, a stage has nothing to do anywhere.</summary>
    public bool AnyEither => Array.IndexOf(_now, true) >= 0 || Array.IndexOf(_before, true) >= 0;
}
