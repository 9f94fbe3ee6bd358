using System.Collections.Concurrent;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// Small pictures of the scene as the main camera shows it, without the UI over it, for whatever
/// keeps one (a saved show's picture beside its file). A window takes the requests with its next
/// drawn frame and answers each, as a PNG of the size asked (the middle of the view, cut to that
/// shape), a few frames later; the answers are handed out in this system's step, in the frame
/// order. A world without a window never answers.
/// </summary>
public sealed class ScenePictures : IWorldSystem
{
    /// <summary>One picture asked for: its size in pixels and who takes it.</summary>
    public sealed record Request(int Width, int Height, Action<byte[]> Take);

    private readonly List<Request> _wanted = new();
    private readonly ConcurrentQueue<(Request request, byte[] png)> _answered = new();

    public FramePhase Phase => FramePhase.Simulation;

    /// <summary>Pictures asked for that no frame has taken yet.</summary>
    public bool Waiting => _wanted.Count > 0;

    /// <summary>Asks for a picture of <paramref name="width"/> x <paramref name="height"/> pixels of the next drawn frame; <paramref name="take"/> gets its PNG.</summary>
    public void Ask(int width, int height, Action<byte[]> take) => _wanted.Add(new Request(Math.Max(1, width), Math.Max(1, height), take));

    /// <summary>The window takes the requests waiting, to answer them from the frame it draws now.</summary>
    public IReadOnlyList<Request> TakeWaiting()
    {
        var taken = _wanted.ToArray();
        _wanted.Clear();
        return taken;
    }

    /// <summary>The window's answer to <paramref name="request"/>; from any thread.</summary>
    public void Answer(Request request, byte[] png) => _answered.Enqueue((request, png));

    public void Run(World world)
    {
        while (_answered.TryDequeue(out var answer)) answer.request.Take(answer.png);
    }

    /// <summary>
    /// The middle of a picture of <paramref name="width"/> x <paramref name="height"/> (RGBA, rows
    /// from the bottom when <paramref name="bottomUp"/>), cut to the shape of
    /// <paramref name="toWidth"/> x <paramref name="toHeight"/> and shrunk to it by averaging the
    /// pixels each one covers; rows from the top, opaque.
    /// </summary>
    public static byte[] Fit(ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp, int toWidth, int toHeight)
    {
        // The largest part of the picture with the wanted shape, centred.
        double scale = Math.Min(width / (double)toWidth, height / (double)toHeight);
        double cutWidth = toWidth * scale, cutHeight = toHeight * scale;
        double left = (width - cutWidth) / 2, top = (height - cutHeight) / 2;
        var result = new byte[toWidth * toHeight * 4];
        for (int y = 0; y < toHeight; y++)
        {
            int y0 = (int)(top + y * scale), y1 = Math.Max(y0 + 1, (int)(top + (y + 1) * scale));
            for (int x = 0; x < toWidth; x++)
            {
                int x0 = (int)(left + x * scale), x1 = Math.Max(x0 + 1, (int)(left + (x + 1) * scale));
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y0; sy < Math.Min(y1, height); sy++)
                {
                    int row = bottomUp ? height - 1 - sy : sy;
                    for (int sx = x0; sx < Math.Min(x1, width); sx++)
                    {
                        int i = (row * width + sx) * 4;
                        r += rgba[i];
                        g += rgba[i + 1];
                        b += rgba[i + 2];
                        n++;
                    }
                }
                int o = (y * toWidth + x) * 4;
                n = Math.Max(1, n);
                result[o] = (byte)(r / n);
                result[o + 1] = (byte)(g / n);
                result[o + 2] = (byte)(b / n);
                result[o + 3] = 255;
            }
        }
        return result;
    }
}
