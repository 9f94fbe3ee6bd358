namespace Fireworks.Engine.Audio;

/// <summary>
/// Where the mixed sound goes. A device pulls interleaved stereo float frames at
/// <see cref="AudioMixer.SampleRate"/> from the mixer it is connected to, either on its own audio
/// thread (a sound card) or from <see cref="Update"/> on the game thread (the silent device).
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts pulling from <paramref name="mixer"/>, or stops pulling when it is null.</summary>
    void Connect(AudioMixer? mixer);

    /// <summary>Called once per frame on the game thread with the real seconds the frame took.</summary>
    void Update(float realSeconds);
}
