using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Threading;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Scene;

// The services a game reaches through its world rather than through process-wide statics, so two
// worlds (two tests, a bench beside a game) never share a host, an SDK, a log or settings.
public sealed partial class World
{
    public Log Log { get; } = new();

    /// <summary>The host application the game talks through: no host unless the application installs one.</summary>
    public IHostBridge Host { get; set; } = new NoHost();

    /// <summary>The advertising SDK: on the desktop, one that records what it is asked.</summary>
    public IMobileAds Ads { get; set; } = new RecordingMobileAds();

    /// <summary>
    /// How wide text is, for breaking and cutting lines: an approximate model until a renderer
    /// draws the world; the renderer sets its own font here, measured from the glyphs it draws.
    /// </summary>
    public UiFontMetrics FontMetrics { get; set; } = new();

    /// <summary>Settings records the game reads (one of each type), installed by the application at start-up.</summary>
    public WorldSettings Settings { get; } = new();

    /// <summary>
    /// The threads for the short parallel jobs of a step (the particles' motion). A world has none of
    /// its own and steps on the calling thread alone; the frame loop lends it its backend's workers,
    /// the ones the renderer splats with, which are free while the world steps.
    /// </summary>
    public WorkerPool Workers { get; set; } = new(0);
}
