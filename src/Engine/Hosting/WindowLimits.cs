namespace Fireworks.Engine.Hosting;

/// <summary>
/// The largest window, screen or picture side the game takes, from an option, the remembered
/// settings or a recording: 7680 pixels (8K). Larger ones took most of a minute to open or ended
/// in an error of the X server.
/// </summary>
public static class WindowLimits
{
    public const int MaxSide = 7680;
}
