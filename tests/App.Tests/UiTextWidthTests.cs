using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using EngineColor = Fireworks.Engine.Rendering.Color;

namespace Fireworks.App.Tests;

/// <summary>
/// Text is laid out by the widths it is drawn at: once the window has drawn a world, the world
/// measures text with the UI font (and its fallback for characters it lacks, such as Chinese), so
/// a label's line ends on screen where the layout says, and a name cut to fit its box stays inside it.
/// </summary>
public class UiTextWidthTests
{
    private const int Width = 1280, Height = 720, Left = 40, RowHeight = 60;
    private const float Size = 40f;

    private static readonly string[] Texts = { "Fireworks at night", "WWWWWWWW", "iiiiiiiiiiiiiiii", "Ракета Щ 42", "烟花 Rocket 选择" };

    [SkippableFact]
    public void ALabelEndsOnScreenWhereItsLayoutSays()
    {
        Skip.IfNot(TestWindow.Possible, "no display and no Xvfb");
        using var window = new TestWindow(Width, Height, RendererChoice.Cpu);
        var world = new World(1);
        world.Input.Apply(new InputFrame { ScreenWidth = Width, ScreenHeight = Height });
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        Box(canvas, "black", 0, 0, Width, Height).AddComponent<Image>().Color = EngineColor.Black;
        // Each text twice: in a wide box, whole; in a box about half its width, cut with an ellipsis.
        var labels = Texts.SelectMany((t, i) => new[] { Label(canvas, t, 2 * i, Width - 2 * Left), Label(canvas, t, 2 * i + 1, 1) }).ToArray();

        TestWindow.Picture(window.Host.Renderer, world);
        var metrics = world.FontMetrics;
        Assert.NotEqual(typeof(UiFontMetrics), metrics.GetType());
        for (int i = 1; i < labels.Length; i += 2)
            labels[i].rect.SizeDelta = new Vector2(MathF.Round(metrics.MeasureWidth(labels[i].text.Value, Size) * 0.55f), RowHeight);
        var picture = TestWindow.Picture(window.Host.Renderer, world);

        var approximate = new UiFontMetrics();
        bool approximationWouldMiss = false;
        for (int i = 0; i < labels.Length; i++)
        {
            var (text, rect) = labels[i];
            var line = TextLayout.BreakLines(text.Value, Size, rect.SizeDelta.X, wrap: false, metrics).Single();
            float laidOut = metrics.MeasureWidth(line, Size);
            var (inkLeft, inkRight) = Ink(picture, i);
            string what = $"\"{line}\" in a box {rect.SizeDelta.X} wide";
            Assert.True(inkLeft >= Left - 1 && inkLeft < Left + Size * 0.15f, $"{what}: its ink starts at {inkLeft}, not at {Left}");
            // A line ends where its last glyph's advance ends, less that glyph's own margin.
            Assert.InRange(inkRight + 1 - Left, laidOut - Size * 0.15f, laidOut + 1f);
            Assert.True(inkRight < Left + rect.SizeDelta.X + 1, $"{what}: drawn past its box, to {inkRight}");
            if (i % 2 == 1) Assert.EndsWith(TextLayout.Ellipsis, line);
            approximationWouldMiss |= Math.Abs(approximate.MeasureWidth(line, Size) - laidOut) > Size * 0.5f;
        }
        // The case this guards: the built-in model's widths are far from the drawn ones for some of these texts.
        Assert.True(approximationWouldMiss, "the approximate model measures every text as drawn: the fixture shows nothing");
    }

    /// <summary>A box of the canvas, from the lower-left corner in pixels (the canvas's scale is 1 at this size).</summary>
    private static SceneObject Box(SceneObject canvas, string name, float x, float y, float width, float height)
    {
        var rect = canvas.CreateChild(name).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect.SceneObject;
    }

    private static (Text text, RectTransform rect) Label(SceneObject canvas, string value, int row, float width)
    {
        var o = Box(canvas, value, Left, Height - (row + 1) * RowHeight, width, RowHeight);
        var text = o.AddComponent<Text>();
        (text.Value, text.FontSize, text.Alignment, text.Wrap, text.Color) = (value, Size, TextAlignment.Left, false, EngineColor.White);
        return (text, o.GetComponent<RectTransform>()!);
    }

    /// <summary>The first and last column with ink in a row's band of the picture (RGBA, top row first).</summary>
    private static (int left, int right) Ink(byte[] rgba, int row)
    {
        int left = Width, right = -1;
        for (int y = row * RowHeight; y < (row + 1) * RowHeight; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (rgba[i] + rgba[i + 1] + rgba[i + 2] < 3 * 60) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        Assert.True(right >= 0, $"nothing drawn in row {row}");
        return (left, right);
    }
}
