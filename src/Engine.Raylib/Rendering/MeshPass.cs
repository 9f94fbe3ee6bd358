using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;
using Raylib_cs;
using EngineMaterial = Fireworks.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using EngineColor = Fireworks.Engine.Rendering.Color;
using EngineTexture = Fireworks.Engine.Rendering.Texture;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Draws every visible renderer with the lit shader, a part per material slot (see
/// <see cref="MeshGeometry"/> for the convention). Before that it feeds the same meshes to the CPU
/// depth image that hides particles behind them, and drops those wholly off screen. Parts of the same
/// shape with equal materials are drawn together, one instanced draw each: a launch site of a
/// thousand alike fireworks is a few dozen draws, not thousands (each draw costs software OpenGL
/// tens of microseconds), and merged into one mesh while they stand still (see
/// <see cref="MergedParts{TKey}"/>). Solid parts go first, then the blended ones (overlays and see-through
/// colours), so those blend over what is behind them.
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
    private readonly int _moonDir, _moonLight, _reflection;
    private readonly Dictionary<PartKey, List<Matrix4x4>> _solid = new();
    private readonly Dictionary<PartKey, List<Matrix4x4>> _blended = new();
    private readonly List<PartKey> _unused = new();
    private readonly MergedParts<PartKey> _merged = new();
    private static readonly Matrix4x4[] InPlace = { Matrix4x4.Identity };

    /// <summary>Parts with at least this many copies are merged while they stand still.</summary>
    private const int MergeFrom = 8;

    /// <summary>
    /// Sizes on screen (pixels, the longer side of a shape's bounds) below which a shape is drawn
    /// coarser, where its facets do not show, and below which it is not drawn at all.
    /// </summary>
    private const float CoarseBelowPixels = 48f, TinyBelowPixels = 12f, UnseenBelowPixels = 1f;

    /// <summary>What a draw shares: the shape's part and every material value the shader reads.</summary>
    private readonly record struct PartKey(MeshShape Shape, int Coarseness, int Part, EngineColor Color, EngineColor Emission, bool Unlit,
        Vector2 TextureOffset, Vector2 TextureScale, EngineTexture? Texture, float Reflection)
    {
        public static PartKey Of(MeshShape shape, int coarseness, int part, EngineMaterial m) =>
            new(shape, coarseness, part, m.Color, m.Emission, m.Unlit, m.TextureOffset, m.TextureScale, m.Texture, m.Reflection);
    }

    public MeshPass(GpuMeshes meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // raylib's instanced draw feeds each instance's model matrix to the attribute at this location.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        _tint = Loc("tint"); _emission = Loc("emission"); _unlit = Loc("unlit");
        _texOffset = Loc("texOffset"); _texScale = Loc("texScale");
        _ambient = Loc("ambient"); _keyKind = Loc("keyKind"); _keyColor = Loc("keyColor"); _keyDir = Loc("keyDir");
        _keyPos = Loc("keyPos"); _keyCone = Loc("keyCone"); _keyRange = Loc("keyRange");
        _flashPos = Loc("flashPos"); _flashColor = Loc("flashColor"); _flashCount = Loc("flashCount");
        _viewPos = Loc("viewPos"); _fogColor = Loc("fogColor"); _fogDensity = Loc("fogDensity");
        _moonDir = Loc("moonDir"); _moonLight = Loc("moonLight"); _reflection = Loc("reflection");
        _shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc("particles");
    }

    public int DrawCalls { get; private set; }

    /// <summary>Finds this frame's renderers in view, adds their meshes to <paramref name="depth"/> and sorts their parts into draws.</summary>
    public void Collect(World world, DepthRaster depth)
    {
        foreach (var list in _solid.Values) list.Clear();
        foreach (var list in _blended.Values) list.Clear();
        foreach (var r in world.All<Renderer>())
        {
            if (!r.Visible || r.Mesh is null || r.Materials.Count == 0 || !r.SceneObject.ActiveInHierarchy) continue;
            var world4 = r.Transform.WorldMatrix;
            var shape = r.Mesh.Shape;
            float extent = depth.ScreenExtent(world4);
            if (extent < UnseenBelowPixels) continue;
            int coarse = extent < TinyBelowPixels ? 8 : extent < CoarseBelowPixels ? 4 : 1;
            // The half-size depth only needs outlines: an eight-sided tube, a coarse plane.
            depth.AddMesh(MeshGeometry.Of(shape, Math.Max(coarse, 4)), world4);
            var model = Handedness.ToRaylib(world4);
            var materials = r.Materials;
            int parts = _meshes.Of(shape, coarse).Length;
            for (int p = 0; p < parts; p++)
            {
                var m = p < materials.Count ? materials[p] : materials[0];
                Add(m.Color.A < 1f ? _blended : _solid, PartKey.Of(shape, coarse, p, m), model);
            }
            // Slots past the shape's parts are layers over the body.
            for (int m = parts; m < materials.Count; m++) Add(_blended, PartKey.Of(shape, coarse, 0, materials[m]), model);
        }
        Forget(_solid);
        Forget(_blended);
        _merged.Sweep();
    }

    private static void Add(Dictionary<PartKey, List<Matrix4x4>> draws, PartKey key, Matrix4x4 model)
    {
        if (!draws.TryGetValue(key, out var models)) draws[key] = models = new List<Matrix4x4>();
        models.Add(model);
    }

    /// <summary>Drops the draws no renderer used this frame (a scrolling overlay makes a new one each frame).</summary>
    private void Forget(Dictionary<PartKey, List<Matrix4x4>> draws)
    {
        _unused.Clear();
        foreach (var (key, models) in draws)
            if (models.Count == 0) _unused.Add(key);
        foreach (var key in _unused) draws.Remove(key);
    }

    /// <summary>Sets the frame's lights and draws the collected parts, adding <paramref name="particles"/> at each pixel.</summary>
    public void Draw(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        DrawCalls = 0;
        SetLights(light, cameraPosition);
        _material.Maps[(int)MaterialMapIndex.Emission].Texture = particles;
        foreach (var (key, models) in _solid) DrawPart(key, models);
        foreach (var (key, models) in _blended) DrawPart(key, models);
    }

    private void DrawPart(in PartKey key, List<Matrix4x4> models)
    {
        var c = key.Color;
        SetVec4(_tint, new Vector4(c.R, c.G, c.B, c.A));
        SetVec3(_emission, new Vector3(key.Emission.R, key.Emission.G, key.Emission.B));
        Raylib_cs.Raylib.SetShaderValue(_shader, _unlit, key.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _reflection, key.Reflection, ShaderUniformDataType.Float);
        // Texture coordinates count v from the top of an image; engine offsets and tiling count from its
        // bottom, so a tiled v maps to 1 - (tiling (1 - v) + offset).
        Raylib_cs.Raylib.SetShaderValue(_shader, _texOffset, new Vector2(key.TextureOffset.X, 1f - key.TextureScale.Y - key.TextureOffset.Y), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _texScale, key.TextureScale, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Of(key.Texture);
        var span = CollectionsMarshal.AsSpan(models);
        var merged = span.Length >= MergeFrom ? _merged.Of(key, MeshGeometry.Of(key.Shape, key.Coarseness).Parts[key.Part], span) : null;
        if (merged != null)
        {
            fixed (Matrix4x4* inPlace = InPlace)
                foreach (var mesh in merged)
                {
                    Raylib_cs.Raylib.DrawMeshInstanced(mesh, _material, inPlace, 1);
                    DrawCalls++;
                }
            return;
        }
        fixed (Matrix4x4* transforms = span)
            Raylib_cs.Raylib.DrawMeshInstanced(_meshes.Of(key.Shape, key.Coarseness)[key.Part], _material, transforms, span.Length);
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
        SetVec3(_moonDir, light.MoonDirection);
        SetVec3(_moonLight, light.MoonLight);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        _merged.Dispose();
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
