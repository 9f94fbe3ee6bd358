using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

/// <summary>A game-over panel: every time it becomes enabled it asks the ad manager for an interstitial.</summary>
public sealed class GameOver : Behaviour
{
    protected override void OnEnable()
    {
        Log.Write("游戏结束");
        var ads = AdEmpty.Instance;
        if (ads != null) ads.ADShowInterstitial();
    }
}
