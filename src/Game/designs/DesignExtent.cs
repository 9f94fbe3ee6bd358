namespace Fireworks.Game.Designs;

/// <summary>How much sky a design's show fills, as its template's ShowExtent says it: measured by playing it (<see cref="DesignProbe"/>).</summary>
public readonly record struct DesignExtent(float Top, float Bottom, float Radius, float Seconds)
{
    /// <summary>What the template says before its show is measured: a small thing on the ground.</summary>
    public static readonly DesignExtent Unmeasured = new(10f, 0f, 5f, 3f);
}
