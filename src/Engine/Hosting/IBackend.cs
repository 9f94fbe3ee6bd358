using Fireworks.Engine.Audio;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// What the frame loop needs from the platform that shows a world: a window to draw the latest
/// state into and present, the input devices, the sound device and a clock. The raylib window is
/// one; <see cref="HeadlessBackend"/> is another, for tests and for playing a show into frames.
/// All members are called on the loop's thread.
/// </summary>
public interface IBackend
{
    /// <summary>Seconds since the backend opened, by the clock drawn frames are paced by.</summary>
    double Clock { get; }

    /// <summary>True once the player asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>The input devices; the loop reads them once per drawn frame.</summary>
    IInputSource Devices { get; }

    /// <summary>Where the world's sound goes; owned by the backend.</summary>
    IAudioDevice Audio { get; }

    /// <summary>
    /// Threads for the short parallel jobs of a frame, owned by the backend, which lends them to its
    /// renderer while it draws; the frame loop lends them to the world's step between draws.
    /// </summary>
    WorkerPool Workers { get; }

    /// <summary>Draws the world as it is now (reading it only) and presents the picture.</summary>
    DrawResult Draw(World world, in DrawRequest request);

    void ToggleFullscreen();
}

/// <summary>
/// One frame to draw: <paramref name="ShowReadout"/> adds the frame readout (its figures are the
/// world's <see cref="Time.GameTime.Drawing"/>), <paramref name="Screenshot"/> saves a picture into
/// the backend's screenshot folder, <paramref name="CapturePath"/> saves one there.
/// </summary>
public readonly record struct DrawRequest(bool ShowReadout, bool Screenshot, string? CapturePath);

/// <summary>What drawing cost, in milliseconds, and whether the picture asked for by a capture path was written.</summary>
public readonly record struct DrawResult(double DrawMs, double PresentMs, bool Saved);
