namespace Fireworks.Engine.Platform;

/// <summary>The advertising SDK the game uses: on the desktop, one that records what it is asked.</summary>
public static class MobileAds
{
    public static IMobileAds Current { get; set; } = new RecordingMobileAds();
}
