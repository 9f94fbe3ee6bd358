/*
 * Runs the menu and game screens and keeps two pairs of buttons in step with the sky and the
 * camera mode. On creation the controller publishes itself as Instance and subscribes to pointer
 * presses and spawns; the first frame fills the firework list, opens the menu and starts the ads;
 * destruction undoes the subscriptions. Each mode change hides the chosen mode's button, shows the
 * opposite one, then tells the light or camera controller. A panel, button or controller that is
 * null is passed over.
 */
using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Ads;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>
/// The menu and game screens: switches the two panels and the game state, offers day and night and
/// the two camera modes, turns a press on the layout control into a placement preview, and puts the
/// camera back into object mode whenever a firework is spawned. The firework list is its other half.
/// </summary>
public sealed partial class UIController : Behaviour
{
    public FireworkCell? ui_pyroPref;
    public SceneObject? pyroListParent;
    /// <summary>
    /// UpdatePyroList puts a new list here each time, so a kept reference goes stale; the key focus
    /// is an index into it.
    /// </summary>
    public List<FireworkCell> ui_pyroList = new();
    public SceneObject? panel_game;
    public SceneObject? panel_menu;
    /// <summary>
    /// With 3 rows and 2 columns, position 4 of a full page tops the second column and shows
    /// catalogue place 2.
    /// </summary>
    public int rows_pyroList = 3;
    public int columns_pyroList = 2;
    public Button? btn_camModeView;
    public Button? btn_camModeObj;
    public Button? btn_skyboxToNight;
    public Button? btn_skyboxToDay;
    public Image? img_selectedPyro;

    /// <summary>Object id of the pointer relay that stands for the layout control.</summary>
    private const int _layoutButtonId = 1;

    public static UIController? Instance { get; private set; }

    static UIController() => Singletons.Register(typeof(UIController), () =>
    {
        Instance = null;
    });

    protected override void OnCreate()
    {
        Instance = this;
        PointerHandler.OnDown += CheckPointerDown;
        PyroSpawner.OnSpawnNewPyroObject += OnSpawnNewPyro;
    }

    protected override void OnFirstFrame()
    {
        // The list stays empty if PyrotechnicsController.Instance is still null at this point.
        UpdatePyroList();
        // The panels are set directly, not through ToMenu, so MainController.state is left alone.
        EnablePanel_Game(false);
        EnablePanel_Menu(true);
        StartInterstitialAds();
    }

    protected override void OnDestroy()
    {
        // An older controller destroyed after a newer one was created must not clear the newer
        // one's reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
        PointerHandler.OnDown -= CheckPointerDown;
        PyroSpawner.OnSpawnNewPyroObject -= OnSpawnNewPyro;
    }

    public void ToMenu()
    {
        var ads = AdEmpty.Instance;
        if (ads != null)
        {
            ads.ADShowNative(true);
            ads.ShowLoading(ads.Loading2);
        }
        EnablePanel_Game(false);
        EnablePanel_Menu(true);
        MainController.state = GameState.InMenu;
    }

    public void ToGame()
    {
        EnablePanel_Game(true);
        EnablePanel_Menu(false);
        MainController.state = GameState.InGame;
        LoadInterstitialOnEnteringGame();
    }

    [DataName("ChangleSkyboxToDay")]
    public void ChangeSkyToDay()
    {
        SetVisible(btn_skyboxToDay, false);
        SetVisible(btn_skyboxToNight, true);
        if (MainController.Instance != null) MainController.Instance.EnableLight(true);
    }

    [DataName("ChangleSkyboxToNight")]
    public void ChangeSkyToNight()
    {
        SetVisible(btn_skyboxToDay, true);
        SetVisible(btn_skyboxToNight, false);
        if (MainController.Instance != null) MainController.Instance.EnableLight(false);
    }

    public void SetCamViewMode()
    {
        SetVisible(btn_camModeView, false);
        SetVisible(btn_camModeObj, true);
        if (CamController.Instance != null) CamController.Instance.SetMode(CameraMode.View);
    }

    public void SetCamObjectMode()
    {
        SetVisible(btn_camModeView, true);
        SetVisible(btn_camModeObj, false);
        if (CamController.Instance != null) CamController.Instance.SetMode(CameraMode.Object);
    }

    internal void EnablePanel_Game(bool enable)
    {
        if (panel_game != null) panel_game.SetActive(enable);
    }

    internal void EnablePanel_Menu(bool enable)
    {
        if (panel_menu != null) panel_menu.SetActive(enable);
    }

    internal void CheckPointerDown(PointerHandler pointer)
    {
        // PreviewDrag then moves the preview while the pointer is held and settles it on release.
        if (pointer.ObjectId == _layoutButtonId && PyrotechnicsController.Instance != null)
            PyrotechnicsController.Instance.CreateLayout();
    }

    /// <summary>
    /// PyroSpawner.Place raises this; a preview accepted by SpawnObject does not, so the camera
    /// mode then stays.
    /// </summary>
    private void OnSpawnNewPyro(Pyrotechnics spawned) => SetCamObjectMode();

    private static void SetVisible(Button? button, bool visible)
    {
        if (button != null) button.SceneObject.SetActive(visible);
    }
}
