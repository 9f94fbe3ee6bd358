namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The rows of the finished image that may differ from the last frame's, for the renderer to
/// upload; the rest of the image is still black. The tone map sets them, the stretch carries them
/// to the image's rows, and the stars and the lake's reflection add theirs.
/// </summary>
internal sealed class ChangedRows
{
    public int First { get; private set; }
    public int Count { get; private set; }

    /// <summary>Rows [<paramref name="first"/>, <paramref name="end"/>), none when the end comes first.</summary>
    public void Set(int first, int end)
    {
        First = first;
        Count = Math.Max(0, end - first);
    }

    /// <summary>Rows [<paramref name="first"/>, <paramref name="end"/>) as well, with any rows between.</summary>
    public void Include(int first, int end)
    {
        if (end <= first) return;
        if (Count > 0)
        {
            first = Math.Min(first, First);
            end = Math.Max(end, First + Count);
        }
        First = first;
        Count = end - first;
    }
}
