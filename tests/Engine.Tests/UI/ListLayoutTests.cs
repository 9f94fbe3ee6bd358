using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.UI;

/// <summary>A list that scrolls: which rows show and where, how far it scrolls; and the small pictures of the scene cut to a shape.</summary>
public class ListLayoutTests
{
    private static (UiFixture ui, ListLayout list) List(int rows, int shown)
    {
        var ui = new UiFixture();
        var rt = UiFixture.Element(ui.Canvas.SceneObject, "List", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        var list = rt.SceneObject.AddComponent<ListLayout>();
        list.RowsShown = shown;
        list.Spacing = 10;
        for (int i = 0; i < rows; i++) UiFixture.AddButton(rt.SceneObject, $"Row {i}", Vector2.Zero, new Vector2(50, 50));
        return (ui, list);
    }

    private static IEnumerable<string> Laid(UiFixture ui)
    {
        var layout = new UiLayout();
        layout.Build(ui.World, new Vector2(1280, 720));
        return layout.Nodes.Where(n => n.Object.Name.StartsWith("Row")).Select(n => n.Object.Name);
    }

    [Theory]
    [InlineData(8, 3, 0, 0, new[] { 0, 1, 2 })]
    [InlineData(8, 3, 4, 4, new[] { 4, 5, 6 })]
    [InlineData(8, 3, 9, 5, new[] { 5, 6, 7 })]
    [InlineData(8, 3, -2, 0, new[] { 0, 1, 2 })]
    [InlineData(2, 3, 1, 0, new[] { 0, 1 })]
    public void OnlyTheRowsScrolledToShowAndTheScrollStaysWithinTheList(int rows, int shown, int scrollTo, int first, int[] visible)
    {
        var (ui, list) = List(rows, shown);
        list.ScrollTo(scrollTo);
        Assert.Equal(first, list.FirstRow);
        Assert.Equal(visible.Select(i => $"Row {i}"), Laid(ui));
    }

    [Fact]
    public void RowsShareTheListFromTheTopDownAndScrollingToARowShowsIt()
    {
        var (ui, list) = List(8, 3);
        var layout = new UiLayout();
        layout.Build(ui.World, new Vector2(1280, 720));
        Assert.True(layout.TryGetRect(list.Rows[0], out var top));
        Assert.True(layout.TryGetRect(list.Rows[2], out var bottom));
        // 300 high, two gaps of 10: rows of 93.3 from y 400 down to 100.
        Assert.Equal(400f, top.Top, 3);
        Assert.Equal(100f, bottom.Y, 3);
        Assert.Equal(280f / 3f, top.Height, 3);
        list.ScrollToShow(6);
        Assert.Equal(4, list.FirstRow);
        list.ScrollToShow(5);
        Assert.Equal(4, list.FirstRow);
        list.ScrollToShow(1);
        Assert.Equal(1, list.FirstRow);
    }

    [Fact]
    public void APictureOfTheSceneIsItsMiddleCutToTheShapeAndAveraged()
    {
        // 4 x 2, rows from the bottom: the bottom row grey 0, 40, 80, 120; the top row 200 each.
        byte[] rgba = new byte[4 * 2 * 4];
        for (int x = 0; x < 4; x++)
        {
            rgba[x * 4] = (byte)(x * 40);
            rgba[(4 + x) * 4] = 200;
        }
        var fitted = ScenePictures.Fit(rgba, 4, 2, bottomUp: true, 1, 1);
        // A square: the middle two columns, both rows.
        Assert.Equal(new byte[] { (40 + 80 + 200 + 200) / 4, 0, 0, 255 }, fitted);
        var wide = ScenePictures.Fit(rgba, 4, 2, bottomUp: true, 4, 2);
        // Rows from the top once fitted.
        Assert.Equal(200, wide[0]);
        Assert.Equal(120, wide[(4 + 3) * 4]);
    }
}
