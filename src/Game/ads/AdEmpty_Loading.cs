using System.Collections;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Game.Ads;

// The loading panel shown while the screens change. It runs on the ad manager, so it finishes even
// when the caller's screen goes away, and it counts real seconds, so a paused game does not keep it up.
public sealed partial class AdEmpty
{
    private const float LoadingPanelSeconds = 2f;

    /// <summary>Shows <paramref name="LoadingPanle"/> for two seconds of real time.</summary>
    public void Input(SceneObject? LoadingPanle)
    {
        if (LoadingPanle == null) return;
        StartSequence(ShowLoadingPanel(LoadingPanle));
    }

    // Each call runs on its own; the first one to end hides the panel.
    private static IEnumerator ShowLoadingPanel(SceneObject panel)
    {
        panel.SetActive(true);
        yield return Wait.RealSeconds(LoadingPanelSeconds);
        if (panel != null) panel.SetActive(false);
    }
}
