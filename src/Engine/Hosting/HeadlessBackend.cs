using Fireworks.Engine.Audio;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// A backend without a window or a sound card: its clock advances exactly one frame of
/// <see cref="FramesPerSecond"/> per drawn frame, its devices are whatever source it is given (a
/// script in tests), and its sound goes to a silent device. It draws nothing; a watcher given to it
/// sees the world at every drawn frame, as a renderer would.
/// </summary>
public sealed class HeadlessBackend : IBackend, IDisposable
{
    private readonly Action<World>? _watcher;
    private readonly SilentAudioDevice _audio = new();

    public HeadlessBackend(double framesPerSecond = 60, IInputSource? devices = null, Action<World>? watcher = null)
    {
        FramesPerSecond = framesPerSecond;
        Devices = devices ?? new ScriptedInput();
        _watcher = watcher;
    }

    public double FramesPerSecond { get; }

    public int FramesDrawn { get; private set; }

    public int Screenshots { get; private set; }

    public bool Fullscreen { get; private set; }

    public double Clock => FramesDrawn / FramesPerSecond;

    public bool CloseRequested { get; set; }

    public IInputSource Devices { get; }

    public IAudioDevice Audio => _audio;

    /// <summary>None: a headless world steps on the calling thread alone (tests run many at once).</summary>
    public WorkerPool Workers { get; } = new(0);

    public DrawResult Draw(World world, in DrawRequest request)
    {
        _watcher?.Invoke(world);
        if (request.Screenshot) Screenshots++;
        FramesDrawn++;
        return new DrawResult(0, 0, Saved: false);
    }

    public void ToggleFullscreen() => Fullscreen = !Fullscreen;

    public void Dispose() => _audio.Dispose();
}
