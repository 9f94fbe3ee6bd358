using System.Collections;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Game.Ads;

// The loading panel shown while the screens change. It runs on the ad manager, so it finishes even
// when the caller's screen goes away, and it counts real seconds, so a paused game does not keep it up.
// It covers the wait for the host's ads; without a host there is nothing to wait for, so no panel.
public sealed partial class AdEmpty
{
    private const float LoadingPanelSeconds = 2f;

    /// <summary>Shows <paramref name="panel"/> for two seconds of real time, when there is a host.</summary>
    public void ShowLoading(SceneObject? panel)
    {
        if (panel == null || !LiveWorld.Host.HasHost) return;
        StartSequence(ShowLoadingPanel(panel));
    }

    // Each call runs on its own; the first one to end hides the panel.
    private static IEnumerator ShowLoadingPanel(SceneObject panel)
    {
        panel.SetActive(true);
        yield return Wait.RealSeconds(LoadingPanelSeconds);
        if (panel != null) panel.SetActive(false);
    }
}
