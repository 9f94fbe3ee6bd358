/*
 * Gathers the alpha-blended particles in front of the camera from the drawn pools, orders them by
 * depth and emits one quad for each. Gathering and sorting work in the engine's axes; only the
 * quad's centre and its right and up vectors are turned to raylib's. Quad shades and places a
 * particle, taking its light from LightAt. The order list is a field refilled by each Draw, so its
 * storage is reused. Draw changes blending, culling and depth writes, and sets them back before it
 * returns.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Alpha-blended particles (smoke, confetti) as camera-facing textured quads on the GPU, sorted far
/// to near and batched by rlgl into a few draw calls. They are few (they have a budget of their
/// own), large and soft, which is what the GPU path is good at. They are lit on the CPU by the
/// ambient light, the key light and the bursts' flashes.
/// </summary>
internal sealed class AlphaParticlePass
{
    private readonly Texture2D _smoke;
    private readonly Texture2D _dot;
    private readonly List<(float depth, ParticlePool pool, int index)> _order = new();

    public AlphaParticlePass(TextureCache textures)
    {
        _smoke = textures.Upload(ParticleImages.SmokePuff(), ParticleImages.Size, ParticleImages.Size, repeat: false);
        _dot = textures.Upload(ParticleImages.SoftDot(), ParticleImages.Size, ParticleImages.Size, repeat: false);
    }

    public int Drawn { get; private set; }

    public void Draw(ParticleSystem? particles, SceneLighting light, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        // Reset first, so that both early returns leave a count of zero.
        Drawn = 0;
        if (particles is null) return;
        _order.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        foreach (var pool in particles.DrawnPools)
        {
            if (pool.Settings.Blend != ParticleBlendMode.Alpha) continue;
            for (int i = 0; i < pool.Count; i++)
            {
                // Depth runs along the view direction rather than straight to the particle, so
                // particles side by side on a plane facing the camera tie. Those behind the camera
                // or nearer than 0.05 are dropped.
                float depth = Vector3.Dot(WorldPosition(pool, i) - cameraPosition, forward);
                if (depth > 0.05f) _order.Add((depth, pool, i));
            }
        }
        if (_order.Count == 0) return;
        // Blending over needs the farthest first. The sort mixes pools, so the texture can change
        // many times along the list.
        _order.Sort((a, b) => b.depth.CompareTo(a.depth));

        var right = Handedness.ToRaylib(Vector3.Transform(Vector3.UnitX, cameraRotation));
        var up = Handedness.ToRaylib(Vector3.Transform(Vector3.UnitY, cameraRotation));
        // Depth writes and culling apply when a batch is drawn, not when it is filled, so earlier
        // geometry must go out before they change, and these quads before they are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        // Zero means no quad run is open yet; a change of texture closes the open run and starts
        // another.
        uint texture = 0;
        foreach (var (_, pool, i) in _order)
        {
            var tex = pool.Settings.Texture == ParticleTextureKind.Smoke ? _smoke : _dot;
            if (tex.Id != texture)
            {
                if (texture != 0) Rlgl.End();
                texture = tex.Id;
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
            }
            Quad(pool, i, right, up, light);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Drawn = _order.Count;
    }

    private static Vector3 WorldPosition(ParticlePool pool, int i)
    {
        var p = new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i]);
        return pool.LocalSpace ? Vector3.Transform(p, pool.ToWorld) : p;
    }

    private static void Quad(ParticlePool pool, int i, Vector3 right, Vector3 up, SceneLighting light)
    {
        // Age over life picks the entry in the colour and size tables: age 1 of life 4 reads a
        // quarter of the way along. The cap at 1 keeps an overdue particle on the last entry.
        int li = (int)(MathF.Min(pool.Age[i] / pool.Life[i], 1f) * ParticlePool.LutLast);
        var lut = pool.ColorLut[li];
        var worldPos = WorldPosition(pool, i);
        var center = Handedness.ToRaylib(worldPos);
        var lit = LightAt(center, light);
        float half = 0.5f * pool.Size[i] * pool.SizeLut[li];
        float cos = MathF.Cos(pool.Rotation[i]) * half, sin = MathF.Sin(pool.Rotation[i]) * half;
        // The half-size axes turned in the view plane: at rotation zero ax is right and ay is up,
        // each times half; at a quarter turn ax is up and ay is left.
        var ax = right * cos + up * sin;
        var ay = up * cos - right * sin;
        Rlgl.Color4ub(
            ToByte(pool.R[i] * lut.X * lit.X), ToByte(pool.G[i] * lut.Y * lit.Y), ToByte(pool.B[i] * lut.Z * lit.Z),
            ToByte(pool.A[i] * lut.W));
        Corner(center - ax + ay, 0f, 0f);
        Corner(center - ax - ay, 0f, 1f);
        Corner(center + ax - ay, 1f, 1f);
        Corner(center + ax + ay, 1f, 0f);
    }

    private static Vector3 LightAt(Vector3 p, SceneLighting light)
    {
        var sum = light.Ambient * 1.4f + light.KeyColor * 0.55f;
        for (int f = 0; f < light.FlashCount; f++)
        {
            var fp = light.FlashPositions[f];
            float d = Vector3.Distance(p, new Vector3(fp.X, fp.Y, fp.Z));
            // Falls from 1 at the flash to 0 at the distance held in W, then is squared: halfway
            // out, reach is 0.5 and the flash adds 0.25 * 0.15 = 0.0375 of its colour.
            float reach = Math.Clamp(1f - d / fp.W, 0f, 1f);
            sum += light.FlashColors[f] * reach * reach * 0.15f;
        }
        return Vector3.Min(sum, new Vector3(1.2f));
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f);
}
