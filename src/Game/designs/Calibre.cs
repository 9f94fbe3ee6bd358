namespace Fireworks.Game.Designs;

/// <summary>How much bigger than a consumer shell's break a break is: its stars' speed and drag (so its spread), their life, size and number, and its flash.</summary>
public readonly record struct BreakScale(float Speed, float Drag, float Life, float Size, float Count, float Flash, float FlashRange);

/// <summary>How a shot climbs: its start speed (m/s), the air's drag on it (per second of its speed) and its flight time (s), as a battery's shell flies.</summary>
public readonly record struct ShotFlight(float SpeedMin, float SpeedMax, float Drag, float TimeMin, float TimeMax)
{
    /// <summary>Metres it climbs in its mean flight time: with gravity 10 and the linear drag the shell flies by (see the game's shell).</summary>
    public float Height
    {
        get
        {
            double v = (SpeedMin + SpeedMax) / 2.0, t = (TimeMin + TimeMax) / 2.0, k = Drag, g = 10.0;
            if (k <= 0) return (float)(v * t - g * t * t / 2);
            return (float)((v + g / k) * (1 - Math.Exp(-k * t)) / k - g * t / k);
        }
    }
}

/// <summary>
/// What a piece's size makes of it. A shell's size is its calibre, by the rule the built-in
/// display shells follow: a consumer shell (1.75 inch) breaks some 35 m up; 3, 5 and 8 inches climb
/// on their comets in 3, 4 and 5.2 s to about 100, 150 and 240 m and break some 56, 78 and 128 m
/// across, with bigger stars, more of them and a flash that reaches farther. A cake's tubes are 1,
/// 1.5, 2 or 3 inches; a rocket's motor, a candle's and a fountain's height grow in four steps.
/// </summary>
public static class Calibre
{
    private static readonly BreakScale Consumer = new(1f, 1f, 1f, 1f, 1f, 1f, 70f);
    private static readonly BreakScale ThreeInch = new(2.7f, 1.3f, 1.1f, 2f, 1.4f, 1.6f, 150f);
    private static readonly BreakScale FiveInch = new(3.2f, 1f, 1f, 3f, 2f, 1.37f, 220f);
    private static readonly BreakScale EightInch = new(4.8f, 0.9f, 1.25f, 3f, 3f, 1.37f, 320f);

    private static readonly ShotFlight ConsumerShell = new(24f, 31f, 0f, 2.3f, 2.7f);
    private static readonly ShotFlight ThreeInchShell = new(95.5f, 99.3f, 0.675f, 2.94f, 3.06f);
    private static readonly ShotFlight FiveInchShell = new(99.3f, 103.3f, 0.41f, 3.92f, 4.08f);
    private static readonly ShotFlight EightInchShell = new(118.9f, 123.7f, 0.29f, 5.1f, 5.3f);

    /// <summary>The size's name in the designer: a calibre, or how high the piece goes.</summary>
    public static string Label(Piece piece, PieceSize size) => piece switch
    {
        Piece.Shell => $"{new[] { "1.75", "3", "5", "8" }[(int)size]}-inch, {Round(Flight(piece, size).Height)} m",
        Piece.Cake => $"{new[] { "1", "1.5", "2", "3" }[(int)size]}-inch tubes, {Round(Flight(piece, size).Height)} m",
        Piece.Rocket => $"{new[] { "Small", "Medium", "Large", "Largest" }[(int)size]}, {Round(RocketMotor(size).Height)} m",
        Piece.Candle => $"{new[] { "Small", "Medium", "Large", "Largest" }[(int)size]}, {Round(Flight(piece, size).Height)} m",
        _ => $"{new[] { "Small", "Medium", "Large", "Largest" }[(int)size]}, {Round(FountainHeight(size))} m",
    };

    /// <summary>Heights as a display's programme gives them: to 5 m from 10 m up.</summary>
    private static int Round(float metres) => metres >= 10f ? (int)MathF.Round(metres / 5f) * 5 : (int)MathF.Round(metres);

    /// <summary>How the piece's shots fly: a shell's or a cake's shells, a candle's stars.</summary>
    public static ShotFlight Flight(Piece piece, PieceSize size) => piece switch
    {
        Piece.Shell => new[] { ConsumerShell, ThreeInchShell, FiveInchShell, EightInchShell }[(int)size],
        Piece.Cake => new[]
        {
            new ShotFlight(20f, 22f, 0f, 1.6f, 1.8f),
            new ShotFlight(25f, 28f, 0f, 1.9f, 2.2f),
            new ShotFlight(31f, 34f, 0f, 2.5f, 2.7f),
            ThreeInchShell,
        }[(int)size],
        _ => CandleStar(new[] { 12f, 20f, 28f, 36f }[(int)size]),
    };

    /// <summary>A candle's star: thrown straight up hard enough to reach <paramref name="height"/>, it breaks just short of the top.</summary>
    private static ShotFlight CandleStar(float height)
    {
        float speed = MathF.Sqrt(20f * height);
        float time = 0.092f * speed;
        return new ShotFlight(speed, speed, 0f, time, time);
    }

    /// <summary>How big the piece's breaks are next to a consumer shell's.</summary>
    public static BreakScale Break(Piece piece, PieceSize size) => piece switch
    {
        Piece.Shell => new[] { Consumer, ThreeInch, FiveInch, EightInch }[(int)size],
        Piece.Cake => new[] { Scaled(0.75f), Scaled(0.9f), Scaled(1.1f), ThreeInch }[(int)size],
        Piece.Rocket => new[] { Scaled(0.8f), Consumer, Scaled(1.25f), Scaled(1.5f) }[(int)size],
        Piece.Candle => new[] { Scaled(0.35f), Scaled(0.45f), Scaled(0.55f), Scaled(0.65f) }[(int)size],
        _ => Consumer,
    };

    /// <summary>A consumer break grown (or shrunk) by <paramref name="k"/>: its spread, stars and flash with it.</summary>
    private static BreakScale Scaled(float k) => new(k, 1f, MathF.Sqrt(k), MathF.Sqrt(k), k, MathF.Sqrt(k), 70f * k);

    /// <summary>A rocket's motor: its top speed, the speed it gains each frame (60 a second) and its flight time.</summary>
    public readonly record struct Motor(float MaxSpeed, float Step, float TimeMin, float TimeMax)
    {
        /// <summary>Metres it climbs in its mean flight time at 60 frames a second.</summary>
        public float Height
        {
            get
            {
                float v = 0f, h = 0f, t = (TimeMin + TimeMax) / 2f;
                for (float s = 0f; s < t; s += 1f / 60f)
                {
                    if (v < MaxSpeed) v += Step;
                    h += v / 60f;
                }
                return h;
            }
        }
    }

    public static Motor RocketMotor(PieceSize size) => new[]
    {
        new Motor(22f, 0.4f, 1.4f, 1.6f),
        new Motor(30f, 0.5f, 1.8f, 2.1f),
        new Motor(36f, 0.6f, 2.3f, 2.6f),
        new Motor(40f, 0.7f, 2.85f, 3.15f),
    }[(int)size];

    /// <summary>How high a fountain's jet reaches, metres.</summary>
    public static float FountainHeight(PieceSize size) => new[] { 2.5f, 4f, 6f, 9f }[(int)size];

    /// <summary>A display shell (3 inches and up) needs a display's distances: the camera farther back, its sound heard far.</summary>
    public static bool IsDisplay(Piece piece, PieceSize size) => piece is Piece.Shell or Piece.Cake && size == PieceSize.Largest || piece == Piece.Shell && size != PieceSize.Small;
}
