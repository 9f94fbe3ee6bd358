using Fireworks.Engine.Assets;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

/// <summary>Hides its scene object from the start unless the game runs on the OPPO channel.</summary>
[DataName("plat")]
public sealed class OppoOnly : Behaviour
{
    private SceneObject? _self;

    protected override void OnFirstFrame()
    {
        _self = SceneObject;
        // Without an ad manager the class-wide channel still says where the game runs.
        var ads = AdEmpty.Instance;
        var channel = ads != null ? ads.CurrentChannel : AdEmpty.Channel;
        if (channel == AdEmpty.PublisherChannel.OPPO) return;
        _self.SetActive(false);
        Log.Write("成功设置");
    }
}
