using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Ads;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Ads;

/// <summary>A host that writes down every method invoked on its activity, like "ADShowReward(Reward)".</summary>
public sealed class RecordingHost : IHostBridge
{
    public readonly List<string> Calls = new();

    /// <summary>The activity class's "platformName"; null means the field is missing.</summary>
    public string? Channel;

    /// <summary>When set, every host method throws, as a broken host would.</summary>
    public bool MethodsThrow;

    public int Opened, Released, ChannelReads;

    public IHostEntry OpenEntry()
    {
        Opened++;
        return new Entry(this);
    }

    private sealed class Entry(RecordingHost host) : IHostEntry
    {
        public IHostActivity GetCurrentActivity()
        {
            host.Opened++;
            return new Activity(host);
        }

        public void Dispose() => host.Released++;
    }

    private sealed class Activity(RecordingHost host) : IHostActivity
    {
        public void Invoke(string method, params string[] arguments)
        {
            if (host.MethodsThrow) throw new InvalidOperationException("the host method failed");
            host.Calls.Add(arguments.Length == 0 ? method : $"{method}({string.Join(",", arguments)})");
        }

        public string ReadStaticText(string field)
        {
            host.ChannelReads++;
            return field == "platformName" && host.Channel is not null ? host.Channel : throw new MissingFieldException(field);
        }

        public void Dispose() => host.Released++;
    }
}

/// <summary>
/// Base of the ad tests: a fresh world at a fixed frame time, the class-wide ad state put back,
/// the log on and emptied, a recording host and a recording advertising SDK.
/// </summary>
public abstract class AdTest : IDisposable
{
    protected const float Frame = 0.25f; // exact in binary, so real-time waits end on a known frame

    protected readonly World World;
    protected readonly RecordingHost Host = new();
    protected readonly RecordingMobileAds Sdk = new();

    protected AdTest()
    {
        StaticState.Reset();
        World = new World(seed: 7) { Host = Host, Ads = Sdk };
    }

    /// <summary>The world's log.</summary>
    protected Log Log => World.Log;

    public virtual void Dispose()
    {
        StaticState.Reset();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1) => World.Run(frames, Frame);

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    protected void RunFor(float seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>
    /// The ad manager's object "AdEmpty" with its dialogs beneath CustomCanvas/Panel, both hidden:
    /// LoopDialog (Button_No, Button_Yes) and RewardDialog (Button_No, Button_Yes, Text_Dialog).
    /// </summary>
    protected AdEmpty CreateAdManager(string name = "AdEmpty")
    {
        var root = new SceneObject(World, name);
        var panel = root.CreateChild("CustomCanvas").CreateChild("Panel");
        foreach (var dialogName in new[] { "LoopDialog", "RewardDialog" })
        {
            var dialog = panel.CreateChild(dialogName);
            dialog.CreateChild("Button_No").AddComponent<Button>();
            dialog.CreateChild("Button_Yes").AddComponent<Button>();
            if (dialogName == "RewardDialog") dialog.CreateChild("Text_Dialog").AddComponent<Text>();
            dialog.SetActive(false);
        }
        return root.AddComponent<AdEmpty>();
    }

    protected static Button DialogButton(SceneObject dialog, string name) => dialog.Find(name)!.GetComponent<Button>()!;
}
