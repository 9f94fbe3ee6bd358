using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Raylib.UI;
using Raylib_cs;

namespace Fireworks.Engine.Raylib;

/// <summary>The F3 overlay: frame rate, frame time, live particles against the budget, and what drawing cost.</summary>
internal sealed class FrameReadout
{
    private double _smoothedMs = 16.7;
    private FrameStats _last;

    /// <summary>Called every drawn frame, shown or not, so the smoothed figure is ready when F3 shows it.</summary>
    public void Track(in FrameStats frame)
    {
        _smoothedMs += (frame.FrameMs - _smoothedMs) * 0.1;
        _last = frame;
    }

    public void Draw(UiFont font, WorldRenderer renderer, ParticleSystem? particles)
    {
        var t = renderer.Times;
        var lines = new List<string>
        {
            $"{1000.0 / Math.Max(0.01, _smoothedMs):0} fps   {_smoothedMs:0.0} ms/frame   steps {_last.Steps} ({_last.StepMs:0.0} ms)",
            particles is null
                ? "particles: none"
                : $"particles {particles.LiveAdditive:N0} / {particles.Budget:N0}   smoke {particles.LiveAlpha:N0} / {particles.AlphaBudget:N0}",
            $"draw {renderer.DrawMilliseconds:0.0} ms   splats {renderer.Splats:N0}   meshes {renderer.MeshDrawCalls}   quads {renderer.AlphaParticles}",
            $"  depth {t.DepthMs:0.0}  project {t.ProjectMs:0.0}  splat {t.SplatMs:0.0}  bloom {t.BloomMs:0.0}  upload {t.UploadMs:0.0}  gpu {t.SceneMs:0.0}",
        };
        if (particles is { Thinned: > 0 }) lines.Add($"thinned {particles.Thinned:N0}");
        if (_last.SlowedSeconds > 0) lines.Add($"game time behind real time by {_last.SlowedSeconds:0.0} s (frames too slow for their steps)");
        const float size = 18f;
        float width = lines.Max(l => font.Measure(l, size).X) + 20f;
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(8, 8, width, lines.Count * size * 1.25f + 12f), new Color(0, 0, 0, 150));
        for (int i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(18f, 14f + i * size * 1.25f), size, new Color(230, 240, 255, 255));
    }
}
