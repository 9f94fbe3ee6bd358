namespace Fireworks.Engine.Audio;

/// <summary>Which of the player's volume settings a source follows (see <see cref="AudioSystem.EffectsVolume"/> and <see cref="AudioSystem.MusicVolume"/>).</summary>
public enum AudioChannel
{
    /// <summary>The fireworks and everything else the scene makes.</summary>
    Effects,
    /// <summary>A show's music.</summary>
    Music,
}
