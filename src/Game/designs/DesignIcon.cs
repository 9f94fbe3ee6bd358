using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Threading;

namespace Fireworks.Game.Designs;

/// <summary>
/// A design's icon for the firework list: its burst as the game's particle renderer (the CPU
/// splatter, with its bloom and the night's stars) draws it at twice the size, looking from the
/// audience's side straight at it, brought down to 256 pixels and laid on the night-sky card the
/// built-in icons stand on.
/// </summary>
internal sealed class DesignIcon
{
    public const int Size = 256;
    private const int Drawn = Size * 2;
    private const float Lens = 34f;
    /// <summary>The card's edge: its margin, corner radius and border, in icon pixels.</summary>
    private const float Margin = 6f, Corner = 28f, Border = 3f;

    private readonly ParticleSplatter _splatter;
    private readonly StarField _stars = new(1500) { Visibility = 1f };
    private byte[] _rgba = Card(null);

    public DesignIcon(WorkerPool workers) => _splatter = new ParticleSplatter(workers);

    /// <summary>Draws the particles now alive around <paramref name="centre"/>, a show <paramref name="size"/> metres across filling most of the card.</summary>
    public void Draw(ParticleSystem particles, Vector3 centre, float size)
    {
        float distance = MathF.Max(2f, size * 0.7f / MathF.Tan(Lens * 0.5f * MathF.PI / 180f));
        var view = new SplatView(centre - new Vector3(0f, 0f, distance), Quaternion.Identity, Lens, 0.1f, Drawn, Drawn);
        _splatter.Render(particles, view, null, _stars);
        _rgba = Card(_splatter.Pixels);
    }

    /// <summary>The card without a burst, for a design not yet played.</summary>
    public static byte[] Blank() => PngEncoder.Encode(Card(null), Size, Size, new PngLayout(Alpha: true, Smallest: true));

    public byte[] Png() => PngEncoder.Encode(_rgba, Size, Size, new PngLayout(Alpha: true, Smallest: true));

    /// <summary>The card with the drawn light added over its sky (none: the bare card), each icon pixel the mean of four drawn ones.</summary>
    private static byte[] Card(byte[]? light)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float inside = Inside(x + 0.5f, y + 0.5f);
                if (inside <= 0f) continue;
                float depth = y / (float)Size;
                var sky = Vector3.Lerp(new Vector3(24f, 30f, 62f), new Vector3(6f, 10f, 18f), depth);
                if (Edge(x + 0.5f, y + 0.5f)) sky = new Vector3(45f, 57f, 92f);
                else if (light is not null) sky = Lit(sky, light, x, y);
                int i = (y * Size + x) * 4;
                rgba[i] = Byte(sky.X);
                rgba[i + 1] = Byte(sky.Y);
                rgba[i + 2] = Byte(sky.Z);
                rgba[i + 3] = Byte(255f * inside);
            }
        return rgba;
    }

    /// <summary>The sky seen through the smoke (alpha), with the particles' light added.</summary>
    private static Vector3 Lit(Vector3 sky, byte[] light, int x, int y)
    {
        var sum = Vector3.Zero;
        float through = 0f;
        for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                int j = ((y * 2 + dy) * Drawn + x * 2 + dx) * 4;
                sum += new Vector3(light[j], light[j + 1], light[j + 2]);
                through += light[j + 3];
            }
        return sky * (through / (4f * 255f)) + sum / 4f;
    }

    /// <summary>How much of the pixel at (x, y) the rounded card covers, 0 to 1 (its edge is smoothed over a pixel).</summary>
    private static float Inside(float x, float y) => Math.Clamp(0.5f - Distance(x, y), 0f, 1f);

    private static bool Edge(float x, float y) => Distance(x, y) > -Border;

    /// <summary>Signed distance from the card's rounded outline, negative inside.</summary>
    private static float Distance(float x, float y)
    {
        float half = Size / 2f - Margin;
        var q = new Vector2(MathF.Abs(x - Size / 2f), MathF.Abs(y - Size / 2f)) - new Vector2(half - Corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Corner;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
