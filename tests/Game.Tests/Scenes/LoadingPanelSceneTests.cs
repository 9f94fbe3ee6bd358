using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Ads;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Scenes;

/// <summary>In the real game scene the "Loading..." panel covers a screen change only when a host is there to load ads.</summary>
public class LoadingPanelSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APickShowsTheLoadingPanelOnlyWithAHost(bool host)
    {
        using var player = new PlayerDriver();
        if (host) player.World.Host = new RecordingHost();
        player.Wait(3);
        player.TapUi(UIController.Instance!.ui_pyroList[0].SceneObject);
        Assert.True(player.WaitUntil(() => MainController.state == GameState.InGame, 1f));
        var panel = player.World.Find("AdEmpty/CustomCanvas/Loading1")!;
        Assert.Equal(host, panel.ActiveSelf);
    }
}
