/*
 * Runs the switches between menu and game, camera modes, and day and night on the scene built by
 * ScreensFixture. The tests call UIController or PyrotechnicsController directly, then read which
 * panels and buttons are active, along with the static state, the camera mode or the spawner's
 * preview.
 */
using Fireworks.Engine.UI;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Flow;

public class ScreenFlowTests
{
    [Fact]
    public void TheMenuShowsAtStartWhateverThePanelsFlagsWere()
    {
        var f = new ScreensFixture(2);
        Assert.True(f.Menu.ActiveSelf);
        Assert.False(f.GamePanel.ActiveSelf);
        Assert.Equal(GameState.InMenu, MainController.state);

        // Leaves the menu first, so that the checks after ToMenu prove a real change back and not
        // just the starting state.
        f.Screens.ToGame();
        Assert.Equal(GameState.InGame, MainController.state);
        f.Screens.ToMenu();
        Assert.True(f.Menu.ActiveSelf);
        Assert.False(f.GamePanel.ActiveSelf);
        Assert.Equal(GameState.InMenu, MainController.state);
    }

    [Fact]
    public void EverySpawnPutsTheCameraAndItsButtonsBackIntoObjectMode()
    {
        var f = new ScreensFixture(2);
        // Starts from View mode, because a spawn from Object mode would pass even if it reset
        // nothing. Of the two buttons the visible one offers the other mode: in View mode that is
        // ObjectButton.
        f.Screens.SetCamViewMode();
        Assert.Equal(CameraMode.View, CamController.Instance!.Mode);
        Assert.False(f.ViewButton.SceneObject.ActiveSelf);
        Assert.True(f.ObjectButton.SceneObject.ActiveSelf);

        PyrotechnicsController.Instance!.SelectAndSpawnPref(1);
        Assert.Equal(CameraMode.Object, CamController.Instance.Mode);
        Assert.True(f.ViewButton.SceneObject.ActiveSelf);
        Assert.False(f.ObjectButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DayAndNightWithoutAMainControllerOnlyToggleTheButtons()
    {
        // Without the catalogue the fixture uses a bare GameWorld and the count of 1 has no
        // effect. The sky and camera calls must still swap their buttons and not throw.
        var f = new ScreensFixture(1, withCatalogue: false);
        f.Screens.ChangeSkyToNight();
        Assert.True(f.DayButton.SceneObject.ActiveSelf);
        Assert.False(f.NightButton.SceneObject.ActiveSelf);
        f.Screens.ChangeSkyToDay();
        Assert.False(f.DayButton.SceneObject.ActiveSelf);
        Assert.True(f.NightButton.SceneObject.ActiveSelf);
        f.Screens.SetCamViewMode();
        Assert.True(f.ObjectButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true, true)]   // the layout control with a selection: a preview
    [InlineData(1, false, false)] // nothing selected: nothing to preview
    [InlineData(-1, true, false)] // a relay left with the default id never asks
    public void APressOnTheLayoutControlAsksForAPreview(int objectId, bool selected, bool preview)
    {
        var f = new ScreensFixture(3);
        // The fixture's fireworks have ids 1 to 3, so 2 is a valid selection.
        if (selected) PyrotechnicsController.Instance!.SelectPyroPref(2);
        var relay = f.GamePanel.CreateChild("Layout");
        relay.AddComponent<Button>();
        var handler = relay.AddComponent<PointerHandler>();
        // Set before the press, since the id is what separates the last case from the first: with
        // a selection in both, 1 gives a preview and -1 gives none.
        handler._objectId = objectId;
        Steps.PointerDown(handler);
        Assert.Equal(preview, PyroSpawner.Instance!.LayoutActive != null);
    }
}
