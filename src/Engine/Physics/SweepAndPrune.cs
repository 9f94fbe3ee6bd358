using System.Numerics;

namespace Fireworks.Engine.Physics;

/// <summary>
/// The broad phase of the trigger check: each volume's world-aligned bounds, sorted by their
/// lowest x, are swept once, so only volumes whose bounds overlap on all three axes reach the exact
/// test. A launch site of a thousand fireworks then costs a few thousand checks instead of half a
/// million. The order of the sweep is kept from frame to frame, so the sort of a still scene is one
/// pass.
/// </summary>
internal sealed class SweepAndPrune
{
    private Bounds[] _bounds = Array.Empty<Bounds>();
    private float[] _keys = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();
    private int _count;

    private readonly record struct Bounds(Vector3 Min, Vector3 Max);

    /// <summary>Adds to <paramref name="pairs"/> every pair (i &lt; j) of <paramref name="shapes"/> whose bounds overlap, in no set order.</summary>
    public void FindPairs(ReadOnlySpan<ColliderShape> shapes, List<(int, int)> pairs)
    {
        int count = shapes.Length;
        if (_bounds.Length < count)
        {
            _bounds = new Bounds[Math.Max(count, _bounds.Length * 2)];
            Array.Resize(ref _keys, _bounds.Length);
            Array.Resize(ref _order, _bounds.Length);
        }
        for (int i = 0; i < count; i++) _bounds[i] = BoundsOf(shapes[i]);
        if (count == _count) SortByMinX(count);
        else
        {
            // A changed set: its indices name other volumes now, so sort afresh.
            for (int i = 0; i < count; i++) (_order[i], _keys[i]) = (i, _bounds[i].Min.X);
            Array.Sort(_keys, _order, 0, count);
            _count = count;
        }

        for (int s = 0; s < count; s++)
        {
            int i = _order[s];
            ref readonly var a = ref _bounds[i];
            for (int t = s + 1; t < count; t++)
            {
                int j = _order[t];
                ref readonly var b = ref _bounds[j];
                if (b.Min.X > a.Max.X) break;
                if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z) continue;
                pairs.Add(i < j ? (i, j) : (j, i));
            }
        }
    }

    /// <summary>Insertion sort: nearly free when the order barely changed since the last frame.</summary>
    private void SortByMinX(int count)
    {
        for (int s = 1; s < count; s++)
        {
            int item = _order[s];
            float key = _bounds[item].Min.X;
            int t = s - 1;
            while (t >= 0 && _bounds[_order[t]].Min.X > key)
            {
                _order[t + 1] = _order[t];
                t--;
            }
            _order[t + 1] = item;
        }
    }

    private static Bounds BoundsOf(in ColliderShape shape)
    {
        if (shape.IsSphere)
        {
            var r = new Vector3(shape.Radius);
            return new Bounds(shape.Center - r, shape.Center + r);
        }
        var box = shape.Box;
        var h = box.HalfExtents;
        var reach = Vector3.Abs(box.AxisX) * h.X + Vector3.Abs(box.AxisY) * h.Y + Vector3.Abs(box.AxisZ) * h.Z;
        return new Bounds(box.Center - reach, box.Center + reach);
    }
}
