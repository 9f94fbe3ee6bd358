using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Raylib.UI;
using Fireworks.Engine.Time;
using Fireworks.Engine.UI;
using Raylib_cs;

namespace Fireworks.Engine.Raylib;

/// <summary>
/// The F3 overlay: frame rate, frame time, live particles against the budget and how much it thins,
/// what drawing cost and what presenting cost (where the software rasteriser's work lands). It sits
/// in a corner or at an edge where it covers none of the game's controls, its text smaller in a narrow window.
/// </summary>
internal sealed class FrameReadout
{
    public void Draw(UiFont font, WorldRenderer renderer, DrawTiming frames, ParticleSystem? particles, UiLayout? layout)
    {
        var t = renderer.Times;
        var lines = new List<string>
        {
            $"{1000.0 / Math.Max(0.01, frames.SmoothedFrameMs):0} fps   {frames.SmoothedFrameMs:0.0} ms/frame   steps {frames.Steps} ({frames.StepMs:0.0} ms)",
            particles is null
                ? "particles: none"
                : $"particles {particles.LiveAdditive:N0} / budget {particles.Budget:N0}   smoke {particles.LiveAlpha:N0} / {particles.AlphaBudget:N0}   thinning {particles.ThinnedShare:P0}",
            $"draw {renderer.DrawMilliseconds:0.0} ms   present {frames.PresentMs:0.0} ms   splats {renderer.Splats:N0}   meshes {renderer.MeshDrawCalls}   smoke puffs {renderer.AlphaParticles}",
            $"  depth {t.DepthMs:0.0}  project {t.ProjectMs:0.0}  splat {t.SplatMs:0.0}  smoke {t.SmokeMs:0.0}  bloom {t.BloomMs:0.0}  upload {t.UploadMs:0.0}  submit {t.SceneMs:0.0}",
        };
        if (frames.SlowedSeconds > 0) lines.Add($"slowed: game time {frames.SlowedSeconds:0.0} s behind real time");
        var screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        // Smaller in a window narrower than 1280 pixels, so it finds room between the controls there too.
        float size = Math.Clamp(18f * screen.X / 1280f, 12f, 18f);
        var box = new Vector2(lines.Max(l => font.MeasureWidth(l, size)) + 20f, lines.Count * size * 1.25f + 12f);
        var area = layout is null ? new UiRect(8f, screen.Y - 8f - box.Y, box.X, box.Y) : UiFreeArea.Find(layout, screen, box, 8f);
        // The layout counts up from the bottom; raylib draws down from the top.
        float left = area.X, top = screen.Y - area.Top;
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(left, top, box.X, box.Y), new Color(0, 0, 0, 150));
        for (int i = 0; i < lines.Count; i++)
            font.Draw(lines[i], new Vector2(left + 10f, top + 6f + i * size * 1.25f), size, new Color(230, 240, 255, 255));
    }
}
