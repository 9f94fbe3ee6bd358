using System.Numerics;
using Fireworks.Engine.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The sky: a dome around the camera, coloured per vertex by direction (zenith, horizon, a sun glow
/// by day, the bursts' glow at night, the haze that pales it near the horizon by day), with rings
/// packed near the horizon where the colour changes fastest and a few degrees apart above it, fine
/// enough to carry a burst's glow; each pixel adds the moon's disc and halo, and a fixed dither that
/// keeps the dark gradient from showing the steps of 8-bit colour. It is drawn after the meshes with
/// the depth test on, so only uncovered pixels pay for it.
/// The stars are splats of the particle image, so the ground and bodies hide them.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    public const float Radius = 1500f;
    private const int Segments = 72;

    /// <summary>Elevations of the dome's rings, degrees: dense around the horizon, then every 4 degrees.</summary>
    private static readonly float[] Rings = new[] { -90f, -20f, -6f, -2f, 0f, 1f, 2.5f, 4.5f, 7f }
        .Concat(Enumerable.Range(0, 20).Select(i => 10f + 4f * i)).Append(90f).ToArray();

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Mesh _dome;
    /// <summary>A burst's flash of this reach, this near, lights the sky by <see cref="SkyGlow"/> of its own light.</summary>
    private const float ReferenceRange = 70f, ReferenceDistance = 120f, SkyGlow = 0.03f;

    /// <summary>A flash lighting the sky less than this (a quarter of a step of 255) is left out of the sky's sums.</summary>
    private const float Faintest = 0.001f;

    private readonly int _zenith, _horizon, _below, _sunDir, _sunGlow, _flashSkyDir, _flashSky, _flashSkyCount;
    private readonly Vector4[] _skyDirections = new Vector4[ShaderSources.MaxFlashes];
    private readonly Vector3[] _skyLight = new Vector3[ShaderSources.MaxFlashes];
    private readonly int _haze, _hazeStrength, _hazeHeight, _moonDir, _moonColor, _moonEdge;

    public SkyPass()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib_cs.Raylib.GetShaderLocation(_shader, "particles");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _dome = BuildDome();
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        _zenith = Loc("zenith"); _horizon = Loc("horizon"); _below = Loc("below");
        _sunDir = Loc("sunDir"); _sunGlow = Loc("sunGlow");
        _flashSkyDir = Loc("flashSkyDir"); _flashSky = Loc("flashSky"); _flashSkyCount = Loc("flashSkyCount");
        _haze = Loc("haze"); _hazeStrength = Loc("hazeStrength"); _hazeHeight = Loc("hazeHeight");
        _moonDir = Loc("moonDir"); _moonColor = Loc("moonColor"); _moonEdge = Loc("moonEdge");
    }

    public void Draw(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        Set(_zenith, light.Zenith);
        Set(_horizon, light.Horizon);
        Set(_below, light.Below);
        Set(_sunDir, -light.KeyDirection);
        Set(_sunGlow, light.KeyKind == LightKind.Directional ? light.KeyColor : Vector3.Zero);
        SetFlashes(light, Handedness.ToRaylib(cameraPosition));
        Set(_haze, light.Haze);
        Raylib_cs.Raylib.SetShaderValue(_shader, _hazeStrength, light.HazeStrength, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _hazeHeight, light.HazeHeight, ShaderUniformDataType.Float);
        Set(_moonDir, -light.MoonDirection);
        Set(_moonColor, light.MoonRadius > 0f ? light.MoonColor : Vector3.Zero);
        float r = light.MoonRadius * MathF.PI / 180f;
        Raylib_cs.Raylib.SetShaderValue(_shader, _moonEdge, new Vector2(MathF.Cos(r * 1.08f), MathF.Cos(r * 0.92f)), ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Emission].Texture = particles;
        var p = Handedness.ToRaylib(cameraPosition);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(Radius) * Matrix4x4.CreateTranslation(p));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.DrawMesh(_dome, _material, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Unit directions on the rings; triangles between neighbouring rings (drawn from inside, unculled).</summary>
    private static Raylib_cs.Mesh BuildDome()
    {
        int columns = Segments + 1;
        int vertices = Rings.Length * columns;
        int triangles = (Rings.Length - 1) * Segments * 2;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertices,
            TriangleCount = triangles,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
        };
        int v = 0;
        foreach (float elevation in Rings)
        {
            float e = elevation * MathF.PI / 180f;
            for (int s = 0; s < columns; s++)
            {
                float a = s / (float)Segments * MathF.Tau;
                mesh.Vertices[v++] = MathF.Cos(e) * MathF.Cos(a);
                mesh.Vertices[v++] = MathF.Sin(e);
                mesh.Vertices[v++] = MathF.Cos(e) * MathF.Sin(a);
            }
        }
        int i = 0;
        for (int r = 0; r + 1 < Rings.Length; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * columns + s, b = a + columns;
                mesh.Indices[i++] = (ushort)a; mesh.Indices[i++] = (ushort)b; mesh.Indices[i++] = (ushort)(a + 1);
                mesh.Indices[i++] = (ushort)(a + 1); mesh.Indices[i++] = (ushort)b; mesh.Indices[i++] = (ushort)(b + 1);
            }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// How much of each flash's light the sky shows, and where: its air scatters light in proportion
    /// to the flash's power, which grows with the square of its reach, and a flash farther away than
    /// the reference distance lights less of the sky. The glow is the air within the flash's reach,
    /// brightest toward the flash and gone where a line of sight passes no nearer to it than its
    /// reach, so the sky far from a burst stays dark (unless the eye is within reach itself); it
    /// swells as the burst's light spreads and fades with it. A fuse's or a sparkler's few metres of
    /// reach light no sky at all; a shell's do. Nothing by day.
    /// </summary>
    private void SetFlashes(SceneLighting light, Vector3 eye)
    {
        float night = 1f - light.DayAmount;
        int n = 0;
        for (int i = 0; night > 0f && i < light.FlashCount; i++)
        {
            var at = light.FlashPositions[i];
            var toFlash = new Vector3(at.X, at.Y, at.Z) - eye;
            float d = MathF.Max(toFlash.Length(), 1e-3f);
            float power = at.W / ReferenceRange;
            float near = MathF.Min(1f, ReferenceDistance / d);
            var glow = light.FlashColors[i] * (SkyGlow * night * power * power * near * near * light.FlashSpreads[i]);
            if (MathF.Max(glow.X, MathF.Max(glow.Y, glow.Z)) < Faintest) continue;
            _skyDirections[n] = new Vector4(toFlash / d, d / MathF.Max(at.W, 1e-3f));
            _skyLight[n] = glow;
            n++;
        }
        Raylib_cs.Raylib.SetShaderValueV(_shader, _flashSkyDir, _skyDirections, ShaderUniformDataType.Vec4, ShaderSources.MaxFlashes);
        Raylib_cs.Raylib.SetShaderValueV(_shader, _flashSky, _skyLight, ShaderUniformDataType.Vec3, ShaderSources.MaxFlashes);
        Raylib_cs.Raylib.SetShaderValue(_shader, _flashSkyCount, n, ShaderUniformDataType.Int);
    }

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(_dome);
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
