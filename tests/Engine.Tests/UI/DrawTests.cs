/*
 * Checks how UI elements become draw commands: line breaking, shrinking text, painting order,
 * pixel rectangles and tints. EvenMetrics gives characters a fixed width, so expected breaks and
 * sizes can be counted by hand. The line-break test calls TextLayout directly; the others build a
 * canvas through UiFixture and read the list that Draw returns. Commands use pixels from the top
 * left, whereas elements are placed from the lower left, so expected y values are flipped against
 * the screen height.
 */
using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.UI;

public class DrawTests
{
    /// <summary>Every character 10 px wide at font size 20, lines 24 px apart.</summary>
    private sealed class EvenMetrics : UiFontMetrics
    {
        /// <summary>
        /// Length counts UTF-16 units, so a character outside the basic plane measures as two.
        /// </summary>
        public override float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
    }

    /// <summary>
    /// At size 20 a character takes 10 px, so the whole phrase needs 150 px and a box of exactly
    /// 150 leaves it uncut. At 80 px eight characters fit: "firework" just fills a line. In the
    /// surrogate case, "a", half the pair and the ellipsis would fit 35 px at 30, yet the pair is
    /// dropped whole.
    /// </summary>
    [Theory]
    [InlineData("Pick a firework", 80f, true, new[] { "Pick a", "firework" })]
    [InlineData("Pick a firework", 200f, true, new[] { "Pick a firework" })]
    [InlineData("Pick a firework", 80f, false, new[] { "Pick a\u2026" })]   // a line that may not wrap is cut to the box
    [InlineData("Pick a firework", 150f, false, new[] { "Pick a firework" })]
    [InlineData("a\U0001F386b", 35f, false, new[] { "a\u2026" })]          // never half of a surrogate pair
    [InlineData("Day\nNight", 500f, true, new[] { "Day", "Night" })]
    [InlineData("Fireworks!", 40f, true, new[] { "Fire", "work", "s!" })] // a word wider than the box breaks inside
    [InlineData("选择烟花", 25f, true, new[] { "选择", "烟花" })]            // no spaces: breaks between characters
    [InlineData("ab", 1f, true, new[] { "a", "b" })]                       // at least one character per line
    public void TextBreaksAtLineFeedsSpacesAndInsideWordsThatDoNotFit(string text, float width, bool wrap, string[] lines)
    {
        Assert.Equal(lines, TextLayout.BreakLines(text, 20f, width, wrap, new EvenMetrics()));
    }

    /// <summary>
    /// The box is 170 px wide. "Colour-Changing Peony" has 21 characters: 210 px at size 20, but
    /// 168 at 16. With "Crown" it has 27, still 189 px at the smallest size of 14, so it breaks
    /// there, and its first line takes 147.
    /// </summary>
    [Theory]
    [InlineData("Golden Palm", 20f, new[] { "Golden Palm" })]                          // fits: its own size
    [InlineData("Colour-Changing Peony", 16f, new[] { "Colour-Changing Peony" })]      // set smaller to fit on one line
    [InlineData("Colour-Changing Peony Crown", 14f, new[] { "Colour-Changing Peony", "Crown" })] // at the smallest, it wraps
    public void ATextTooWideForItsBoxIsSetSmallerDownToItsSmallestSize(string value, float size, string[] lines)
    {
        var ui = new UiFixture();
        var text = UiFixture.Element(ui.Canvas.SceneObject, "label", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(170, 40)).SceneObject.AddComponent<Text>();
        (text.Value, text.FontSize, text.MinFontSize) = (value, 20f, 14f);
        ui.World.Step(1 / 60f);
        ui.World.FontMetrics = new EvenMetrics();
        var commands = ui.Draw().Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(lines, commands.Select(c => c.Text));
        // Compares with no decimals, so a fitted size that only rounds to the expected one passes
        // too.
        Assert.All(commands, c => Assert.Equal(size, c.FontSize, 0));
    }

    [Fact]
    public void CommandsComeInPaintingOrderWithTopLeftPixelsAndScaledText()
    {
        var ui = new UiFixture(2560, 1440); // canvas scale 2
        var panel = UiFixture.Element(ui.Canvas.SceneObject, "panel", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200)).SceneObject;
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var title = UiFixture.Element(panel, "title", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 200)).SceneObject.AddComponent<Text>();
        (title.Value, title.FontSize, title.Alignment) = ("Day\nNight", 20f, TextAlignment.Left);
        // A fully transparent image yields no command, which is why three are expected below and
        // not four.
        UiFixture.Element(panel, "hidden", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>().Color = Color.Clear;

        ui.World.Step(1 / 60f); // the first frame reads the screen size
        ui.World.FontMetrics = new EvenMetrics();
        var commands = ui.Draw();
        Assert.Equal(3, commands.Count);
        // The panel spans 200..800 x 200..600 from the lower-left: from the top, y = 1440 - 600.
        Assert.Equal(new UiDrawCommand(UiDrawKind.Rect, new Vector4(200, 840, 600, 400), new Color(0, 0, 0, 0.5f)), commands[0]);
        // Two lines of 40 px type, 48 px apart, centred as a block in the 400 px high box.
        Assert.Equal(new UiDrawCommand(UiDrawKind.Text, new Vector4(200, 840 + 152, 600, 48), Color.White, null, "Day", 40f, TextAlignment.Left), commands[1]);
        // Two lines of 48 px make a block of 96, leaving (400 - 96) / 2 = 152 px above it. "Night"
        // starts one line lower, at 152 + 48 = 200.
        Assert.Equal(new Vector4(200, 840 + 200, 600, 48), commands[2].Rect);
        Assert.Equal("Night", commands[2].Text);
    }

    [Fact]
    public void AButtonImageIsTintedByItsState()
    {
        var ui = new UiFixture();
        var button = UiFixture.AddButton(ui.Canvas.SceneObject, "button", new Vector2(640, 360), new Vector2(200, 100));
        button.GetComponent<Image>()!.Color = new Color(1, 0.5f, 0.5f);
        // Single also proves that the button yields exactly one command, so the colour read is the
        // button's own.
        Color Drawn() => ui.Draw().Single().Color;

        // The state's tint multiplies the image's colour and does not replace it; the uneven image
        // colour would reveal a replacement.
        Assert.Equal(new Color(1, 0.5f, 0.5f) * button.NormalColor, Drawn());
        // Moves the pointer over the button without pressing, which gives the hover state once
        // Play has handled the input.
        ui.Input.DragTo(640, 360);
        ui.Play();
        Assert.Equal(new Color(1, 0.5f, 0.5f) * button.HoverColor, Drawn());
        ui.Input.PressAt(640, 360);
        ui.Play();
        Assert.Equal(new Color(1, 0.5f, 0.5f) * button.PressedColor, Drawn());
        ui.Input.DragTo(100, 100);
        ui.Play();
        Assert.Equal(new Color(1, 0.5f, 0.5f) * button.NormalColor, Drawn()); // held, but the pointer left it
        ui.Input.Release();
        ui.Play();
        button.Interactable = false;
        // No Play comes between the change and this read: drawing itself must look at
        // Interactable.
        Assert.Equal(new Color(1, 0.5f, 0.5f) * button.DisabledColor, Drawn());
        // If the tints were equal, the checks above could pass with the wrong state.
        Assert.NotEqual(button.NormalColor, button.HoverColor);
        Assert.NotEqual(button.HoverColor, button.PressedColor);
    }

    [Fact]
    public void CanvasesPaintBySortOrderAndAnInactiveCanvasNotAtAll()
    {
        var ui = new UiFixture();
        ui.Canvas.SortOrder = 1;
        ui.Canvas.SceneObject.AddComponent<Image>().Color = Color.Red;
        var under = new SceneObject(ui.World, "Under").AddComponent<Canvas>();
        under.SceneObject.AddComponent<Image>().Color = Color.Green;
        var off = new SceneObject(ui.World, "Off").AddComponent<Canvas>();
        off.SceneObject.AddComponent<Image>();
        off.SceneObject.SetActive(false);
        // The green canvas was made later but paints first, because the red one has the higher
        // SortOrder; later commands cover earlier ones. The inactive canvas would have added a
        // third colour.
        Assert.Equal(new[] { Color.Green, Color.Red }, ui.Draw().Select(c => c.Color));
    }
}
