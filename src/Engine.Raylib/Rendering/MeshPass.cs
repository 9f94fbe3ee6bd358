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
internal sealed unsafe partial class MeshPass : IDisposable
{
    private readonly LitProgram _plain, _mirroring;
    private readonly GpuMeshes _meshes;
    private readonly TextureCache _textures;
    private readonly Dictionary<PartKey, Copies> _solid = new();
    private readonly Dictionary<PartKey, Copies> _blended = new();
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
        _plain = new LitProgram(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _mirroring = new LitProgram(ShaderSources.Mirroring(ShaderSources.LitVertex), ShaderSources.Mirroring(ShaderSources.LitFragment));
    }

    public int DrawCalls { get; private set; }

    /// <summary>Whether the last <see cref="Collect"/> found every draw as the one before it found them: the same parts, materials and places.</summary>
    public bool Unchanged { get; private set; }

    /// <summary>Finds this frame's renderers in view, adds their meshes to <paramref name="depth"/> and sorts their parts into draws.</summary>
    public void Collect(World world, DepthRaster depth)
    {
        foreach (var copies in _solid.Values) copies.Begin();
        foreach (var copies in _blended.Values) copies.Begin();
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
        bool forgot = Forget(_solid) | Forget(_blended);
        Unchanged = !forgot && !AnyMoved(_solid) && !AnyMoved(_blended);
        _merged.Sweep();
    }

    private static void Add(Dictionary<PartKey, Copies> draws, PartKey key, Matrix4x4 model)
    {
        if (!draws.TryGetValue(key, out var copies)) draws[key] = copies = new Copies();
        copies.Add(model);
    }

    /// <summary>Drops the draws no renderer used this frame (a scrolling overlay makes a new one each frame); true when there were any.</summary>
    private bool Forget(Dictionary<PartKey, Copies> draws)
    {
        _unused.Clear();
        foreach (var (key, copies) in draws)
        {
            copies.End();
            if (copies.Count == 0) _unused.Add(key);
        }
        foreach (var key in _unused) draws.Remove(key);
        return _unused.Count > 0;
    }

    private static bool AnyMoved(Dictionary<PartKey, Copies> draws)
    {
        foreach (var copies in draws.Values)
            if (copies.Moved) return true;
        return false;
    }

    /// <summary>Sets the frame's lights and draws the collected parts, adding <paramref name="particles"/> at each pixel.</summary>
    public void Draw(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        DrawCalls = 0;
        _plain.SetLights(light, cameraPosition, particles);
        _mirroring.SetLights(light, cameraPosition, particles);
        _mirroring.SetMirrorOnly(false);
        foreach (var (key, copies) in _solid) DrawPart(key, copies);
        foreach (var (key, copies) in _blended) DrawPart(key, copies);
    }

    /// <summary>
    /// Adds over a kept picture of the scene (whose depth the frame holds) what only the particle
    /// image brings to it: the sparks mirrored in the water, where the water shows.
    /// </summary>
    public void DrawMirrors(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        DrawCalls = 0;
        _mirroring.SetLights(light, cameraPosition, particles);
        _mirroring.SetMirrorOnly(true);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        foreach (var (key, copies) in _solid)
            if (key.Reflection > 0f) DrawPart(key, copies);
        foreach (var (key, copies) in _blended)
            if (key.Reflection > 0f) DrawPart(key, copies);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndBlendMode();
    }

    private void DrawPart(in PartKey key, Copies copies)
    {
        var program = key.Reflection > 0f ? _mirroring : _plain;
        program.SetSurface(key.Color, key.Emission, key.Unlit, key.TextureOffset, key.TextureScale, key.Reflection, _textures.Of(key.Texture));
        var models = copies.Models;
        var merged = models.Length >= MergeFrom ? _merged.Of(key, MeshGeometry.Of(key.Shape, key.Coarseness).Parts[key.Part], models, copies.Moved) : null;
        if (merged != null)
        {
            fixed (Matrix4x4* inPlace = InPlace)
                foreach (var mesh in merged)
                {
                    Raylib_cs.Raylib.DrawMeshInstanced(mesh, program.Material, inPlace, 1);
                    DrawCalls++;
                }
            return;
        }
        fixed (Matrix4x4* transforms = models)
            Raylib_cs.Raylib.DrawMeshInstanced(_meshes.Of(key.Shape, key.Coarseness)[key.Part], program.Material, transforms, models.Length);
        DrawCalls++;
    }

    public void Dispose()
    {
        _merged.Dispose();
        _plain.Dispose();
        _mirroring.Dispose();
    }
}
