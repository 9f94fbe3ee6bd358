using System.Numerics;
using Fireworks.Engine.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The sky: a large sphere around the camera, coloured by direction (zenith, horizon, a sun glow
/// by day, the bursts' glow at night). It is drawn first without depth so everything covers it.
/// The stars are splats of the particle image, so the ground and bodies hide them.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private const float Radius = 1500f;

    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Mesh _sphere;
    private readonly int _zenith, _horizon, _below, _sunDir, _sunGlow, _flashGlow;

    public SkyPass(GpuMeshes meshes)
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _sphere = meshes.Of(MeshShape.Sphere)[0];
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        _zenith = Loc("zenith"); _horizon = Loc("horizon"); _below = Loc("below");
        _sunDir = Loc("sunDir"); _sunGlow = Loc("sunGlow"); _flashGlow = Loc("flashGlow");
    }

    public void Draw(SceneLighting light, Vector3 cameraPosition)
    {
        Set(_zenith, light.Zenith);
        Set(_horizon, light.Horizon);
        Set(_below, light.Below);
        Set(_sunDir, -light.KeyDirection);
        Set(_sunGlow, light.KeyKind == LightKind.Directional ? light.KeyColor : Vector3.Zero);
        Set(_flashGlow, light.FlashGlow);
        var p = Handedness.ToRaylib(cameraPosition);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(Radius * 2f) * Matrix4x4.CreateTranslation(p));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib_cs.Raylib.DrawMesh(_sphere, _material, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
