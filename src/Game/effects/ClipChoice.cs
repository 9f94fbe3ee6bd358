using Fireworks.Engine.Audio;
using Fireworks.Engine.Time;

namespace Fireworks.Game.Effects;

/// <summary>Random choice of a sound from a template's clip list.</summary>
public static class ClipChoice
{
    /// <summary>A clip at an index drawn from [0, count), or null when the list is shorter than that (an incomplete template stays silent).</summary>
    public static AudioClip? Pick(GameRandom random, List<AudioClip>? clips, int count)
    {
        int index = random.Range(0, count);
        return clips != null && index < clips.Count ? clips[index] : null;
    }

    /// <summary>A clip drawn from the whole list.</summary>
    public static AudioClip? Pick(GameRandom random, List<AudioClip>? clips) =>
        Pick(random, clips, clips == null ? 0 : clips.Count);
}
