/*
 * Checks where UI elements end up on the screen and that the pointer finds them there. It goes
 * from the canvas scale, through the placing of a single RectTransform, to taps on an anchored
 * button and a paged grid. The first two call ScaleFor and Place directly, without a frame; the
 * others feed input through UiFixture and run frames before reading the result. Rectangles are
 * measured from the lower-left corner, x and y first, then width and height.
 */
using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A 1280 x 720 screen gives scale 1, so the ratios are width / 1280 and height / 720. The
    /// third number picks between them: 0 takes the width's ratio, 1 the height's. On 2560 x 360
    /// the ratios 2 and 0.5 cancel out to 1, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 720, 0f, 1.5f)]     // follows the width
    [InlineData(1920, 720, 1f, 1f)]       // follows the height
    [InlineData(1920, 720, 0.5f, 1.22474f)] // half way on a log scale: sqrt(1.5 * 1)
    [InlineData(2560, 360, 0.5f, 1f)]     // twice as wide, half as high
    public void CanvasScaleBlendsWidthAndHeightRatios(int width, int height, float match, float scale)
    {
        var canvas = new SceneObject(new World(), "Canvas").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(width, height)), 4);
    }

    /// <summary>
    /// Columns: name, lower and upper anchor, pivot, position, size, scale, expected rectangle in a
    /// 1280 x 720 parent. Scale multiplies position and size but not the parent. For the corner at
    /// scale 2, the pivot lands at (1280 - 20, 720 - 20) = (1260, 700), and taking off 400 x 200
    /// gives (860, 500). When stretched, the size is added to the anchored span: 1280 - 40 = 1240.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, UiRect> Placements => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), 1f, new UiRect(540, 310, 200, 100) },
        { "centred, scale 2", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), 2f, new UiRect(440, 260, 400, 200) },
        { "top-right corner, 10 in", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), 1f, new UiRect(1070, 610, 200, 100) },
        { "top-right corner, scale 2", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(200, 100), 2f, new UiRect(860, 500, 400, 200) },
        { "stretched with a 20 margin", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), 1f, new UiRect(20, 20, 1240, 680) },
        { "bottom band, pivot low", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 50), 1f, new UiRect(0, 5, 1280, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectTransformPlacesByAnchorsPivotPositionAndSize(string _, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, float scale, UiRect expected)
    {
        var rt = new SceneObject(new World(), "e").AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta) = (min, max, pivot, position, size);
        // Place gets the parent's rectangle and the scale as arguments, so no canvas has to exist.
        Assert.Equal(expected, rt.Place(new UiRect(0, 0, 1280, 720), scale));
    }

    /// <summary>
    /// A 200 x 100 button 10 units in from the upper-right corner. On 1280 x 720 it covers
    /// 1070..1270 x 610..710; on 1920 x 1080 (scale 1.5) 1605..1905 x 915..1065.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1071f, 611f, true)]
    [InlineData(1280, 720, 1269f, 709f, true)]
    [InlineData(1280, 720, 1069f, 650f, false)]
    [InlineData(1280, 720, 1200f, 711f, false)]
    [InlineData(1920, 1080, 1606f, 916f, true)]
    [InlineData(1920, 1080, 1904f, 1064f, true)]
    [InlineData(1920, 1080, 1270f, 710f, false)] // where it was on the smaller screen
    [InlineData(1920, 1080, 1906f, 1000f, false)]
    public void HitTestingFollowsScalingAndAnchoring(int width, int height, float x, float y, bool hit)
    {
        var ui = new UiFixture(width, height);
        // The position given here is only a start: the next assignment ties the button to the
        // upper-right corner and leaves its size.
        var button = UiFixture.AddButton(ui.Canvas.SceneObject, "corner", Vector2.Zero, new Vector2(200, 100));
        var rt = button.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Input.Tap(x, y);
        ui.Play();
        // Counting clicks, not just noting one, also catches a tap that is reported twice.
        Assert.Equal(hit ? 1 : 0, clicks);
    }

    /// <summary>A 3-row, 2-column grid of 100 x 50 cells, 10 x 5 apart, with its top-left corner at (100, 600), and page controls beside it.</summary>
    private static (UiFixture ui, GridLayout grid, List<SceneObject> cells) Grid(int cellCount)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas.SceneObject;
        // The size is what six cells need: 2 x 100 + 10 = 210 wide and 3 x 50 + 2 x 5 = 160 high.
        // The pivot (0, 1) makes the position the top-left corner.
        var grid = UiFixture.Element(canvas, "grid", Vector2.Zero, new Vector2(0, 1), new Vector2(100, 600), new Vector2(210, 160)).SceneObject.AddComponent<GridLayout>();
        (grid.CellSize, grid.Spacing, grid.Rows, grid.Columns) = (new Vector2(100, 50), new Vector2(10, 5), 3, 2);
        var cells = new List<SceneObject>();
        for (int i = 0; i < cellCount; i++)
        {
            var cell = grid.SceneObject.CreateChild($"cell{i}");
            cell.AddComponent<RectTransform>().AnchoredPosition = new Vector2(999, 999); // a grid ignores this
            cell.AddComponent<Image>();
            cell.AddComponent<PointerJournal>();
            cells.Add(cell);
        }
        // The page controls are centred on y 400, below the grid's lower edge at 600 - 160 = 440,
        // so tapping them cannot touch a cell.
        grid.PreviousPageButton = UiFixture.AddButton(canvas, "previous", new Vector2(120, 400), new Vector2(40, 40));
        grid.NextPageButton = UiFixture.AddButton(canvas, "next", new Vector2(300, 400), new Vector2(40, 40));
        grid.PageText = UiFixture.Element(canvas, "page", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(210, 400), new Vector2(100, 40)).SceneObject.AddComponent<Text>();
        return (ui, grid, cells);
    }

    /// <summary>
    /// Steps are cell plus spacing, 110 across and 55 down; y falls as rows go down. Column 1, row
    /// 2 has its top-left corner at (210, 490).
    /// </summary>
    private static (float x, float top) CellCorner(int column, int row) => (100 + column * 110, 600 - row * 55);

    [Fact]
    public void GridCellsFillAPageColumnByColumnThenTurnThePage()
    {
        var (ui, grid, cells) = Grid(8);
        ui.Play();
        ui.World.Step(1 / 60f);
        var layout = ui.World.GetSystem<PointerSystem>()!.Layout;

        // Page 1 holds cells 0..5: the left column top-down, then the right column.
        var expected = new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2) };
        for (int i = 0; i < 6; i++)
        {
            var (x, top) = CellCorner(expected[i].Item1, expected[i].Item2);
            Assert.True(layout.TryGetRect(cells[i], out var r), $"cell{i} laid out");
            // The rectangle starts at the lower edge, hence the cell's height of 50 is taken off
            // its top.
            Assert.Equal(new UiRect(x, top - 50, 100, 50), r);
        }
        // A cell on another page gets no rectangle at all, which also keeps the pointer from it.
        Assert.False(layout.TryGetRect(cells[6], out _));
        // Eight cells at six a page need two pages. Page counts from 0, the text shown from 1.
        Assert.Equal((2, 0, "Page 1 / 2"), (grid.PageCount, grid.Page, grid.PageText!.Value));
        Assert.False(grid.PreviousPageButton!.Interactable);
        Assert.True(grid.NextPageButton!.Interactable);

        // The next-page button turns the page: cells 6 and 7 take the first places of the left column.
        ui.Input.Tap(300, 400);
        ui.Play();
        ui.World.Step(1 / 60f);
        // Fetched again after the turn, so that the checks do not rely on the layout read for the
        // first page.
        layout = ui.World.GetSystem<PointerSystem>()!.Layout;
        Assert.Equal((1, "Page 2 / 2"), (grid.Page, grid.PageText.Value));
        Assert.True(layout.TryGetRect(cells[7], out var r7));
        // Cell 7 is second on its page: its top is one step down at 545 and its lower edge at 495.
        Assert.Equal(new UiRect(100, 600 - 55 - 50, 100, 50), r7);
        Assert.False(layout.TryGetRect(cells[0], out _));
        Assert.True(grid.PreviousPageButton.Interactable);
        Assert.False(grid.NextPageButton.Interactable);

        // Only the shown page takes the pointer: the place of cell 0 now belongs to cell 6. (The
        // next-page button, not interactable on the last page, hears no exit as the pointer leaves.)
        PointerJournal.Lines.Clear();
        // The middle of the first place, which spans 100..200 x 550..600. The journal is static
        // and shared by the cells, so it was emptied first to leave only this tap's events.
        ui.Input.Tap(150, 575);
        ui.Play();
        Assert.Equal(new[] { "cell6:enter", "cell6:down", "cell6:up", "cell6:click" }, PointerJournal.Lines);
    }

    [Fact]
    public void PageControlsHideWhileEverythingFitsOnePage()
    {
        var (ui, grid, cells) = Grid(8);
        grid.ShowPage(1);
        cells[6].SetActive(false);
        cells[7].SetActive(false);
        ui.World.Step(1 / 60f);
        // Inactive cells do not count: six remain, one page is enough, and the page shown falls
        // back from 1 to 0.
        Assert.Equal((1, 0), (grid.PageCount, grid.Page));
        Assert.False(grid.PreviousPageButton!.SceneObject.ActiveSelf);
        Assert.False(grid.NextPageButton!.SceneObject.ActiveSelf);
        Assert.False(grid.PageText!.SceneObject.ActiveSelf);

        cells[6].SetActive(true);
        ui.World.Step(1 / 60f);
        // Seven active cells need a second page again. The controls were switched off themselves,
        // so it is the grid that must bring them back.
        Assert.True(grid.NextPageButton.SceneObject.ActiveSelf);
        Assert.Equal("Page 1 / 2", grid.PageText.Value);
    }
}
