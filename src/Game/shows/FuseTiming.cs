namespace Fireworks.Game.Shows;

/// <summary>How long a new fuse link burns: by its length on the ground, or a set short, medium or long time.</summary>
public enum FuseTiming
{
    ByLength = 1,
    Short = 2,
    Medium = 3,
    Long = 4,
}
