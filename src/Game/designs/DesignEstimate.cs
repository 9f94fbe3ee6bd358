namespace Fireworks.Game.Designs;

/// <summary>
/// A design's show worked out from its choices alone, without playing it: about how high and wide
/// it goes and how long it lasts from the moment it fires. The designer frames and relights its
/// preview by it; a save measures the real show instead (<see cref="DesignProbe"/>).
/// </summary>
public static class DesignEstimate
{
    /// <summary>Seconds a break's stars (and the trails they leave) glow at a consumer shell's size.</summary>
    private static float Lasts(BreakStyle style) => style switch
    {
        BreakStyle.Willow or BreakStyle.Horsetail => 7.5f,
        BreakStyle.Kamuro => 8f,
        BreakStyle.TimeRain => 7f,
        BreakStyle.Palm => 5f,
        BreakStyle.Strobe or BreakStyle.Heart => 4.2f,
        BreakStyle.MultiBreak => 4.4f,
        BreakStyle.Fish => 3.4f,
        BreakStyle.Crossette => 2.4f,
        BreakStyle.Crackle => 2f,
        _ => 2.8f,
    };

    /// <summary>How far a break's stars fly out at a consumer shell's size, metres.</summary>
    private const float Spread = 12f;

    public static DesignExtent Of(FireworkDesign d)
    {
        if (d.Piece == Piece.Fountain)
        {
            float h = Calibre.FountainHeight(d.Size);
            return new DesignExtent(h * 1.2f, 0f, h * 0.8f, FountainSeconds(d.Size) + 2.5f);
        }
        var k = Calibre.Break(d.Piece, d.Size);
        float spread = Spread * k.Speed / k.Drag;
        float life = Lasts(d.Break) * k.Life;
        if (d.Piece == Piece.Rocket)
        {
            var motor = Calibre.RocketMotor(d.Size);
            float high = motor.Height + 1f;
            return new DesignExtent(high + spread, MathF.Max(0f, high - 1.6f * spread), 1.1f * spread, motor.TimeMax + life);
        }
        var flight = Calibre.Flight(d.Piece, d.Size);
        float burst = flight.Height + 0.5f;
        if (d.Piece == Piece.Shell) return new DesignExtent(burst + spread, MathF.Max(0f, burst - 1.6f * spread), 1.1f * spread, flight.TimeMax + life);
        int shots = d.Piece == Piece.Cake ? DesignFiles.Shots(d) : Math.Clamp(d.Shots, 2, 32);
        float fan = d.Piece == Piece.Cake ? burst * MathF.Tan(d.Fan * MathF.PI / 180f) : 0f;
        return new DesignExtent(burst + spread, 0f, fan + 1.1f * spread, shots * d.Pace * 1.1f + flight.TimeMax + life);
    }

    /// <summary>How long a fountain of this size burns, seconds.</summary>
    public static float FountainSeconds(PieceSize size) => new[] { 8f, 10f, 12f, 14f }[(int)size];
}
