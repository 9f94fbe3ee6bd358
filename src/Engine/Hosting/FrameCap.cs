namespace Fireworks.Engine.Hosting;

/// <summary>
/// The player's frame cap, as the game's settings hold it (<c>world.Settings.Get&lt;FrameCap&gt;()</c>):
/// the most frames a second a window draws where the display's sync does not hold it back.
/// 0, the default, stands for the display's own rate (60 where that is not known). The window
/// reads it every frame, so a change takes at once.
/// </summary>
public sealed class FrameCap
{
    public const int DisplayRate = 0;

    /// <summary>The rates a player can choose, besides the display's own.</summary>
    public static readonly IReadOnlyList<int> Choices = new[] { 30, 60, 120, 144 };

    public int FramesPerSecond { get; set; } = DisplayRate;
}
