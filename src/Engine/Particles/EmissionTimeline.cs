namespace Fireworks.Engine.Particles;

/// <summary>
/// Where an emitter is in its cycle: start delay left, time into the cycle, the fraction of a
/// particle owed by the rate, and the next burst. <see cref="Advance"/> walks one frame and says
/// what to emit; each emission is given as seconds before the end of the frame, so that particles
/// born early in a long frame are already a little older and farther along.
/// </summary>
internal struct EmissionTimeline
{
    public float DelayLeft;
    public float Time;
    public float RateCarry;
    public int NextBurst;

    public static EmissionTimeline Start(float delay) => new() { DelayLeft = Math.Max(0f, delay) };

    /// <summary>Sink for what a frame emits: a count spread evenly over [olderAge, youngerAge] seconds before the frame's end.</summary>
    public delegate void Emit(int count, float olderAge, float youngerAge, bool isBurst);

    /// <summary>Advances by <paramref name="dt"/>; returns false once the cycle has ended and does not loop.</summary>
    public bool Advance(EmitterSettings s, ParticleBurst[] bursts, float dt, bool looping, Emit emit)
    {
        float remaining = Math.Max(0f, dt);
        if (DelayLeft > 0f)
        {
            if (DelayLeft > remaining) { DelayLeft -= remaining; return true; }
            remaining -= DelayLeft;
            DelayLeft = 0f;
        }
        float duration = Math.Max(s.Duration, 1e-3f);
        while (true)
        {
            float start = Time;
            float end = Math.Min(start + remaining, duration);
            float after = remaining - (end - start);
            while (NextBurst < bursts.Length && bursts[NextBurst].Time <= end && bursts[NextBurst].Time < duration)
            {
                var burst = bursts[NextBurst++];
                float age = end - Math.Max(burst.Time, start) + after;
                emit(burst.Count, age, age, true);
            }
            if (s.RateOverTime > 0f && end > start)
            {
                RateCarry += s.RateOverTime * (end - start);
                int n = (int)RateCarry;
                RateCarry -= n;
                if (n > 0) emit(n, end - start + after, after, false);
            }
            remaining = after;
            Time = end;
            if (Time >= duration)
            {
                if (!looping) return false;
                Time = 0f;
                NextBurst = 0;
                if (remaining <= 0f) return true;
                continue;
            }
            return true;
        }
    }
}
