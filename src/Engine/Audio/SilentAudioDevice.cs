namespace Fireworks.Engine.Audio;

/// <summary>
/// The device of tests and of machines without a sound card: it pulls the mix in step with the
/// game's frames, so voices play out and end on time, and keeps the frames of the last update to
/// be looked at instead of heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    // One frame is at most a third of a second; longer updates are rendered in pieces.
    private readonly float[] _buffer = new float[2 * (AudioMixer.SampleRate / 3 + 1)];
    private AudioMixer? _mixer;
    private double _owedFrames;
    private int _lastFrames;

    /// <summary>Frames pulled from the mixer since the device was made.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The interleaved stereo frames of the last update (its last third of a second at most).</summary>
    public ReadOnlySpan<float> LastFrames => _buffer.AsSpan(0, 2 * _lastFrames);

    public void Connect(AudioMixer? mixer) => _mixer = mixer;

    public void Update(float realSeconds)
    {
        _lastFrames = 0;
        if (_mixer is null || !(realSeconds > 0f)) return;
        _owedFrames += realSeconds * (double)AudioMixer.SampleRate;
        long frames = (long)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int piece = (int)Math.Min(frames, _buffer.Length / 2);
            _mixer.Render(_buffer.AsSpan(0, 2 * piece));
            _lastFrames = piece;
            frames -= piece;
            FramesRendered += piece;
        }
    }

    public void Dispose() => _mixer = null;
}
