using System.Diagnostics;
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Raylib.UI;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world through raylib. First the particle image (smoke, sparks with bloom, stars; see
/// <see cref="IParticleImage"/>: on the CPU or on a hardware GPU). Then the meshes (lit by the
/// scene's light and the bursts' flashes), the sky behind them (both lay the particle image over),
/// the UI. A window bigger than the particle image is drawn at gets its scene at that size,
/// stretched (<see cref="ScaledFrame"/>), under a UI at its own size. While the meshes, the lights
/// and the camera stand still, the lit scene comes from a kept picture of it instead
/// (<see cref="StillScene"/>), laid under the particles and stretched in one pass. It must be
/// created and used on the thread that opened the window.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly GpuMeshes _meshes = new();
    private readonly SceneLighting _lighting = new();
    private readonly SkyPass _sky;
    private readonly MeshPass _meshPass;
    private readonly StillScene _still;
    private readonly ScaledFrame _scaled = new();
    // This frame's eye, once compared with the last frame's.
    private Eye _eye;

    /// <summary>Where the frame is seen from, through what lens, at what size.</summary>
    private readonly record struct Eye(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far, int Width, int Height);
    private readonly WorkerPool _workers;
    // The meshes as seen this frame, on the CPU: the mesh pass places them by it, the CPU particle image hides particles behind it.
    private readonly DepthRaster _depth = new();
    private readonly IParticleImage _particles;
    private readonly Action _drawMeshDepth, _drawMirrorMap;
    private readonly UiPainter _ui;

    /// <param name="workers">The host's threads, lent for the short parallel jobs of each draw.</param>
    /// <param name="onGpu">Draw the particle image with the GPU passes rather than on the CPU.</param>
    public WorldRenderer(WorkerPool workers, bool onGpu = false)
    {
        _workers = workers;
        _particles = onGpu ? new GpuParticleImage() : new CpuParticleImage(workers);
        _still = new StillScene(mapsWater: _particles.TakesReflection);
        _drawMeshDepth = DrawMeshDepth;
        _drawMirrorMap = DrawMirrorMap;
        _sky = new SkyPass();
        _meshPass = new MeshPass(_meshes, _textures);
        _ui = new UiPainter(_textures);
    }

    public bool Bloom
    {
        get => _particles.Bloom;
        set => _particles.Bloom = value;
    }

    /// <summary>Milliseconds the last <see cref="Draw"/> took on this thread (the GPU driver's share shows in the frame time).</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>Where the last frame's drawing time went, in milliseconds of this thread.</summary>
    /// <remarks>CollectMs: finding the renderers in view and sorting them into draws; SceneMs: submitting the meshes and the sky.</remarks>
    public readonly record struct RenderTimes(double SceneMs, double DepthMs, double ProjectMs, double SplatMs, double SmokeMs, double BloomMs, double UploadMs, double UiMs,
        double CollectMs);

    public RenderTimes Times { get; private set; }

    public int MeshDrawCalls => _meshPass.DrawCalls;
    public int AlphaParticles => _particles.PuffCount;
    public int Splats => _particles.SplatCount;

    internal UiFont Font => _ui.Font;

    /// <summary>
    /// Draws <paramref name="world"/> as it is; call between BeginDrawing and EndDrawing. It only reads
    /// the world: what moves with time (the day's fade, the flashes, the stars' twinkle on the game clock) is stepped there.
    /// <paramref name="sceneDrawn"/>, when given, runs once the scene is drawn and before the UI goes over it (a picture of the scene alone).
    /// </summary>
    public void Draw(World world, Action? sceneDrawn = null)
    {
        var started = Stopwatch.GetTimestamp();
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        var (position, rotation, fov, near, far) = ViewOf(world);
        // A big window's scene is drawn at the particle image's size, if smaller, and stretched (see ScaledFrame).
        var view = _particles.ViewFor(new SplatView(position, rotation, fov, near, width, height));
        bool scaled = view.Width != width || view.Height != height;
        var eye = new Eye(position, rotation, fov, near, far, view.Width, view.Height);
        _lighting.Update(world);

        _depth.Begin(ParticleSplatter.WorkView(view));
        long collectStart = Stopwatch.GetTimestamp();
        _meshPass.Collect(world, _depth, _workers);
        double collectMs = Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;
        var smokeLight = _lighting.Ambient * 1.4f + _lighting.KeyColor * 0.55f;
        var way = _still.Next(_meshPass.Unchanged && _lighting.Unchanged && eye == _eye, eye.Width, eye.Height);
        _eye = eye;
        // Shown from a kept picture a while, an image that takes the reflection in itself gets the map of the water (none until mapped).
        var mirror = way == StillScene.Way.Reused ? _still.Mirror() : null;
        _particles.Render(new ParticleFrame(world.GetSystem<ParticleSystem>(), view, far, 1f - _lighting.DayAmount, world.Time.Time, position,
            smokeLight, _depth, mirror, _drawMeshDepth));
        var image = _particles.Texture;
        long sceneStart = Stopwatch.GetTimestamp();

        // Kept before the scaled frame begins: raylib's render targets do not nest.
        if (way == StillScene.Way.Kept)
        {
            _still.BeginKeeping();
            DrawScene(eye, _still.NoParticles);
            _still.EndKeeping();
        }
        if (way == StillScene.Way.Drawn)
        {
            if (scaled) _scaled.Begin(eye.Width, eye.Height);
            // The sky's dome covers every pixel the meshes leave, unless the camera's far clip cuts it.
            if (far >= SkyPass.Radius) DepthClear.Frame();
            else Raylib_cs.Raylib.ClearBackground(Color.Black);
            DrawScene(eye, image);
            if (scaled) _scaled.End(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
        else
        {
            // Straight onto the window, stretched in the same pass if it is bigger: no scaled frame to draw and stretch again.
            _still.Compose(image, width, height);
            if (mirror == null)
            {
                Begin3D(eye);
                _meshPass.DrawMirrors(_lighting, position, image, _still.Depth, new Vector2(eye.Width / (float)width, eye.Height / (float)height));
                Raylib_cs.Raylib.EndMode3D();
            }
            if (_still.MapDue) _still.MapMirrors(_drawMirrorMap);
        }
        double sceneMs = Stopwatch.GetElapsedTime(sceneStart).TotalMilliseconds;
        sceneDrawn?.Invoke();

        long uiStart = Stopwatch.GetTimestamp();
        _ui.Draw(world, new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        double uiMs = Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds;
        var p = _particles.Times;
        Times = new RenderTimes(sceneMs, _depth.BuildMilliseconds, p.ProjectMs, p.SplatMs, p.SmokeMs, p.BloomMs, p.UploadMs, uiMs, collectMs);
        DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>The meshes as this frame's eye sees them, into the target a GPU particle image hides its particles by.</summary>
    private void DrawMeshDepth()
    {
        Begin3D(_eye);
        _meshPass.Draw(_lighting, _eye.Position, _particles.Texture);
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>The map of the water as this frame's eye sees it, into the still scene's target for it.</summary>
    private void DrawMirrorMap()
    {
        Begin3D(_eye);
        _meshPass.DrawMirrorMap(_lighting, _eye.Position, _particles.Texture);
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>The meshes, then the sky behind them, each laying <paramref name="particles"/> over its pixels.</summary>
    private void DrawScene(in Eye eye, Texture2D particles)
    {
        Begin3D(eye);
        _meshPass.Draw(_lighting, eye.Position, particles);
        _sky.Draw(_lighting, eye.Position, particles);
        Raylib_cs.Raylib.EndMode3D();
    }

    private static void Begin3D(in Eye eye)
    {
        Raylib_cs.Raylib.BeginMode3D(RaylibCamera(eye.Position, eye.Rotation, eye.Fov));
        UseProjection(eye.Fov, eye.Near, eye.Far, eye.Width / (float)Math.Max(1, eye.Height));
    }

    /// <summary>The main camera's view; without one, a view of the launch site.</summary>
    private static (Vector3 position, Quaternion rotation, float fov, float near, float far) ViewOf(World world)
    {
        var chosen = world.MainCamera;
        if (chosen != null)
            return (chosen.Transform.Position, chosen.Transform.Rotation, chosen.FieldOfView, chosen.NearClip, chosen.FarClip);
        var eye = new Vector3(0f, 6f, -30f);
        return (eye, Geometry.Euler.LookRotation(new Vector3(0f, 10f, 0f) - eye), 60f, 0.1f, 3000f);
    }

    private static Camera3D RaylibCamera(Vector3 position, Quaternion rotation, float fov) => new()
    {
        Position = Handedness.ToRaylib(position),
        Target = Handedness.ToRaylib(position + Vector3.Transform(Vector3.UnitZ, rotation)),
        Up = Handedness.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation)),
        FovY = fov,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>raylib's 3D mode uses fixed clip distances; the camera's own near and far replace them.</summary>
    private static void UseProjection(float fov, float near, float far, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(fov * 0.5 * Math.PI / 180.0);
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _particles.Dispose();
        _meshPass.Dispose();
        _still.Dispose();
        _scaled.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }
}
