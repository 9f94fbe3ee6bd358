/*
 * Follows voices through their life as an AudioSource starts, restarts, stops, loops, pauses or
 * loses them. Each test builds an AudioScene, adds sources whose clips hold one constant level,
 * and lets frames pass; because the levels are constant and add up, the level heard tells which
 * voices sound and how loud. AssertHeard advances the scene by a frame itself, so it also counts
 * as playing time. ActiveVoices is checked beside IsPlaying where a voice could linger in the
 * mixer after its source has let go of it.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Audio;

public class VoiceTests
{
    [Fact]
    public void SoundsOfDifferentSourcesMixButASourcePlayedAgainRestartsItsOwn()
    {
        var scene = new AudioScene();
        var a = scene.Source(AudioScene.Level(0.25f, 2f));
        var b = scene.Source(AudioScene.Level(0.25f, 2f));
        a.Play();
        b.Play();
        scene.Frames(2);
        scene.AssertHeard(0.5f, 0.5f);

        a.Play();
        scene.Frames(2);
        // If the first voice of a had stayed on beside its new one, 0.75 would be heard.
        scene.AssertHeard(0.5f, 0.5f);
        Assert.Equal(2, scene.System.Mixer.ActiveVoices);
    }

    [Fact]
    public void AFinaleOfManyBurstsIsLimitedInsteadOfClipped()
    {
        var scene = new AudioScene();
        // Twelve voices of 0.5 add up to 6 before the headroom, enough to need limiting.
        for (int i = 0; i < 12; i++) scene.Source(AudioScene.Level(0.5f, 1f)).Play();
        scene.Frames(3);
        // The second to last float is the left sample of the final stereo frame.
        Assert.InRange(scene.Device.LastFrames[^2], 0.95f, 1f);
    }

    [Fact]
    public void StopSilencesAtOnceWithAShortFade()
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 1f));
        s.Loop = true;
        s.Play();
        scene.Frames(2);
        s.Stop();
        Assert.False(s.IsPlaying);
        scene.Frames(1);
        var frames = scene.Device.LastFrames;
        // Device samples include the headroom, so the clip's 0.5 appears as 0.5 times Headroom;
        // 0.45 leaves room for the first step of the fade.
        Assert.True(frames[0] > 0.45f * MasterLimiter.Headroom, "the fade starts from the level that played");
        // Samples are interleaved, so this index is the left channel of the first frame after the
        // fade.
        Assert.True(frames[2 * AudioMixer.FadeFrames] == 0f, "silent once the fade is over");
        Assert.Equal(0, scene.System.Mixer.ActiveVoices);
    }

    // A 0.5 s clip: how long it plays before its source reports that it has finished.
    [Theory]
    [InlineData(1f, AudioMixer.SampleRate, 0.5f)]
    [InlineData(2f, AudioMixer.SampleRate, 0.25f)]
    [InlineData(0.5f, AudioMixer.SampleRate, 1f)]
    [InlineData(1f, 22050, 0.5f)]
    [InlineData(1.5f, 22050, 0.3333f)]
    public void AOneShotClipEndsAfterItsLengthOverItsPitch(float pitch, int clipRate, float expectedSeconds)
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 0.5f, clipRate));
        s.Pitch = pitch;
        s.Play();
        float played = scene.SecondsUntil(() => !s.IsPlaying);
        // Playing time is length over pitch, 0.5 / 1.5 = 0.3333 s, whatever the clip's own sample
        // rate. The two extra frames allow for the end being seen only between frames.
        Assert.InRange(played, expectedSeconds, expectedSeconds + 2 * AudioScene.FrameTime);
        Assert.Equal(0, scene.System.Mixer.ActiveVoices);
    }

    [Fact]
    public void ASourceThatPlayedOutAndRestedIsHeardAgainWhenToldToPlayOrGivenAOneShot()
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 0.1f));
        s.Play();
        // Sixty frames last a second, ten times the clip, so the source has long been idle when it
        // is played again.
        scene.Frames(60);
        Assert.False(s.IsPlaying);
        scene.AssertHeard(0f, 0f);

        s.Play();
        Assert.True(s.IsPlaying);
        scene.AssertHeard(0.5f, 0.5f);
        scene.Frames(60);
        s.PlayOneShot(AudioScene.Level(0.25f, 0.1f));
        // The one-shot's clip has half the level of the source's own, so 0.25 shows that the right
        // one sounds.
        scene.AssertHeard(0.25f, 0.25f);
    }

    [Fact]
    public void ALoopingClipPlaysOnUntilStopped()
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 0.1f));
        s.Loop = true;
        s.Play();
        // Two seconds, or twenty rounds of the 0.1 s clip.
        scene.Frames(120);
        Assert.True(s.IsPlaying);
        scene.AssertHeard(0.5f, 0.5f);
    }

    [Fact]
    public void VolumeAndPitchChangesReachAPlayingVoice()
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 1f));
        s.Play();
        scene.Frames(15);
        s.Volume = 0.5f;
        s.Pitch = 2f; // the remaining 0.75 s of clip now take 0.375 s
        scene.AssertHeard(0.25f, 0.25f);
        float rest = scene.SecondsUntil(() => !s.IsPlaying);
        // Fifteen frames play 0.25 s at normal pitch and the rest takes 0.375 s, together 0.625 s.
        // The count is 16 because AssertHeard ran one more frame.
        Assert.InRange(rest + 16 * AudioScene.FrameTime, 0.625f, 0.625f + 2 * AudioScene.FrameTime);
    }

    [Fact]
    public void ADestroyedSourceFallsSilent()
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 1f));
        // Looping rules out that the voice falls silent just because its clip ran out.
        s.Loop = true;
        s.Play();
        scene.Frames(2);
        scene.World.Destroy(s.SceneObject);
        scene.Frames(3);
        Assert.False(scene.AnythingHeard());
        Assert.Equal(0, scene.System.Mixer.ActiveVoices);
    }

    [Fact]
    public void TimeScaleZeroPausesEveryVoiceWhereItIs()
    {
        var scene = new AudioScene();
        var s = scene.Source(AudioScene.Level(0.5f, 0.5f));
        s.Play();
        scene.Frames(15);
        scene.World.Time.TimeScale = 0f;
        // The pause lasts a second, longer than the 0.25 s of clip left, so a voice that ran on
        // unheard would have ended by now.
        scene.Frames(60);
        Assert.False(scene.AnythingHeard());
        Assert.True(s.IsPlaying);
        scene.World.Time.TimeScale = 1f;
        float rest = scene.SecondsUntil(() => !s.IsPlaying);
        Assert.InRange(rest, 0.25f - AudioScene.FrameTime, 0.25f + 2 * AudioScene.FrameTime);
    }

    [Fact]
    public void MuteSilencesButTheClipStillEndsOnTime()
    {
        var scene = new AudioScene();
        scene.System.Muted = true;
        var s = scene.Source(AudioScene.Level(0.5f, 0.5f));
        s.Play();
        scene.Frames(2);
        Assert.False(scene.AnythingHeard());
        // Adds back the two frames that ran before the measurement began.
        float played = scene.SecondsUntil(() => !s.IsPlaying) + 2 * AudioScene.FrameTime;
        Assert.InRange(played, 0.5f, 0.5f + 2 * AudioScene.FrameTime);
        scene.System.Muted = false;
        scene.Source(AudioScene.Level(0.5f, 0.5f)).Play();
        scene.Frames(1);
        scene.AssertHeard(0.5f, 0.5f);
    }

    [Fact]
    public void WithAllVoicesBusyTheQuietestSoundGivesWay()
    {
        var scene = new AudioScene();
        var busy = new List<AudioSource>();
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var s = scene.Source(AudioScene.Level(0.01f, 5f));
            // Source 7 is the only quieter one, which makes it the one expected to give way. The
            // clips last 5 s, so none ends by itself during the test.
            s.Volume = i == 7 ? 0.3f : 0.5f;
            s.Play();
            busy.Add(s);
        }
        scene.Frames(1);

        var whisper = scene.Source(AudioScene.Level(0.01f, 5f));
        whisper.Volume = 0.1f;
        whisper.Play();
        scene.Frames(1);
        // At 0.1 the whisper is quieter than the quietest busy voice at 0.3, so it gets no voice
        // and takes none away.
        Assert.False(whisper.IsPlaying);

        var bang = scene.Source(AudioScene.Level(0.01f, 5f));
        bang.Play();
        scene.Frames(1);
        Assert.True(bang.IsPlaying);
        Assert.False(busy[7].IsPlaying);
        Assert.Equal(AudioMixer.MaxVoices - 1, busy.Count(s => s.IsPlaying));
    }

    [Fact]
    public void ACopyIsANewSourceThatPlaysOnlyWhenItIsMadeToPlayOnCreation()
    {
        var scene = new AudioScene();
        var original = scene.Source(AudioScene.Level(0.25f, 2f));
        original.Play();
        var quiet = scene.World.Instantiate(original);
        Assert.False(quiet.IsPlaying);
        // The copy starts with a play count of its own, even though the original is playing.
        Assert.Equal(0, quiet.PlayCount);

        var template = new ObjectTemplate("fuse");
        var hiss = template.Root.AddComponent<AudioSource>();
        hiss.Clip = AudioScene.Level(0.25f, 2f);
        hiss.PlayOnCreate = true;
        var lit = scene.World.Instantiate(hiss);
        Assert.True(lit.IsPlaying);
        scene.Frames(2);
        // The original and the lit copy give 0.25 each; the quiet copy adds nothing.
        scene.AssertHeard(0.5f, 0.5f);
        Assert.Equal(2, scene.System.Mixer.ActiveVoices);
    }
}
