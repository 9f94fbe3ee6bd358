/*
 * Drives AudioMixer directly, without a scene, to check that rendering allocates no managed memory
 * and that a voice stopped during its start delay stays silent.
 */
using Fireworks.Engine.Audio;

namespace Fireworks.Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void MixingSixtyFourVoicesAllocatesNothing()
    {
        var mixer = new AudioMixer();
        var clip = AudioScene.Level(0.01f, 0.3f);
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
            mixer.Start(clip, loop: i % 2 == 0, 0.5f, 0.4f, pitch: 0.75f + i / 64f, delayFrames: i * 100);
        var block = new float[2 * 512];
        // This first block keeps one-time allocations out of the count. It covers frames 0 to 511,
        // so voices from the seventh on (delay 600) start inside the measured renders.
        mixer.Render(block);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) mixer.Render(block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void APendingVoiceStoppedBeforeItIsHeardIsNeverHeard()
    {
        var mixer = new AudioMixer();
        int voice = mixer.Start(AudioScene.Level(0.5f, 1f), loop: false, 1f, 1f, 1f, delayFrames: 1000);
        // The stop at frame 800 comes before the start at 1000, so the voice is dropped at once.
        mixer.Stop(voice, delayFrames: 800);
        Assert.False(mixer.IsAlive(voice));
        var block = new float[2 * 2000];
        mixer.Render(block);
        Assert.All(block, x => Assert.Equal(0f, x));
    }
}
