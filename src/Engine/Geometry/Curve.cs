namespace Fireworks.Engine.Geometry;

/// <summary>
/// A number that changes along t: keys joined by straight lines, flat before the first key and
/// after the last. Immutable once built, so templates and their copies can share one.
/// </summary>
public sealed class Curve
{
    private readonly (float time, float value)[] _keys;

    public Curve(IEnumerable<(float time, float value)> keys)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
    }

    /// <summary>Values at evenly spaced times from 0 to 1.</summary>
    public Curve(params float[] evenlySpaced)
        : this(evenlySpaced.Select((v, i) => (evenlySpaced.Length == 1 ? 0f : i / (float)(evenlySpaced.Length - 1), v)))
    {
    }

    public static Curve Constant(float value) => new(new[] { (0f, value) });

    public IReadOnlyList<(float time, float value)> Keys => _keys;

    public float Evaluate(float t)
    {
        if (t <= _keys[0].time) return _keys[0].value;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t > _keys[i].time) continue;
            var (t0, v0) = _keys[i - 1];
            var (t1, v1) = _keys[i];
            float span = t1 - t0;
            return span <= 0f ? v1 : v0 + (v1 - v0) * ((t - t0) / span);
        }
        return _keys[^1].value;
    }
}
