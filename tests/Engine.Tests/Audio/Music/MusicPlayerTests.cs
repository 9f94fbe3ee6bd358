using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Audio.Music;

namespace Fireworks.Engine.Tests.Audio.Music;

/// <summary>The show's music in the mix: from the moment asked for, at the right speed, under the limiter, held by a pause, kept in step with the show, stopped by a damaged file.</summary>
public sealed class MusicPlayerTests
{
    private const float Headroom = 0.5f;

    /// <summary>Interleaved frames in memory, as a decoder would hand them over.</summary>
    private sealed class TrackInMemory(float[] interleaved, int sampleRate, int channels, long failAt = long.MaxValue) : IMusicStream
    {
        private long _at;
        public int SampleRate => sampleRate;
        public int Channels => channels;
        public long Length => interleaved.Length / channels;

        public int Read(Span<float> buffer)
        {
            if (_at >= failAt) throw new AssetFormatException("the data is damaged");
            int frames = (int)Math.Min(buffer.Length / channels, Length - _at);
            interleaved.AsSpan((int)(_at * channels), frames * channels).CopyTo(buffer);
            _at += frames;
            return frames;
        }

        public void Seek(long frame) => _at = Math.Clamp(frame, 0, Length);
        public void Dispose() { }
    }

    /// <summary>A stereo track whose left channel tells the frame it came from (frame / 100000) and whose right is a quarter.</summary>
    private static TrackInMemory Counting(int frames, int rate = AudioMixer.SampleRate, long failAt = long.MaxValue)
    {
        var data = new float[2 * frames];
        for (int i = 0; i < frames; i++) (data[2 * i], data[2 * i + 1]) = (i / 100000f, 0.25f);
        return new TrackInMemory(data, rate, 2, failAt);
    }

    private static float[] Render(AudioMixer mixer, int frames)
    {
        var block = new float[2 * frames];
        mixer.Render(block);
        return block;
    }

    [Fact]
    public void ATrackPlaysFromTheMomentAskedForInStereo()
    {
        var mixer = new AudioMixer();
        mixer.Music.Load(Counting(3 * AudioMixer.SampleRate));
        mixer.Music.Play(1.5);
        var block = Render(mixer, 2000);
        // After the fade in, frame k of the mix is frame 1.5 s + k of the track.
        for (int k = AudioMixer.FadeFrames; k < 2000; k += 97)
        {
            Assert.Equal(Headroom * (66150 + k) / 100000f, block[2 * k], 1e-5f);
            Assert.Equal(Headroom * 0.25f, block[2 * k + 1], 1e-5f);
        }
        Assert.Equal(1.5 + 2000.0 / AudioMixer.SampleRate, mixer.Music.Position, 6);
    }

    [Fact]
    public void ATrackAtAnotherRatePlaysAtItsOwnSpeed()
    {
        var mixer = new AudioMixer();
        mixer.Music.Load(Counting(2 * 22050, rate: 22050));
        mixer.Music.Play(0.5);
        var block = Render(mixer, AudioMixer.SampleRate / 2);
        Assert.Equal(1.0, mixer.Music.Position, 6);
        // Half a second of mix covers half a second of track: from frame 11025 to 22050, between them linearly.
        int k = AudioMixer.SampleRate / 4;
        Assert.Equal(Headroom * (11025 + k / 2f) / 100000f, block[2 * k], 1e-4f);
    }

    [Fact]
    public void APauseHoldsTheTrackWhereItIsAndTheMixersPauseToo()
    {
        var mixer = new AudioMixer();
        mixer.Music.Load(Counting(3 * AudioMixer.SampleRate));
        mixer.Music.Play(0);
        Render(mixer, 4410);
        mixer.Music.Pause();
        Render(mixer, 4410);
        double held = mixer.Music.Position;
        Assert.InRange(held, 0.1, 0.1 + 2.0 * AudioMixer.FadeFrames / AudioMixer.SampleRate);
        Assert.All(Render(mixer, 4410), s => Assert.Equal(0f, s));
        Assert.Equal(held, mixer.Music.Position);

        mixer.Music.Play(held);
        Render(mixer, 4410);
        mixer.Paused = true;
        Render(mixer, 4410);
        double frozen = mixer.Music.Position;
        Assert.All(Render(mixer, 4410), s => Assert.Equal(0f, s));
        Assert.Equal(frozen, mixer.Music.Position);
    }

    [Fact]
    public void MusicIsMixedBeforeTheLimiterWithTheBursts()
    {
        var mixer = new AudioMixer();
        var loud = new float[2 * AudioMixer.SampleRate];
        Array.Fill(loud, 0.95f);
        mixer.Music.Load(new TrackInMemory(loud, AudioMixer.SampleRate, 2));
        mixer.Music.Play(0);
        // Alone it passes with the headroom, untouched.
        Assert.Equal(Headroom * 0.95f, Render(mixer, 1000)[^1], 5);
        var bang = AudioScene.Level(0.9f, 0.5f);
        mixer.Start(bang, false, 1f, 1f, 1f, 0);
        mixer.Start(bang, false, 1f, 1f, 1f, 0);
        var block = Render(mixer, 8000);
        Assert.All(block, s => Assert.InRange(s, -MasterLimiter.Ceiling, MasterLimiter.Ceiling));
        Assert.True(block.Max() > 0.9f * MasterLimiter.Ceiling, "the limiter holds the sum at its ceiling");
    }

    [Fact]
    public void FollowingTheShowPutsADriftedTrackBackInStep()
    {
        var mixer = new AudioMixer();
        mixer.Music.Load(Counting(10 * AudioMixer.SampleRate));
        const int Step = AudioMixer.SampleRate / 60;
        double show = 0;
        for (int i = 0; i < 60; i++)
        {
            mixer.Music.Follow(show);
            Render(mixer, Step);
            show += Step / (double)AudioMixer.SampleRate;
        }
        Assert.Equal(show, mixer.Music.Position, 3);
        // A small wobble is left alone; a stall of half a second is put right.
        mixer.Music.Follow(show + 0.05);
        Render(mixer, Step);
        Assert.Equal(show + Step / (double)AudioMixer.SampleRate, mixer.Music.Position, 3);
        show += 0.5 + Step / (double)AudioMixer.SampleRate;
        mixer.Music.Follow(show);
        Render(mixer, Step);
        Assert.InRange(mixer.Music.Position - show, 0, 2.0 * Step / AudioMixer.SampleRate);
    }

    [Fact]
    public void ADamagedTrackStopsTheMusicAndSaysSoOnce()
    {
        var mixer = new AudioMixer();
        mixer.Music.Load(Counting(AudioMixer.SampleRate, failAt: 5000));
        mixer.Music.Play(0);
        Render(mixer, 10000);
        Assert.False(mixer.Music.IsPlaying);
        Assert.Equal("the data is damaged", mixer.Music.TakeFailure());
        Assert.Null(mixer.Music.TakeFailure());
        Assert.All(Render(mixer, 1000), s => Assert.Equal(0f, s));
    }
}
