namespace Fireworks.Engine.Particles;

/// <summary>
/// Sets a particle system's budgets from what the last frames really cost (stepping, drawing and
/// presenting all count: particles, smoke and pixels alike), so a show heavier than the machine
/// thins its emissions instead of dropping the frame rate. When the frames run over the target the
/// budget falls in proportion at once; when they run under it the budget climbs back a little each
/// frame, so one quick frame does not flood the next.
/// </summary>
public sealed class FrameTimeBudget
{
    /// <summary>The frame cost aimed for: under a 60 Hz frame, with room for the driver and the odd slow frame.</summary>
    public const double TargetMs = 14.0;

    /// <summary>A frame that came this soon after the last kept up with 60 Hz, whatever its work measured (a present that waits for the display's refresh counts as work).</summary>
    public const double KeptUpMs = 17.5;

    /// <summary>The budget never falls below this, so a thinned show still shows every burst.</summary>
    public const int MinBudget = 30_000;

    private const int Window = 6;
    private const float Recovery = 0.03f;

    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _next;

    /// <summary>The budget's ceiling: what the system starts with.</summary>
    public int MaxBudget { get; init; } = ParticleSystem.DefaultBudget;

    /// <summary>The cost the budget was last set from (a middle value of the recent frames), in milliseconds.</summary>
    public double MeasuredMs { get; private set; }

    /// <summary>
    /// Takes one frame's cost (<paramref name="workMs"/>: stepping, drawing, presenting) and the time
    /// since the frame before, and sets <paramref name="particles"/>'s budgets from the recent frames.
    /// </summary>
    public void Report(ParticleSystem particles, double workMs, double intervalMs)
    {
        _recent[_next] = intervalMs <= KeptUpMs ? Math.Min(workMs, TargetMs) : workMs;
        _next = (_next + 1) % Window;
        _count = Math.Min(Window, _count + 1);
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        // Above the median: a steady slow run counts, one stall (a window drag, a page fault) does not.
        MeasuredMs = _sorted[_count * 2 / 3];
        int budget = particles.Budget;
        if (MeasuredMs > TargetMs)
        {
            int used = Math.Min(budget, Math.Max(particles.LiveAdditive, MinBudget));
            budget = (int)(used * (TargetMs / MeasuredMs));
        }
        else budget += (int)(Math.Max(budget, MinBudget) * Recovery);
        particles.Budget = Math.Clamp(budget, MinBudget, MaxBudget);
        // Smoke is big and few, and cheap per puff beside the sparks: it thins more gently.
        particles.AlphaBudget = (int)(ParticleSystem.DefaultAlphaBudget * Math.Sqrt(particles.Budget / (double)MaxBudget));
    }
}
