using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Raylib_cs;
using EngineMaterial = Fireworks.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using EngineColor = Fireworks.Engine.Rendering.Color;
using EngineTexture = Fireworks.Engine.Rendering.Texture;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Draws every visible renderer with the lit shader, a part per material slot (see
/// <see cref="MeshGeometry"/> for the convention). Before that it feeds the same meshes to the CPU
/// depth image that hides particles behind them, and drops those off screen or too small to see. Parts of the same
/// shape with equal materials are drawn together, one instanced draw each: a launch site of a
/// thousand alike fireworks is a few dozen draws, not thousands (each draw costs software OpenGL
/// tens of microseconds), and merged a few hundred to a mesh while they stand still (see
/// <see cref="MergedParts{TKey}"/>). Solid parts go first, then the blended ones (overlays and see-through
/// colours), so those blend over what is behind them.
/// </summary>
internal sealed unsafe partial class MeshPass : IDisposable
{
    private readonly LitProgram _plain, _plainInPlace, _mirroring, _mirroringInPlace, _mapping, _mappingInPlace;
    private readonly LitProgram[] _programs, _mirroringPrograms, _mappingPrograms;
    private readonly GpuMeshes _meshes;
    private readonly TextureCache _textures;
    private readonly Dictionary<PartKey, Copies> _solid = new();
    private readonly Dictionary<PartKey, Copies> _blended = new();
    private readonly List<PartKey> _unused = new();
    private readonly MergedParts<PartKey> _merged = new();
    private readonly Dictionary<Renderer, RendererDraws> _byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _gone = new();
    // The depth image's outlines of each shape: no finer than an eight-sided tube, as coarse as the shape is drawn when that is coarser.
    private readonly MeshGeometry[][] _outlines = Enum.GetValues<MeshShape>()
        .Select(shape => new[] { MeshGeometry.Of(shape, 4), MeshGeometry.Of(shape, 8), MeshGeometry.Of(shape, 16) }).ToArray();
    private int _frame;
    private Renderer[] _renderers = new Renderer[256];
    // Written only for the renderers that reach the view (a long fuse chain's thousands off screen write a byte each, not a placement).
    private bool[] _inView = new bool[256];
    private Placed[] _placed = new Placed[256];
    private int _count;
    private DepthRaster? _depth;
    private readonly Action<int> _placeSome;

    /// <summary>Renderers placed by one job of the workers: enough to outweigh handing the job out.</summary>
    private const int PlacedPerJob = 64;

    /// <summary>
    /// A drawn renderer's place this frame: on screen, how coarse, in raylib's axes, and last frame's
    /// draws when it goes into the same ones.
    /// </summary>
    private readonly record struct Placed(DepthRaster.Placement At, Matrix4x4 Model, int Coarseness, RendererDraws? Drawn);

    /// <summary>Parts with at least this many copies are merged while they stand still.</summary>
    private const int MergeFrom = 8;

    /// <summary>Size on screen (pixels, the longer side of a shape's bounds) below which a shape is not drawn at all.</summary>
    private const float UnseenBelowPixels = 1f;

    /// <summary>
    /// Nor is a hairline whose bounds, its length by its width on screen, would cover less than
    /// this share of a pixel: it would light a pixel here and there, as a far row of fuse cords.
    /// </summary>
    private const float UnseenBelowArea = 0.5f;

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
        _placeSome = PlaceSome;
        string vertex = ShaderSources.LitVertex, fragment = ShaderSources.LitFragment;
        _plain = new LitProgram(vertex, fragment, instanced: true);
        _plainInPlace = new LitProgram(ShaderSources.InPlace(vertex), fragment, instanced: false);
        _mirroring = new LitProgram(ShaderSources.Mirroring(vertex), ShaderSources.Mirroring(fragment), instanced: true);
        _mirroringInPlace = new LitProgram(ShaderSources.Mirroring(ShaderSources.InPlace(vertex)), ShaderSources.Mirroring(fragment), instanced: false);
        _mapping = new LitProgram(ShaderSources.Mirroring(vertex), ShaderSources.MirrorMapping(fragment), instanced: true);
        _mappingInPlace = new LitProgram(ShaderSources.Mirroring(ShaderSources.InPlace(vertex)), ShaderSources.MirrorMapping(fragment), instanced: false);
        _programs = new[] { _plain, _plainInPlace, _mirroring, _mirroringInPlace };
        _mirroringPrograms = new[] { _mirroring, _mirroringInPlace };
        _mappingPrograms = new[] { _mapping, _mappingInPlace };
    }

    /// <summary>Draws submitted since the last <see cref="Collect"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether the last <see cref="Collect"/> found every draw as the one before it found them: the same parts, materials and places.</summary>
    public bool Unchanged { get; private set; }

    /// <summary>
    /// Finds this frame's renderers in view, adds their meshes to <paramref name="depth"/> and sorts
    /// their parts into draws. Where each one lands on screen is worked out by <paramref name="workers"/>
    /// (it only reads the scene); the depth and the draws are filled in on this thread, in the scene's order.
    /// </summary>
    public void Collect(World world, DepthRaster depth, WorkerPool workers)
    {
        _frame++;
        DrawCalls = 0;
        foreach (var copies in _solid.Values) copies.Begin();
        foreach (var copies in _blended.Values) copies.Begin();
        _count = 0;
        foreach (var r in world.All<Renderer>())
        {
            if (_count == _renderers.Length)
            {
                Array.Resize(ref _renderers, _count * 2);
                Array.Resize(ref _inView, _count * 2);
                Array.Resize(ref _placed, _count * 2);
            }
            _renderers[_count++] = r;
        }
        _depth = depth;
        workers.Run((_count + PlacedPerJob - 1) / PlacedPerJob, _placeSome);
        for (int i = 0; i < _count; i++)
        {
            if (!_inView[i]) continue;
            ref readonly var placed = ref _placed[i];
            var shape = _renderers[i].Mesh!.Shape;
            var outline = Outline(shape, placed.Coarseness);
            depth.Add(outline, placed.At);
            if (placed.Drawn != null)
            {
                placed.Drawn.Frame = _frame;
                foreach (var copies in placed.Drawn.Draws) copies!.Add(placed.Model);
            }
            else Sort(_renderers[i], shape, placed.Coarseness, outline.Parts.Count, placed.Model);
            _placed[i] = default;
        }
        Array.Clear(_renderers, 0, _count);
        bool forgot = Forget(_solid) | Forget(_blended);
        Unchanged = !forgot && !AnyMoved(_solid) && !AnyMoved(_blended);
        _merged.Sweep();
        ForgetRenderersGone();
    }

    /// <summary>Where one job's share of the renderers lands on screen, how coarse each is drawn and its raylib model matrix.</summary>
    private void PlaceSome(int job)
    {
        int end = Math.Min(_count, (job + 1) * PlacedPerJob);
        for (int i = job * PlacedPerJob; i < end; i++)
        {
            var r = _renderers[i];
            _inView[i] = false;
            if (!r.Visible || r.Mesh is null || r.Materials.Count == 0 || !r.SceneObject.ActiveInHierarchy) continue;
            var world4 = r.Transform.WorldMatrix;
            var at = _depth!.Place(world4);
            // A shape too small to be drawn hides no particles either.
            if (at.Extent < UnseenBelowPixels || at.Extent * at.Thickness < UnseenBelowArea) continue;
            _inView[i] = true;
            int coarse = Coarseness(r.Mesh.Shape, at.Extent, world4);
            _placed[i] = new Placed(at, Handedness.ToRaylib(world4), coarse, DrawnAsLastFrame(r, r.Mesh.Shape, coarse));
        }
    }

    /// <summary>
    /// The draws <paramref name="r"/> went into last frame, when each of its slots still reads as it
    /// did (shape, coarseness, material values); null when any differs. It only reads, so the workers may ask at once.
    /// </summary>
    private RendererDraws? DrawnAsLastFrame(Renderer r, MeshShape shape, int coarse)
    {
        if (!_byRenderer.TryGetValue(r, out var drawn)) return null;
        var materials = r.Materials;
        int parts = Outline(shape, coarse).Parts.Count;
        if (drawn.Keys.Length != Math.Max(parts, materials.Count)) return null;
        for (int s = 0; s < drawn.Keys.Length; s++)
        {
            var copies = drawn.Draws[s];
            if (copies == null || copies.Dropped || drawn.Keys[s] != PartKey.Of(shape, coarse, s < parts ? s : 0, s < materials.Count ? materials[s] : materials[0]))
                return null;
        }
        return drawn;
    }

    private MeshGeometry Outline(MeshShape shape, int coarseness) => _outlines[(int)shape][coarseness >= 16 ? 2 : coarseness >= 8 ? 1 : 0];

    /// <summary>
    /// How coarse a shape <paramref name="extent"/> pixels long may be drawn without its facets showing:
    /// n segments stray r (1 - cos(pi / n)) from a circle of radius r, kept to about a pixel, so the
    /// segments needed grow with the square root of the width across them, which for a tube or a cone
    /// is its width, not its length.
    /// </summary>
    private static int Coarseness(MeshShape shape, float extent, in Matrix4x4 world)
    {
        float round = extent;
        if (shape is MeshShape.Cylinder or MeshShape.Cone)
        {
            float across = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            float along = new Vector3(world.M21, world.M22, world.M23).Length();
            round = extent * across / MathF.Max(1e-6f, MathF.Max(across, along));
        }
        return round < 4f ? 16 : round < 7f ? 8 : round < 26f ? 4 : round < 104f ? 2 : 1;
    }

    /// <summary>Adds a renderer's place to the draw of each of its material slots, finding the draws of the slots that read differently from last frame.</summary>
    private void Sort(Renderer r, MeshShape shape, int coarse, int parts, in Matrix4x4 model)
    {
        var materials = r.Materials;
        int slots = Math.Max(parts, materials.Count);
        if (!_byRenderer.TryGetValue(r, out var drawn)) _byRenderer[r] = drawn = new RendererDraws();
        drawn.Frame = _frame;
        drawn.Fit(slots);
        for (int s = 0; s < slots; s++)
        {
            var m = s < materials.Count ? materials[s] : materials[0];
            // Slots past the shape's parts are layers over the body.
            var key = PartKey.Of(shape, coarse, s < parts ? s : 0, m);
            var copies = drawn.Draws[s];
            if (copies == null || copies.Dropped || drawn.Keys[s] != key)
            {
                copies = Find(s < parts && m.Color.A >= 1f ? _solid : _blended, key);
                (drawn.Keys[s], drawn.Draws[s]) = (key, copies);
            }
            copies.Add(model);
        }
    }

    private static Copies Find(Dictionary<PartKey, Copies> draws, in PartKey key)
    {
        if (!draws.TryGetValue(key, out var copies)) draws[key] = copies = new Copies();
        return copies;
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
        foreach (var key in _unused)
        {
            draws[key].Dropped = true;
            draws.Remove(key);
        }
        return _unused.Count > 0;
    }

    private void ForgetRenderersGone()
    {
        _gone.Clear();
        foreach (var (r, drawn) in _byRenderer)
            if (drawn.Frame != _frame) _gone.Add(r);
        foreach (var r in _gone) _byRenderer.Remove(r);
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
        foreach (var program in _programs) program.SetLights(light, cameraPosition, particles);
        _mirroring.SetWhole();
        _mirroringInPlace.SetWhole();
        foreach (var (key, copies) in _solid) DrawPart(key, copies);
        foreach (var (key, copies) in _blended) DrawPart(key, copies);
    }

    /// <summary>
    /// Draws over a kept picture of the scene what only the particle image brings to it: the water
    /// again, with the sparks mirrored in it, where it shows (by the picture's depth, <paramref name="keptDepth"/>;
    /// the frame's own depth is not used). <paramref name="frameToImage"/>: the frame's pixels in the picture's.
    /// </summary>
    public void DrawMirrors(SceneLighting light, Vector3 cameraPosition, Texture2D particles, Texture2D keptDepth, Vector2 frameToImage)
    {
        foreach (var program in _mirroringPrograms)
        {
            program.SetLights(light, cameraPosition, particles);
            program.SetMirrorOnly(keptDepth, frameToImage);
        }
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        DrawMirroringParts(mapping: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>
    /// Maps the mirroring parts into the frame, which holds the collected parts' depth already: each
    /// pixel where one shows gets where its reflection is read in <paramref name="particles"/> and how
    /// much shows (see <see cref="ShaderSources.MirrorMapping"/>), written as it is, the depth left as it is.
    /// </summary>
    public void DrawMirrorMap(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        foreach (var program in _mappingPrograms) program.SetLights(light, cameraPosition, particles);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        DrawMirroringParts(mapping: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    private void DrawMirroringParts(bool mapping)
    {
        foreach (var (key, copies) in _solid)
            if (key.Reflection > 0f) DrawPart(key, copies, mapping);
        foreach (var (key, copies) in _blended)
            if (key.Reflection > 0f) DrawPart(key, copies, mapping);
    }

    /// <param name="mapping">A mirroring part is mapped (see <see cref="DrawMirrorMap"/>) rather than drawn.</param>
    private void DrawPart(in PartKey key, Copies copies, bool mapping = false)
    {
        bool mirrors = key.Reflection > 0f;
        var models = copies.Models;
        var mesh = _meshes.Of(key.Shape, key.Coarseness)[key.Part];
        var instanced = mapping ? _mapping : mirrors ? _mirroring : _plain;
        instanced.SetSurface(key.Color, key.Emission, key.Unlit, key.TextureOffset, key.TextureScale, key.Reflection, _textures.Of(key.Texture));
        if (models.Length < MergeFrom)
        {
            DrawInstanced(mesh, instanced, models);
            return;
        }
        var inPlace = mapping ? _mappingInPlace : mirrors ? _mirroringInPlace : _plainInPlace;
        inPlace.SetSurface(key.Color, key.Emission, key.Unlit, key.TextureOffset, key.TextureScale, key.Reflection, _textures.Of(key.Texture));
        foreach (var run in _merged.Of(key, MeshGeometry.Of(key.Shape, key.Coarseness).Parts[key.Part], models, _frame))
        {
            if (run.Merged is { } merged)
            {
                Raylib_cs.Raylib.DrawMesh(merged, inPlace.Material, Matrix4x4.Identity);
                DrawCalls++;
            }
            else DrawInstanced(mesh, instanced, run.Copies);
        }
    }

    private void DrawInstanced(Raylib_cs.Mesh mesh, LitProgram program, ReadOnlySpan<Matrix4x4> models)
    {
        fixed (Matrix4x4* transforms = models)
            Raylib_cs.Raylib.DrawMeshInstanced(mesh, program.Material, transforms, models.Length);
        DrawCalls++;
    }

    public void Dispose()
    {
        _merged.Dispose();
        foreach (var program in _programs) program.Dispose();
        foreach (var program in _mappingPrograms) program.Dispose();
    }
}
