using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fireworks.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fireworks.Engine.Raylib.Audio;

/// <summary>
/// The sound card, through raylib: one 44.1 kHz stereo float stream whose callback, on raylib's
/// audio thread, pulls each block straight from the mixer, so sound keeps flowing however long a
/// frame takes. There is one sound card per process: open it once, dispose it at exit.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const string NoDeviceMessage = "fireworks: no sound device; playing silently";

    // raylib pans every stream, even a centred one, by 0.5 * p * (3 - p * p) with p = 0.5 on each
    // channel (0.6875, measured); the mix is already panned, so the stream's volume undoes that.
    private const float UndoCentrePan = 16f / 11f;

    // Read by the audio thread; only the game thread writes it.
    private static volatile AudioMixer? s_mixer;
    private static bool s_open;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream) => _stream = stream;

    /// <summary>
    /// Opens the sound card. Without one (raylib cannot start a playback device), says so in one
    /// line on <paramref name="messages"/> and returns a silent device, so the game plays on.
    /// </summary>
    public static IAudioDevice OpenOrSilent(TextWriter messages)
    {
        if (s_open) throw new InvalidOperationException("The sound card is already open.");
        AudioStream? opened = null;
        try
        {
            using (QuietNativeOutput.Begin()) opened = OpenStream();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // raylib itself cannot be loaded: the window says so; sound just stays silent.
        }
        if (opened is not { } stream)
        {
            messages.WriteLine(NoDeviceMessage);
            return new SilentAudioDevice();
        }
        RL.SetAudioStreamVolume(stream, UndoCentrePan);
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        s_open = true;
        return new RaylibAudioDevice(stream);
    }

    private static AudioStream? OpenStream()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return null;
        var stream = RL.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (RL.IsAudioStreamValid(stream)) return stream;
        RL.CloseAudioDevice();
        return null;
    }

    public void Connect(AudioMixer? mixer) => s_mixer = mixer;

    /// <summary>Nothing to do per frame: the audio thread pulls on its own.</summary>
    public void Update(float realSeconds) { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        s_mixer = null;
        using (QuietNativeOutput.Begin())
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            RL.CloseAudioDevice();
        }
        _stream = default;
        s_open = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        // An exception must not cross into raylib's audio thread: that would end the process.
        var output = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2);
        try
        {
            var mixer = s_mixer;
            if (mixer is null) output.Clear();
            else mixer.Render(output);
        }
        catch
        {
            output.Clear();
        }
    }
}
