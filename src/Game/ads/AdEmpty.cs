using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

/// <summary>
/// The ad manager: the first one created becomes <see cref="Instance"/> for the whole run and
/// survives scene loads; a later one removes itself. It reads the publisher channel from the host,
/// applies the channel rules to the show operations, shows the loading panels and runs the ad
/// dialogs and the reward flow. Before its first frame it switches the diagnostic log off for good.
/// </summary>
public sealed partial class AdEmpty : Behaviour
{
    /// <summary>The publisher channel. Unlike the game's other enumerations it starts at 0.</summary>
    public enum PublisherChannel
    {
        VIVO = 0,
        MI = 1,
        OPPO = 2,
    }

    /// <summary>The live ad manager. Never cleared: a destroyed one simply compares equal to null.</summary>
    public static AdEmpty? Instance { get; internal set; }

    /// <summary>The channel, class-wide so that it outlives any one ad manager.</summary>
    public static PublisherChannel Channel { get; internal set; } = PublisherChannel.VIVO;

    static AdEmpty() => Singletons.Register(typeof(AdEmpty), () =>
    {
        Instance = null;
        Channel = PublisherChannel.VIVO;
    });

    /// <summary>Loading panel shown when a firework is picked from the list.</summary>
    public SceneObject? Loading1;

    /// <summary>Loading panel shown when the game returns to the menu.</summary>
    public SceneObject? Loading2;

    public PublisherChannel CurrentChannel => Channel;

    protected override void OnCreate()
    {
        Log.Write("awake()...");
        if (Instance != null)
        {
            Log.Write("销毁自身");
            Destroy(SceneObject);
            return;
        }
        Log.Write("赋值自身instance");
        Instance = this;
        LiveWorld.KeepAcrossLoads(SceneObject);
        DetectChannel();
    }

    protected override void OnFirstFrame() => Log.Enabled = false;

    /// <summary>Reads the host's "platformName"; only an exact "VIVO", "MI" or "OPPO" changes the channel.</summary>
    private void DetectChannel()
    {
        try
        {
            using var entry = LiveWorld.Host.OpenEntry();
            using var activity = entry.GetCurrentActivity();
            switch (activity.ReadStaticText("platformName"))
            {
                case "MI": Channel = PublisherChannel.MI; break;
                case "VIVO": Channel = PublisherChannel.VIVO; break;
                case "OPPO": Channel = PublisherChannel.OPPO; break;
            }
        }
        catch (Exception)
        {
            // No host or no channel field: the channel stays as it was.
        }
    }
}
