/*
 * Sorts colour keys by time once, then blends between the two keys around t, holding the end
 * colours outside them.
 */
namespace Fireworks.Engine.Rendering;

/// <summary>A colour that changes along t in [0, 1]: colour keys interpolated linearly; immutable once built.</summary>
public sealed class ColorGradient
{
    private readonly (float time, Color color)[] _keys;

    public ColorGradient(IEnumerable<(float time, Color color)> keys)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
        // Evaluate indexes the first key unchecked, so there must be one.
        if (_keys.Length == 0) _keys = new[] { (0f, Color.White) };
    }

    /// <summary>
    /// Three colours land at 0, 0.5 and 1; a single one sits at 0, avoiding 0 / 0.
    /// </summary>
    public ColorGradient(params Color[] evenlySpaced)
        : this(evenlySpaced.Select((c, i) => (evenlySpaced.Length == 1 ? 0f : i / (float)(evenlySpaced.Length - 1), c)))
    {
    }

    public IReadOnlyList<(float time, Color color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].time) return _keys[0].color;
        for (int i = 1; i < _keys.Length; i++)
        {
            // With two keys at 0.5, t = 0.5 yields the first one's colour and anything above
            // starts from the second.
            if (t > _keys[i].time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            float span = t1 - t0;
            return span <= 0f ? c1 : Color.Lerp(c0, c1, (t - t0) / span);
        }
        return _keys[^1].color;
    }
}
