/*
 * Builds a world, a canvas with menu and game panels, and a UIController wired to them, then steps
 * twice so that tests begin with the screens running. Tests act through Screens and look at the
 * panels and buttons exposed here. The order in the constructor matters: the controller's object
 * stays inactive until its fields are filled.
 */
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Flow;

/// <summary>The game scene with its two screens: panels, the four toggle buttons, a list container and a cell template.</summary>
public sealed class ScreensFixture
{
    /// <summary>
    /// The default grid is 3 rows by 2 columns, six cells.
    /// </summary>
    public ScreensFixture(int fireworks, int rows = 3, int columns = 2, bool withCatalogue = true)
    {
        // Fireworks get the ids 1 to the given count, so a count of 3 makes 1, 2 and 3. Without
        // the catalogue the count is ignored.
        Game = withCatalogue
            ? GameWorld.Scene(Enumerable.Range(1, fireworks).Select(id => GameWorld.Firework(id)).ToArray())
            : new GameWorld();
        var canvas = new SceneObject(Game.World, "Canvas");
        canvas.AddComponent<Canvas>();
        Menu = canvas.CreateChild("Menu");
        GamePanel = canvas.CreateChild("Game");
        ListParent = Menu.CreateChild("List");
        ViewButton = Button(GamePanel, "View");
        ObjectButton = Button(GamePanel, "Object");
        NightButton = Button(GamePanel, "Night");
        DayButton = Button(GamePanel, "Day");

        var cell = new ObjectTemplate("cell");
        cell.Root.AddComponent<Image>();
        cell.Root.AddComponent<Button>();
        // The cell is a template, not part of the canvas. The controller receives this component
        // and not the root object, so the marker image has to be attached to it here.
        var element = cell.Root.AddComponent<FireworkCell>();
        var marker = cell.Root.CreateChild("Selected");
        element._img_selected = marker.AddComponent<Image>();

        var ui = new SceneObject(Game.World, "UI");
        // Switched off before the controller is added, so that it does not come to life with its
        // panels, buttons and template still null.
        ui.SetActive(false);
        Screens = ui.AddComponent<UIController>();
        Screens.ui_pyroPref = element;
        Screens.pyroListParent = ListParent;
        Screens.panel_menu = Menu;
        Screens.panel_game = GamePanel;
        Screens.rows_pyroList = rows;
        Screens.columns_pyroList = columns;
        Screens.btn_camModeView = ViewButton;
        Screens.btn_camModeObj = ObjectButton;
        Screens.btn_skyboxToNight = NightButton;
        Screens.btn_skyboxToDay = DayButton;
        Screens.img_selectedPyro = Menu.CreateChild("Selected").AddComponent<Image>();
        ui.SetActive(true);
        // Two frames pass before the constructor returns, giving start-up work time to run before
        // a test reads the screens.
        Game.Step();
        Game.Step();
    }

    public GameWorld Game { get; }
    public UIController Screens { get; }
    public SceneObject Menu { get; }
    public SceneObject GamePanel { get; }
    public SceneObject ListParent { get; }
    public Button ViewButton { get; }
    public Button ObjectButton { get; }
    public Button NightButton { get; }
    public Button DayButton { get; }

    /// <summary>
    /// Ids in list order; null entries are skipped, so the length can be smaller than that of
    /// ui_pyroList.
    /// </summary>
    public int[] CellIds => Screens.ui_pyroList.Where(c => c != null).Select(c => c.Id).ToArray();

    /// <summary>
    /// Counts by tag across the whole world, so it covers fireworks however they were spawned.
    /// </summary>
    public int LiveFireworks => Game.World.FindObjectsWithTag(Pyrotechnics.PyroTag).Count;

    private static Button Button(SceneObject parent, string name) => parent.CreateChild(name).AddComponent<Button>();
}
