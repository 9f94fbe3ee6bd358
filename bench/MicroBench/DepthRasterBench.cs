using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;

namespace Fireworks.MicroBench;

/// <summary>
/// The CPU depth image of the idle bench's launch site (the ground and 1,000 bodies of cylinders,
/// boxes and cones), every band of it asked for. Redrawn: the camera moves a few centimetres each
/// frame, so every band is drawn again; Kept: the camera is still, so the bands keep last frame's pixels.
/// </summary>
public class DepthRasterBench
{
    private const int Count = 1000, Columns = 40;
    private const float Spacing = 1.6f;
    private static readonly MeshShape[] Bodies = { MeshShape.Cylinder, MeshShape.Box, MeshShape.Cone };

    private readonly DepthRaster _depth = new();
    private readonly List<(MeshGeometry geometry, Matrix4x4 localToWorld)> _meshes = new();
    private SplatView _still, _moved;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _meshes.Add((MeshGeometry.Of(MeshShape.Plane), Matrix4x4.CreateScale(800f, 1f, 800f)));
        var origin = new Vector3(-(Columns - 1) * Spacing / 2f, 0f, 6f);
        for (int i = 0; i < Count; i++)
        {
            var scale = Matrix4x4.CreateScale(0.5f, 0.9f + i % 5 * 0.2f, 0.5f);
            var at = origin + new Vector3(i % Columns * Spacing, 0.5f, i / Columns * Spacing);
            _meshes.Add((MeshGeometry.Of(Bodies[i % Bodies.Length]), scale * Matrix4x4.CreateTranslation(at)));
        }
        int rows = (Count + Columns - 1) / Columns;
        var target = origin + new Vector3((Columns - 1) * Spacing / 2f, 0f, rows * Spacing * 0.45f);
        _still = View(new Vector3(0f, 32f, -30f), target);
        _moved = View(new Vector3(0.05f, 32f, -30f), target);
    }

    /// <summary>The idle bench's camera at 1280 x 720; the depth image is made for the particles' drawing size.</summary>
    private static SplatView View(Vector3 position, Vector3 target)
    {
        var camera = new SceneObject(new World(1), "Main Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        return ParticleSplatter.WorkView(SplatView.Of(camera, 1280, 720));
    }

    [Benchmark]
    public int Redrawn() => Frame(++_frame % 2 == 0 ? _still : _moved);

    [Benchmark]
    public int Kept() => Frame(_still);

    private int Frame(in SplatView view)
    {
        _depth.Begin(view);
        foreach (var (geometry, localToWorld) in _meshes) _depth.AddMesh(geometry, localToWorld);
        // Asked down the middle, the image draws every band a mesh reaches.
        int covered = 0;
        for (int y = 0; y < view.Height; y += 2 * DepthRaster.Downscale)
            if (_depth.Covers(view.Width * 0.5f, y)) covered++;
        return covered;
    }
}
