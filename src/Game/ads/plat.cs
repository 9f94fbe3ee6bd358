using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

#pragma warning disable CS8981 // the game's own lower-case name for this behaviour
/// <summary>Hides its scene object from the start unless the game runs on the OPPO channel.</summary>
public sealed class plat : Behaviour
#pragma warning restore CS8981
{
    private SceneObject? _self;

    protected override void OnFirstFrame()
    {
        _self = SceneObject;
        // Without an ad manager the class-wide channel still says where the game runs.
        var ads = AdEmpty.Instance;
        var channel = ads != null ? ads.CurrentPlatform : AdEmpty.platform;
        if (channel == AdEmpty.platformName.OPPO) return;
        _self.SetActive(false);
        Log.Write("成功设置");
    }
}
