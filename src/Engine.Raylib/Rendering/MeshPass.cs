using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;
using Raylib_cs;
using EngineMaterial = Fireworks.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Draws every visible renderer with the lit shader, a part per material slot (see
/// <see cref="MeshGeometry"/> for the convention). Before that it feeds the same meshes to the CPU
/// depth image that hides particles behind them.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly GpuMeshes _meshes;
    private readonly TextureCache _textures;
    private readonly int _tint, _emission, _unlit, _texOffset, _texScale;
    private readonly int _ambient, _keyKind, _keyColor, _keyDir, _keyPos, _keyCone, _keyRange;
    private readonly int _flashPos, _flashColor, _flashCount, _viewPos, _fogColor, _fogDensity;
    private readonly List<(Renderer renderer, Matrix4x4 model)> _visible = new();

    public MeshPass(GpuMeshes meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        _tint = Loc("tint"); _emission = Loc("emission"); _unlit = Loc("unlit");
        _texOffset = Loc("texOffset"); _texScale = Loc("texScale");
        _ambient = Loc("ambient"); _keyKind = Loc("keyKind"); _keyColor = Loc("keyColor"); _keyDir = Loc("keyDir");
        _keyPos = Loc("keyPos"); _keyCone = Loc("keyCone"); _keyRange = Loc("keyRange");
        _flashPos = Loc("flashPos"); _flashColor = Loc("flashColor"); _flashCount = Loc("flashCount");
        _viewPos = Loc("viewPos"); _fogColor = Loc("fogColor"); _fogDensity = Loc("fogDensity");
        _shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc("particles");
    }

    public int DrawCalls { get; private set; }

    /// <summary>Finds this frame's visible renderers and adds their meshes to <paramref name="depth"/>.</summary>
    public void Collect(World world, DepthRaster depth)
    {
        _visible.Clear();
        foreach (var r in world.All<Renderer>())
        {
            if (!r.Visible || r.Mesh is null || !r.SceneObject.ActiveInHierarchy) continue;
            var world4 = r.Transform.WorldMatrix;
            depth.AddMesh(MeshGeometry.Of(r.Mesh.Shape), world4);
            _visible.Add((r, Handedness.ToRaylib(world4)));
        }
    }

    /// <summary>Sets the frame's lights and draws the collected renderers, adding <paramref name="particles"/> at each pixel.</summary>
    public void Draw(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        DrawCalls = 0;
        SetLights(light, cameraPosition);
        _material.Maps[(int)MaterialMapIndex.Emission].Texture = particles;
        foreach (var (r, model) in _visible) DrawRenderer(r, model);
    }

    private void DrawRenderer(Renderer r, Matrix4x4 model)
    {
        var parts = _meshes.Of(r.Mesh!.Shape);
        var materials = r.Materials;
        if (materials.Count == 0) return;
        for (int p = 0; p < parts.Length; p++)
            DrawPart(parts[p], p < materials.Count ? materials[p] : materials[0], model);
        // Slots past the shape's parts are layers over the body.
        for (int m = parts.Length; m < materials.Count; m++) DrawPart(parts[0], materials[m], model);
    }

    private void DrawPart(Raylib_cs.Mesh mesh, EngineMaterial m, Matrix4x4 model)
    {
        var c = m.Color;
        SetVec4(_tint, new Vector4(c.R, c.G, c.B, c.A));
        SetVec3(_emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        Raylib_cs.Raylib.SetShaderValue(_shader, _unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        // Texture coordinates count v from the top of an image; engine offsets and tiling count from its
        // bottom, so a tiled v maps to 1 - (tiling (1 - v) + offset).
        Raylib_cs.Raylib.SetShaderValue(_shader, _texOffset, new Vector2(m.TextureOffset.X, 1f - m.TextureScale.Y - m.TextureOffset.Y), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _texScale, m.TextureScale, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Of(m.Texture);
        Raylib_cs.Raylib.DrawMesh(mesh, _material, model);
        DrawCalls++;
    }

    private void SetLights(SceneLighting light, Vector3 cameraPosition)
    {
        SetVec3(_ambient, light.Ambient);
        int kind = !light.HasKey ? 0 : light.KeyKind switch { LightKind.Directional => 1, LightKind.Spot => 2, _ => 3 };
        Raylib_cs.Raylib.SetShaderValue(_shader, _keyKind, kind, ShaderUniformDataType.Int);
        SetVec3(_keyColor, light.KeyColor);
        SetVec3(_keyDir, light.KeyDirection);
        SetVec3(_keyPos, light.KeyPosition);
        Raylib_cs.Raylib.SetShaderValue(_shader, _keyCone, light.KeyCone, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _keyRange, light.KeyRange, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValueV(_shader, _flashPos, light.FlashPositions, ShaderUniformDataType.Vec4, ShaderSources.MaxFlashes);
        Raylib_cs.Raylib.SetShaderValueV(_shader, _flashColor, light.FlashColors, ShaderUniformDataType.Vec3, ShaderSources.MaxFlashes);
        Raylib_cs.Raylib.SetShaderValue(_shader, _flashCount, light.FlashCount, ShaderUniformDataType.Int);
        SetVec3(_viewPos, Handedness.ToRaylib(cameraPosition));
        SetVec3(_fogColor, light.Horizon);
        Raylib_cs.Raylib.SetShaderValue(_shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
