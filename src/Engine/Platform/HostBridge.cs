namespace Fireworks.Engine.Platform;

/// <summary>The host bridge the game talks through: no host unless the application installs one.</summary>
public static class HostBridge
{
    public static IHostBridge Current { get; set; } = new NoHost();
}
