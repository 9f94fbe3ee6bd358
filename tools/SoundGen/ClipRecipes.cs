using static Fireworks.Tools.SoundGen.Curves;

namespace Fireworks.Tools.SoundGen;

/// <summary>Every clip the fireworks play, and how each is mixed from layers.</summary>
internal static class ClipRecipes
{
    // Blasts start a few milliseconds in, so the click-free fade-in does not blunt their crack.
    private const double Onset = 0.005;

    /// <summary>
    /// Used by both Crackle and StrobeSizzle, so a change here alters the one-shot crackles and the
    /// strobe loop together.
    /// </summary>
    private static readonly PopStyle CracklePops = new(1800, 5500, 0.0003, 0.0012);
    /// <summary>
    /// The most widely shared style: Launch, Spinner, FuseHiss, BengalSparkle, FountainRoar and
    /// MineLift all use it. To retune the sparks of a single effect, give that effect its own style
    /// instead of editing this one.
    /// </summary>
    private static readonly PopStyle SparkPops = new(2500, 7500, 0.0003, 0.001);
    private static readonly PopStyle PaperPops = new(2000, 6000, 0.0005, 0.002);
    private static readonly PopStyle DebrisPops = new(250, 1200, 0.002, 0.006);

    public static IReadOnlyList<ClipRecipe> All { get; } =
    [
        new("launch_1", 1.4, 101, false, Launch(1.4, fromHz: 380, toHz: 2400), PeakDb: -11),
        new("launch_2", 1.7, 102, false, Launch(1.7, fromHz: 300, toHz: 2900), PeakDb: -11),
        new("launch_3", 2.0, 103, false, Launch(2.0, fromHz: 420, toHz: 2200), PeakDb: -11),
        new("burst_1", 2.5, 201, false, Burst(2.5, bodyHz: 44, rumbleDecay: 0.8, brightness: 1.0)),
        new("burst_2", 2.8, 202, false, Burst(2.8, bodyHz: 38, rumbleDecay: 1.0, brightness: 0.8)),
        new("burst_3", 3.0, 203, false, Burst(3.0, bodyHz: 48, rumbleDecay: 1.1, brightness: 1.2)),
        new("burst_4", 2.6, 204, false, Burst(2.6, bodyHz: 40, rumbleDecay: 0.9, brightness: 0.6)),
        new("crackle_1", 2.8, 301, false, Crackle(2.8, crackleAt: 0.95, peakPopsPerSecond: 1800)),
        new("crackle_2", 3.0, 302, false, Crackle(3.0, crackleAt: 1.0, peakPopsPerSecond: 1500)),
        new("crackle_3", 2.7, 303, false, Crackle(2.7, crackleAt: 0.9, peakPopsPerSecond: 2200)),
        new("shot_1", 0.55, 401, false, Shot(bodyHz: 58), PeakDb: -6),
        new("shot_2", 0.6, 402, false, Shot(bodyHz: 64), PeakDb: -6),
        new("shot_3", 0.65, 403, false, Shot(bodyHz: 52), PeakDb: -6),
        new("report_1", 1.0, 501, false, Report(bodyHz: 60)),
        new("report_2", 1.1, 502, false, Report(bodyHz: 52)),
        new("fuse_hiss", 4.0, 601, true, FuseHiss),
        new("bang_1", 0.9, 701, false, Bang(bodyHz: 170)),
        new("bang_2", 1.0, 702, false, Bang(bodyHz: 150)),
        new("bang_3", 1.1, 703, false, Bang(bodyHz: 190)),
        new("dynamite_1", 3.0, 801, false, Dynamite(3.0, bodyHz: 30)),
        new("dynamite_2", 3.2, 802, false, Dynamite(3.2, bodyHz: 27)),
        new("spinner_1", 3.3, 901, false, Spinner(3.3, fromHz: 900, toHz: 2600)),
        new("spinner_2", 3.5, 902, false, Spinner(3.5, fromHz: 750, toHz: 2300)),
        new("spinner_3", 3.8, 903, false, Spinner(3.8, fromHz: 1000, toHz: 3000)),
        new("spinner_boom", 1.0, 911, false, SpinnerBoom),
        new("smoke_hiss", 6.0, 1001, false, SmokeHiss),
        new("confetti_pop", 0.8, 1101, false, ConfettiPop),
        new("bengal_sparkle", 5.0, 1201, true, BengalSparkle),
        new("candle_shot", 1.5, 1301, false, CandleShot),
        new("whistle_1", 1.9, 1401, false, RisingWhistle(1.9, fromHz: 900, toHz: 3400), PeakDb: -4),
        new("whistle_2", 2.1, 1402, false, RisingWhistle(2.1, fromHz: 800, toHz: 3000), PeakDb: -4),
        new("whistle_3", 2.0, 1403, false, RisingWhistle(2.0, fromHz: 1000, toHz: 3800), PeakDb: -4),
        new("crossette_1", 3.0, 1501, false, Crossette(3.0, splitAt: 1.0)),
        new("crossette_2", 3.1, 1502, false, Crossette(3.1, splitAt: 1.05)),
        new("fountain_roar", 5.0, 1601, true, FountainRoar),
        new("strobe_sizzle", 4.0, 1701, true, StrobeSizzle),
        new("mine_lift", 2.0, 1801, false, MineLift),
        new("time_rain_1", 6.0, 1901, false, TimeRain(6.0, crackleAt: 1.6, peakPopsPerSecond: 1400)),
        new("time_rain_2", 6.2, 1902, false, TimeRain(6.2, crackleAt: 1.7, peakPopsPerSecond: 1200)),
    ];

    /// <summary>Rocket motor: rough noise whose band climbs with the rocket and fades as it gets away.</summary>
    private static Action<Clip> Launch(double seconds, double fromHz, double toHz) => clip =>
    {
        // The flutter is built once and multiplied into climb, so the two main noise layers below
        // waver together and sound like one motor. Curves made from clip.Rng use the same seeded
        // source as the layers, so adding or moving such a call can change the randomness of what
        // follows it.
        var roar = Flutter(clip.Rng, 28, 0.35, seconds);
        var climb = Swell(0.08, seconds, 0.55 * seconds).Times(roar);
        // The band reaches toHz at 80 % of the length, so launch_1 climbs from 380 to 2400 Hz in
        // 1.12 s and stays high while it fades.
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Sweep(fromHz, toHz, 0.8 * seconds), 1.4, climb);
        // A lower companion to the band above, derived from fromHz alone: for launch_1 it moves
        // from 228 to 456 Hz, which keeps some weight under the climbing noise.
        Layers.Noise(clip, 0, seconds, FilterMode.LowPass, Sweep(0.6 * fromHz, 1.2 * fromHz, seconds), 0.7, climb.Scaled(1.2));
        Layers.Noise(clip, 0, seconds, FilterMode.HighPass, Constant(4500), 0.7, Swell(0.08, seconds, 0.55 * seconds).Scaled(0.15));
        // The "pfft" of ignition, and a few sparks spat out of the nozzle.
        Layers.Noise(clip, Onset, 0.25, FilterMode.BandPass, Glide(1800, 500, 0.05), 0.9, AttackDecay(0.004, 0.05).Scaled(0.8));
        // The sparks cover just the first 60 % of the clip, 0.84 s for launch_1, and their level
        // curve is given that same shorter length so that it ends with them.
        Layers.Crackle(clip, 0.05, 0.6 * seconds, Constant(25), Swell(0.05, 0.6 * seconds, 0.3).Scaled(0.3), SparkPops);
        Reverb.Apply(clip.Samples, 2.5, 1.2, 2500, 0.25);
    };

    /// <summary>Whistling rocket: a shrill tone that climbs with the rocket, over the motor's rush, and fades as it gets away.</summary>
    private static Action<Clip> RisingWhistle(double seconds, double fromHz, double toHz) => clip =>
    {
        // The small flutter, 0.008 against 0.15 for the loudness below, multiplies the frequency,
        // so the tone trembles in proportion to its pitch without leaving the climb.
        var pitch = Sweep(fromHz, toHz, 0.85 * seconds).Times(Flutter(clip.Rng, 9, 0.008, seconds));
        // Shared by the whistle and the motor noise so both swell and fade as one rocket; only the
        // whistle gets a further flutter on top.
        var body = Swell(0.12, seconds, 0.4 * seconds);
        Layers.Whistle(clip, 0, seconds, pitch, body.Times(Flutter(clip.Rng, 14, 0.15, seconds)).Scaled(0.7), breath: 2.5);
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Sweep(500, 1500, 0.8 * seconds), 1.2, body.Scaled(0.35));
        Layers.Noise(clip, Onset, 0.25, FilterMode.BandPass, Glide(1800, 500, 0.05), 0.9, AttackDecay(0.004, 0.05).Scaled(0.6));
        Reverb.Apply(clip.Samples, 2.5, 1.2, 3000, 0.22);
    };

    /// <summary>
    /// Shell break high up: the report (a wide N-shaped crack and a punch of mid-range noise that
    /// small speakers play), a deep gliding body under it, then a rolling rumble echoing off the ground.
    /// </summary>
    private static Action<Clip> Burst(double seconds, double bodyHz, double rumbleDecay, double brightness) => clip =>
    {
        Layers.Crack(clip, Onset, 0.0011, 0.012, 1500 * brightness, 0.8);
        Layers.Noise(clip, Onset, 0.9, FilterMode.BandPass, Glide(1400, 420, 0.06), 0.7, AttackDecay(0.001, 0.15).Scaled(2.4));
        Layers.Thump(clip, Onset, seconds, Glide(5 * bodyHz, bodyHz, 0.06), AttackDecay(0.002, 0.35).Scaled(0.8));
        Layers.Noise(clip, Onset, seconds, FilterMode.LowPass, Glide(4000 * brightness, 250, 0.08), 0.8, AttackDecay(0.001, 0.3).Scaled(1.4));
        var rolling = AttackDecay(0.06, rumbleDecay).Times(Flutter(clip.Rng, 5, 0.7, seconds));
        Layers.Noise(clip, Onset, seconds, FilterMode.LowPass, Constant(320), 0.9, rolling.Scaled(2));
        Mastering.Saturate(clip.Samples, 2.0);
        Reverb.Apply(clip.Samples, 4.0, 0.8 * seconds, 1200, 0.35);
    };

    /// <summary>
    /// Crackling stars: a lighter break, then, as the stars burn out <paramref name="crackleAt"/>
    /// seconds later, each bursting into a fizz of tiny reports, hundreds of pops a second thinning out.
    /// </summary>
    private static Action<Clip> Crackle(double seconds, double crackleAt, double peakPopsPerSecond) => clip =>
    {
        Break(clip, weight: 0.7);
        double popsSeconds = seconds - crackleAt;
        Layers.Crackle(clip, crackleAt, popsSeconds, AttackDecay(0.2, 0.3).Scaled(peakPopsPerSecond),
            AttackDecay(0.08, 0.5).Times(Swell(0.01, popsSeconds, 0.3)).Scaled(0.9), CracklePops);
        Reverb.Apply(clip.Samples, 3.0, 1.0, 3000, 0.25);
    };

    /// <summary>
    /// Time rain: the break, the stars' glitter fizzing faintly as they hang, then from
    /// <paramref name="crackleAt"/> on the crackle of every star at once, going on while they burn
    /// and dying with them.
    /// </summary>
    private static Action<Clip> TimeRain(double seconds, double crackleAt, double peakPopsPerSecond) => clip =>
    {
        Break(clip, weight: 0.8);
        Layers.Crackle(clip, 0.3, crackleAt - 0.2, Constant(60), Swell(0.3, crackleAt - 0.2, 0.2).Scaled(0.15), SparkPops);
        double popsSeconds = seconds - crackleAt;
        Layers.Crackle(clip, crackleAt, popsSeconds, Swell(0.25, popsSeconds, 0.9 * popsSeconds).Scaled(peakPopsPerSecond),
            Swell(0.15, popsSeconds, 0.8 * popsSeconds).Scaled(0.7), CracklePops);
        Reverb.Apply(clip.Samples, 3.0, 1.2, 3000, 0.25);
    };

    /// <summary>The start of a crackling shell: crack, a short mid-range report and a little body, lighter than a full burst by <paramref name="weight"/>.</summary>
    private static void Break(Clip clip, double weight)
    {
        Layers.Crack(clip, Onset, 0.0009, 0.01, 1500, 0.8 * weight);
        Layers.Noise(clip, Onset, 0.6, FilterMode.BandPass, Glide(1400, 450, 0.05), 0.7, AttackDecay(0.001, 0.1).Scaled(2 * weight));
        Layers.Thump(clip, Onset, 1.2, Glide(200, 50, 0.06), AttackDecay(0.002, 0.22).Scaled(0.6 * weight));
        Layers.Noise(clip, Onset, 0.8, FilterMode.LowPass, Glide(2500, 200, 0.06), 0.8, AttackDecay(0.001, 0.15).Scaled(0.8 * weight));
    }

    /// <summary>Mortar tube firing: a short low "thoomp", the tube's ring, a puff of gas and the shell's hiss.</summary>
    private static Action<Clip> Shot(double bodyHz) => clip =>
    {
        Layers.Thump(clip, Onset, 0.5, Glide(2.6 * bodyHz, bodyHz, 0.035), AttackDecay(0.004, 0.11));
        // The tube's ring follows the body pitch, 220.4 Hz for a 58 Hz body, and a high filter
        // value of 4 narrows the noise enough to hint at a note.
        Layers.Noise(clip, Onset, 0.3, FilterMode.BandPass, Constant(3.8 * bodyHz), 4, AttackDecay(0.003, 0.07).Scaled(1.5));
        Layers.Noise(clip, Onset, 0.4, FilterMode.BandPass, Glide(1200, 400, 0.04), 0.8, AttackDecay(0.002, 0.05).Scaled(0.9));
        Layers.Noise(clip, Onset + 0.01, 0.5, FilterMode.HighPass, Constant(3000), 0.7, AttackDecay(0.02, 0.12).Scaled(0.06));
        Mastering.Saturate(clip.Samples, 1.5);
        Reverb.Apply(clip.Samples, 2.0, 0.5, 2000, 0.2);
    };

    /// <summary>Salute: a hard, loud crack with a short body and a slap of echo.</summary>
    private static Action<Clip> Report(double bodyHz) => clip =>
    {
        Layers.Crack(clip, Onset, 0.0004, 0.02, 1200, 1.2);
        Layers.Thump(clip, Onset, 0.5, Glide(2.5 * bodyHz, bodyHz, 0.03), AttackDecay(0.001, 0.12).Scaled(0.8));
        Layers.Noise(clip, Onset, 0.6, FilterMode.LowPass, Glide(7000, 700, 0.03), 0.8, AttackDecay(0.0005, 0.07).Scaled(1.3));
        Mastering.Saturate(clip.Samples, 3.0);
        Reverb.Apply(clip.Samples, 4.5, 0.9, 2200, 0.4);
    };

    /// <summary>Firecracker: a very short, bright crack with hardly any body, echoing around.</summary>
    private static Action<Clip> Bang(double bodyHz) => clip =>
    {
        Layers.Crack(clip, Onset, 0.00025, 0.006, 2000, 1.2);
        Layers.Noise(clip, Onset, 0.2, FilterMode.BandPass, Glide(4500, 1600, 0.01), 0.9, AttackDecay(0.0003, 0.012).Scaled(1.4));
        // Gone almost at once and at half level, with a pitch drop of only 10 ms (425 to 170 Hz
        // for bang_1), so the crack stays dominant.
        Layers.Thump(clip, Onset, 0.15, Glide(2.5 * bodyHz, bodyHz, 0.01), AttackDecay(0.0008, 0.03).Scaled(0.5));
        Mastering.Saturate(clip.Samples, 2.5);
        Reverb.Apply(clip.Samples, 3.0, 0.7, 3000, 0.35);
    };

    /// <summary>Dynamite: an overloaded deep blast, a long rumble, and dirt raining back down.</summary>
    private static Action<Clip> Dynamite(double seconds, double bodyHz) => clip =>
    {
        Layers.Crack(clip, Onset, 0.001, 0.03, 900, 1.0);
        Layers.Thump(clip, Onset, seconds, Glide(2.8 * bodyHz, bodyHz, 0.2), AttackDecay(0.003, 0.6));
        Layers.Noise(clip, Onset, seconds, FilterMode.LowPass, Glide(3500, 120, 0.15), 0.8, AttackDecay(0.001, 0.5).Scaled(2.0));
        var rolling = AttackDecay(0.1, 1.2).Times(Flutter(clip.Rng, 3, 0.8, seconds));
        Layers.Noise(clip, Onset, seconds, FilterMode.LowPass, Constant(180), 0.9, rolling.Scaled(4));
        Mastering.Saturate(clip.Samples, 3.5);
        // Added after Saturate on purpose of order: the falling dirt stays undistorted, yet still
        // passes through the reverb. In a 3.0 s clip it runs from 0.35 to 2.85 s.
        Layers.Crackle(clip, 0.35, seconds - 0.5, AttackDecay(0.3, 0.8).Scaled(45), AttackDecay(0.2, 0.9).Scaled(0.3), DebrisPops);
        Reverb.Apply(clip.Samples, 5.0, 2.2, 1000, 0.35);
    };

    /// <summary>Ground spinner: a whistle that climbs and wobbles faster as it spins up, over a spitting hiss.</summary>
    private static Action<Clip> Spinner(double seconds, double fromHz, double toHz) => clip =>
    {
        // This curve modulates loudness, and the pitch below uses a second Spin with the same 5,
        // 24 and length but a depth of 0.025. Keep those three values equal in both, or the
        // loudness and pitch wobbles drift apart.
        var turning = Spin(5, 24, seconds, 0.35);
        var pitch = Sweep(fromHz, toHz, 0.9 * seconds)
            .Times(Spin(5, 24, seconds, 0.025))
            .Times(Flutter(clip.Rng, 12, 0.01, seconds));
        var body = Swell(0.3, seconds, 0.12);
        Layers.Whistle(clip, 0, seconds, pitch, body.Times(turning).Scaled(0.6), breath: 4);
        Layers.Noise(clip, 0, seconds, FilterMode.HighPass, Constant(4000), 0.7,
            body.Times(turning).Times(Flutter(clip.Rng, 25, 0.4, seconds)).Scaled(0.35));
        Layers.Crackle(clip, 0.1, seconds - 0.2, Constant(30), body.Scaled(0.25), SparkPops);
        Reverb.Apply(clip.Samples, 2.0, 0.8, 3000, 0.18);
    };

    /// <summary>The small pop a spinner ends with.</summary>
    private static void SpinnerBoom(Clip clip)
    {
        Layers.Crack(clip, Onset, 0.0005, 0.01, 1500, 0.9);
        Layers.Thump(clip, Onset, 0.4, Glide(260, 95, 0.02), AttackDecay(0.002, 0.07).Scaled(0.8));
        Layers.Noise(clip, Onset, 0.5, FilterMode.LowPass, Glide(3500, 400, 0.03), 0.8, AttackDecay(0.001, 0.06));
        Mastering.Saturate(clip.Samples, 2.0);
        Reverb.Apply(clip.Samples, 3.0, 0.7, 2500, 0.3);
    }

    /// <summary>Smoke bomb: a soft, steady rush of gas that swells in and dies away.</summary>
    private static void SmokeHiss(Clip clip)
    {
        // Not a loop, so this equals the recipe's 6.0 s. The swell below shapes the ending, and
        // Render's fade over the last 0.9 s is applied on top of it.
        double seconds = clip.Seconds;
        var body = Swell(0.8, seconds, 1.4).Times(Flutter(clip.Rng, 0.8, 0.15, seconds));
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Constant(1400), 0.5, body);
        Layers.Noise(clip, 0, seconds, FilterMode.LowPass, Constant(300), 0.7, body.Scaled(0.5));
        Layers.Noise(clip, 0, seconds, FilterMode.HighPass, Constant(4500), 0.7, body.Times(Flutter(clip.Rng, 9, 0.3, seconds)).Scaled(0.12));
    }

    /// <summary>Confetti cannon: a pop of compressed air and paper streamers fluttering out.</summary>
    private static void ConfettiPop(Clip clip)
    {
        Layers.Crack(clip, Onset, 0.0004, 0.005, 2500, 0.6);
        Layers.Thump(clip, Onset, 0.3, Glide(190, 85, 0.02), AttackDecay(0.002, 0.05).Scaled(0.8));
        Layers.Noise(clip, Onset, 0.4, FilterMode.BandPass, Glide(3000, 700, 0.04), 0.9, AttackDecay(0.002, 0.045).Scaled(1.3));
        Layers.Crackle(clip, 0.04, 0.7, AttackDecay(0.02, 0.25).Scaled(160), AttackDecay(0.02, 0.3).Scaled(0.12), PaperPops);
        Reverb.Apply(clip.Samples, 1.5, 0.45, 3000, 0.2);
    }

    /// <summary>Fuse: a sputtering hiss with sparks spitting out of it.</summary>
    private static void FuseHiss(Clip clip)
    {
        double seconds = clip.Seconds;
        // Two flutters, a fast deep one and a slow shallow one, are multiplied for an uneven
        // sputter. There is no swell here: the clip loops, and a rise or fall across its length
        // would be heard at each repeat.
        var sputter = Flutter(clip.Rng, 30, 0.7, seconds).Times(Flutter(clip.Rng, 3, 0.3, seconds));
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Constant(3200), 1.0, sputter.Scaled(0.6));
        Layers.Noise(clip, 0, seconds, FilterMode.HighPass, Constant(6000), 0.7, sputter.Scaled(0.3));
        Layers.Crackle(clip, 0, seconds, Constant(45), Constant(0.7), SparkPops);
    }

    /// <summary>Bengal fire: a dense sizzle, flickering, full of bright sparkles.</summary>
    private static void BengalSparkle(Clip clip)
    {
        double seconds = clip.Seconds;
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Constant(4200), 0.8, Flutter(clip.Rng, 18, 0.5, seconds).Scaled(0.18));
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Constant(1100), 0.7, Flutter(clip.Rng, 7, 0.4, seconds).Scaled(0.15));
        Layers.Crackle(clip, 0, seconds, Constant(170), Constant(1.2), SparkPops);
        // The reverb runs before Render crossfades the loop, so its echoes are part of what gets
        // blended at the seam.
        Reverb.Apply(clip.Samples, 1.2, 0.3, 4000, 0.12);
    }

    /// <summary>Roman candle: the pop of the lift charge, then the star rushing up out of the tube.</summary>
    private static void CandleShot(Clip clip)
    {
        Layers.Thump(clip, Onset, 0.3, Glide(170, 75, 0.025), AttackDecay(0.003, 0.06).Scaled(0.9));
        Layers.Crack(clip, Onset, 0.0005, 0.008, 2000, 0.5);
        Layers.Noise(clip, Onset, 0.3, FilterMode.BandPass, Glide(2000, 600, 0.03), 0.9, AttackDecay(0.002, 0.04));
        const double whooshAt = 0.04;
        // Leaves room for the 0.04 s start: in a 1.5 s clip the whoosh lasts 1.4 s and ends at
        // 1.44 s. The flutter and sweep below use this length, not the clip's.
        double whoosh = clip.Seconds - 0.1;
        var rush = Swell(0.08, whoosh, 0.75 * whoosh).Times(Flutter(clip.Rng, 30, 0.3, whoosh));
        Layers.Noise(clip, whooshAt, whoosh, FilterMode.BandPass, Sweep(900, 2600, 0.7 * whoosh), 1.3, rush.Scaled(0.9));
        Layers.Noise(clip, whooshAt, whoosh, FilterMode.HighPass, Constant(5000), 0.7, rush.Scaled(0.2));
        Reverb.Apply(clip.Samples, 2.5, 0.9, 2500, 0.25);
    }

    /// <summary>Crossette: the shell's break, then a ragged volley of sharp cracks as every star splits at once.</summary>
    private static Action<Clip> Crossette(double seconds, double splitAt) => clip =>
    {
        Layers.Crack(clip, Onset, 0.0006, 0.012, 1500, 0.9);
        Layers.Thump(clip, Onset, seconds, Glide(120, 42, 0.1), AttackDecay(0.002, 0.35));
        Layers.Noise(clip, Onset, seconds, FilterMode.LowPass, Glide(3500, 160, 0.08), 0.8, AttackDecay(0.001, 0.25).Scaled(1.4));
        for (int i = 0; i < 9; i++)
        {
            // Each star draws its own delay and then its own level, so the nine cracks spread over
            // 0.12 s, from 1.0 to 1.12 s for crossette_1, and overlap unevenly. Changing the
            // number of draws shifts the random sequence for the noise layer after the loop.
            double at = splitAt + clip.Rng.Range(0, 0.12);
            Layers.Crack(clip, at, 0.0003, 0.006, 2200, clip.Rng.Range(0.5, 0.9));
        }
        Layers.Noise(clip, splitAt, 0.5, FilterMode.BandPass, Glide(4000, 1500, 0.05), 0.9, AttackDecay(0.002, 0.06).Scaled(0.9));
        Mastering.Saturate(clip.Samples, 2.0);
        Reverb.Apply(clip.Samples, 4.0, 0.8 * seconds, 1500, 0.35);
    };

    /// <summary>Fountain or wheel: a steady roaring rush of sparks with crackle in it.</summary>
    private static void FountainRoar(Clip clip)
    {
        double seconds = clip.Seconds;
        // Drives the middle and low bands together, while the high hiss gets a separate, faster
        // flutter so that it shimmers on its own.
        var rush = Flutter(clip.Rng, 12, 0.25, seconds);
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Constant(1800), 0.6, rush.Scaled(0.5));
        Layers.Noise(clip, 0, seconds, FilterMode.LowPass, Constant(400), 0.7, rush.Scaled(0.35));
        Layers.Noise(clip, 0, seconds, FilterMode.HighPass, Constant(5000), 0.7, Flutter(clip.Rng, 20, 0.4, seconds).Scaled(0.15));
        Layers.Crackle(clip, 0, seconds, Constant(90), Constant(0.8), SparkPops);
        Reverb.Apply(clip.Samples, 1.5, 0.4, 3500, 0.15);
    }

    /// <summary>Strobe pot: a soft sizzle with a faint buzz from the flashing stars.</summary>
    private static void StrobeSizzle(Clip clip)
    {
        double seconds = clip.Seconds;
        Layers.Noise(clip, 0, seconds, FilterMode.BandPass, Constant(2600), 0.9, Flutter(clip.Rng, 9, 0.5, seconds).Scaled(0.25));
        Layers.Crackle(clip, 0, seconds, Constant(60), Constant(1.0), CracklePops);
        Reverb.Apply(clip.Samples, 1.5, 0.4, 3500, 0.15);
    }

    /// <summary>Mine: a deep lift thump from the tube and the roar of the stars rushing out of it.</summary>
    private static void MineLift(Clip clip)
    {
        Layers.Thump(clip, Onset, 0.8, Glide(150, 48, 0.04), AttackDecay(0.003, 0.16));
        Layers.Crack(clip, Onset, 0.0006, 0.01, 1500, 0.6);
        // The flutter covers the whole clip, 2.0 s, which is longer than the 1.9 s noise layer
        // that uses it, so the layer never outlasts its curve.
        var rush = AttackDecay(0.02, 0.5).Times(Flutter(clip.Rng, 25, 0.3, clip.Seconds));
        Layers.Noise(clip, Onset, clip.Seconds - 0.1, FilterMode.BandPass, Glide(2500, 900, 0.3), 0.8, rush);
        Layers.Crackle(clip, 0.05, 1.2, AttackDecay(0.05, 0.4).Scaled(120), AttackDecay(0.05, 0.5).Scaled(0.3), SparkPops);
        Mastering.Saturate(clip.Samples, 1.5);
        Reverb.Apply(clip.Samples, 3.0, 0.9, 2500, 0.3);
    }
}
