/*
 * Checks how loud voices come out of the mixer, by comparing rendered samples with levels worked
 * out by hand. Shipped loads a .wav clip from the repository, and Mix plays a list of voices
 * through AudioMixer while also adding up the same voices with nothing but MasterLimiter.Headroom
 * applied, so a test can set the limited result beside the unlimited one. The distance and
 * one-shot tests run a whole AudioScene instead and look at what reaches its device.
 */
using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;

namespace Fireworks.Engine.Tests.Audio;

public class HeadroomTests
{
    private static AudioClip Shipped(string name)
    {
        // Climbs from the test output directory until a parent holds the clip under assets/sounds.
        // Above the root Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "assets", "sounds", name + ".wav");
            if (File.Exists(path)) return WavDecoder.Decode(name, File.ReadAllBytes(path));
        }
        throw new FileNotFoundException(name);
    }

    /// <summary>Mixes the voices through the mixer and, beside it, as a plain sum with the headroom only.</summary>
    private static (float[] mixed, float[] plain) Mix(IReadOnlyList<(AudioClip clip, float gain, int delay)> voices, int frames)
    {
        var mixer = new AudioMixer();
        foreach (var (clip, gain, delay) in voices) mixer.Start(clip, false, gain, gain, 1f, delay);
        var mixed = new float[2 * frames];
        // Both channels are interleaved, so a block of 512 frames is 1024 floats. The last block
        // is cut to what is left, or AsSpan would throw for a length that is no multiple of 512.
        for (int at = 0; at < mixed.Length; at += 2 * 512) mixer.Render(mixed.AsSpan(at, Math.Min(2 * 512, mixed.Length - at)));

        var plain = new float[frames];
        foreach (var (clip, gain, delay) in voices)
        {
            float step = (float)clip.SampleRate / AudioMixer.SampleRate;
            for (int f = delay; f < frames; f++)
            {
                // Takes the earlier sample without interpolating: for a clip at half the mixer's
                // rate step is 0.5, so frames 0 and 1 both read sample 0.
                int i = (int)((f - delay) * step);
                if (i >= clip.Samples.Length) break;
                plain[f] += clip.Samples[i] * gain * MasterLimiter.Headroom;
            }
        }
        return (mixed, plain);
    }

    /// <summary>
    /// Peak over root mean square: a constant level gives 1, while 1, 0, 0, 0 gives 1 / 0.5 = 2.
    /// Turning the whole signal down leaves it unchanged; flattening only the peaks lowers it.
    /// </summary>
    private static float Crest(IEnumerable<float> x)
    {
        var a = x.ToArray();
        return a.Max(MathF.Abs) / MathF.Sqrt(a.Sum(v => v * v) / a.Length);
    }

    [Fact]
    public void ALoneCloseBangPlaysUntouchedBelowTheCeiling()
    {
        var bang = Shipped("bang_1");
        var (mixed, plain) = Mix([(bang, 1f, 0)], bang.Samples.Length);
        for (int f = 0; f < plain.Length; f++) Assert.Equal(plain[f], mixed[2 * f], 5);
        Assert.InRange(mixed.Max(MathF.Abs), 0.4f, MasterLimiter.Ceiling);
    }

    [Fact]
    public void AFinalesMixNeverPassesFullScaleAndKeepsItsPeaks()
    {
        // Forty close bursts and reports in three seconds, as a battery's finale row fires.
        var clips = new[] { Shipped("burst_1"), Shipped("burst_2"), Shipped("burst_3"), Shipped("report_1") };
        // The fixed seed gives the same gains (0.6 to 1) and start times on each run.
        var random = new Random(7);
        var voices = Enumerable.Range(0, 40)
            .Select(i => (clips[i % clips.Length], 0.6f + 0.4f * random.NextSingle(), random.Next(3 * AudioMixer.SampleRate)))
            .ToList();
        int frames = 6 * AudioMixer.SampleRate;
        var (mixed, plain) = Mix(voices, frames);

        Assert.True(plain.Max(MathF.Abs) > 1.3f, "the finale must really overload the mix for this test");
        Assert.All(mixed, x => Assert.InRange(x, -1f, 1f));
        var left = Enumerable.Range(0, frames).Select(f => mixed[2 * f]).ToArray();
        // The lower bound catches a limiter that turns the mix down too far.
        Assert.InRange(left.Max(MathF.Abs), 0.9f * MasterLimiter.Ceiling, MasterLimiter.Ceiling + 1e-6f);
        // The peaks stand out of the mix as far as they did before limiting: they are turned down, not flattened.
        Assert.True(Crest(left) > 0.7f * Crest(plain), $"crest {Crest(left):0.00} against {Crest(plain):0.00} unlimited");
    }

    [Fact]
    public void FarSoundsLoseTheirHighsAndKeepTheirLows()
    {
        // A clip at the highest frequency the mixer can play (alternating samples) and one of a plain level.
        var hiss = new AudioClip("nyquist", Enumerable.Range(0, AudioMixer.SampleRate).Select(i => i % 2 == 0 ? 0.25f : -0.25f).ToArray(), AudioMixer.SampleRate);
        var hum = AudioScene.Level(0.25f, 1f);
        // The minimum distance of 1000 m lies beyond each distance tried, so only the filtering of
        // far sounds can change the level. Dividing by the headroom brings the device's peak back
        // to the clip's own scale.
        float Heard(AudioClip clip, float distance)
        {
            var scene = new AudioScene();
            scene.System.SoundDelay = false;
            scene.Source(clip, new Vector3(0, 0, distance), spatialBlend: 1f, min: 1000f, max: 2000f).Play();
            scene.Frames(3);
            return scene.Device.LastFrames.ToArray().Max(MathF.Abs) / MasterLimiter.Headroom;
        }

        Assert.Equal(0.25f, Heard(hiss, 1f), 3);
        Assert.InRange(Heard(hiss, 10f), 0.1f, 0.2f);
        Assert.InRange(Heard(hiss, 300f), 0f, 0.01f);
        Assert.Equal(0.25f, Heard(hum, 300f), 3);
    }

    [Fact]
    public void OneShotsOfOneSourceOverlapInsteadOfCuttingEachOtherOff()
    {
        var scene = new AudioScene();
        var tubes = scene.Source(AudioScene.Level(0.125f, 1f));
        tubes.PlayOneShot(tubes.Clip);
        scene.Frames(10);
        tubes.PlayOneShot(tubes.Clip);
        scene.Frames(1);
        // Two voices of 0.125 add up to 0.25; had the second shot replaced the first, 0.125 would
        // be heard.
        scene.AssertHeard(0.25f, 0.25f);
        Assert.Equal(2, scene.System.Mixer.ActiveVoices);
        Assert.False(tubes.IsPlaying);
    }
}
