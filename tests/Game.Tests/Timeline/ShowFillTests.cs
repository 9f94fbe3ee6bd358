using Fireworks.Engine.Audio.Analysis;
using Fireworks.Game.Timeline;

namespace Fireworks.Game.Tests.Timeline;

/// <summary>
/// "Fill to music" over a made-up track whose loudness is known: a quiet start, a louder middle with
/// a peak, and a loud stretch near the end. Every firework is lit once, breaking on a beat (the
/// finale on half beats too) and never lit before the show starts; small pieces go to the quiet
/// beats and big ones to the loud; the biggest make the finale in the loud end, the very biggest
/// last; a seed gives the same show each time and another seed another.
/// </summary>
public sealed class ShowFillTests
{
    private const float Rate = 100f;

    /// <summary>Loudness over a 90 s track at 120 beats a minute: quiet to 30 s, middling with a peak at 40-46 s, loud from 78 to 88 s, then fading.</summary>
    private static float LoudnessAt(double t) => t switch
    {
        < 30 => 0.04f,
        >= 40 and < 46 => 0.5f,
        < 78 => 0.2f,
        < 88 => 0.8f,
        _ => 0.1f,
    };

    private static TrackAnalysis Track(bool withBeats = true)
    {
        const double seconds = 90;
        int frames = (int)(seconds * Rate);
        var loudness = Enumerable.Range(0, frames).Select(f => LoudnessAt(f / Rate)).ToArray();
        var beats = withBeats ? Enumerable.Range(1, 179).Select(i => i * 0.5).ToArray() : Array.Empty<double>();
        var strength = beats.Select((_, i) => i % 4 == 0 ? 1f : 0.4f).ToArray();
        return new TrackAnalysis(seconds, Rate, loudness, loudness, new float[frames], beats, withBeats ? 120 : 0, beats, strength);
    }

    /// <summary>Sixteen pieces of sizes 1 to 2^15, with rises from none (a fountain) to 6 s (a display shell), in no order.</summary>
    private static List<FillPiece> Pieces() => Enumerable.Range(0, 16)
        .Select(i => new FillPiece(Firework: (i * 7) % 16, Rise: (i * 5 % 7) * 1f, Size: MathF.Pow(2, i))).ToList();

    [Fact]
    public void EachFireworkBreaksOnceOnABeatSmallOnesQuietBigOnesLoudAndTheBiggestInTheFinale()
    {
        var pieces = Pieces();
        var cues = ShowFill.Lay(Track(), pieces, seed: 3);
        Assert.Equal(pieces.Select(p => p.Firework).Order(), cues.Select(c => c.Firework).Order());
        Assert.All(cues, c => Assert.True(c.At >= 0f));
        var piece = pieces.ToDictionary(p => p.Firework);
        double BreakOf(TimelineCue c) => c.At + piece[c.Firework].Rise;
        foreach (var cue in cues)
        {
            double at = BreakOf(cue);
            Assert.True(Math.Abs(at * 4 - Math.Round(at * 4)) < 1e-3, $"firework {cue.Firework} breaks at {at:0.000} s, off the beats and half beats");
        }

        var bySize = pieces.OrderBy(p => p.Size).Select(p => p.Firework).ToList();
        var finale = bySize.TakeLast(4).ToList();
        foreach (int f in finale) Assert.InRange(BreakOf(cues.Single(c => c.Firework == f)), 78, 88);
        Assert.Equal(cues.Max(BreakOf), BreakOf(cues.Single(c => c.Firework == bySize[^1])));

        // The rest: the louder the beat a piece breaks on, the bigger the piece, with few exceptions.
        var body = cues.Where(c => !finale.Contains(c.Firework)).Select(c => (size: piece[c.Firework].Size, loud: LoudnessAt(BreakOf(c)))).ToList();
        int pairs = 0, agree = 0;
        foreach (var a in body)
            foreach (var b in body)
                if (a.loud < b.loud) { pairs++; if (a.size < b.size) agree++; }
        Assert.True(agree >= 0.8 * pairs, $"only {agree} of {pairs} pairs have the bigger piece on the louder beat");
        // And they are spread over the track before the finale, not bunched at the loud parts.
        var breaks = cues.Where(c => !finale.Contains(c.Firework)).Select(BreakOf).Order().ToList();
        Assert.InRange(breaks[0], 0, 8);
        Assert.All(breaks.Zip(breaks.Skip(1)), gap => Assert.InRange(gap.Second - gap.First, 0, 14));
    }

    [Fact]
    public void ASeedLaysTheSameShowEachTimeAndOtherSeedsOthers()
    {
        var track = Track();
        var first = ShowFill.Lay(track, Pieces(), seed: 11);
        Assert.Equal(first, ShowFill.Lay(track, Pieces(), seed: 11));
        Assert.Contains(new ulong[] { 12, 13, 14, 15 }, seed => !ShowFill.Lay(track, Pieces(), seed).SequenceEqual(first));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    public void AFewOrMoreFireworksThanBeatsInTheFinaleAllBreakOnTheBeatsOrHalfBeats(int count)
    {
        var pieces = Enumerable.Range(0, count).Select(i => new FillPiece(i, 2f, 1 + i)).ToList();
        var cues = ShowFill.Lay(Track(), pieces, seed: 1);
        Assert.Equal(count, cues.Count);
        Assert.All(cues, c => Assert.True(Math.Abs((c.At + 2) * 4 - Math.Round((c.At + 2) * 4)) < 1e-3));
        Assert.InRange(cues.Single(c => c.Firework == count - 1).At + 2, 78, 88);
    }

    [Fact]
    public void ATrackWithoutBeatsIsFilledOnHalfSecondsAndItsFinaleOnQuarters()
    {
        var cues = ShowFill.Lay(Track(withBeats: false), Pieces(), seed: 2);
        Assert.Equal(16, cues.Count);
        var rise = Pieces().ToDictionary(p => p.Firework, p => p.Rise);
        double Break(TimelineCue c) => c.At + rise[c.Firework];
        Assert.All(cues, c => Assert.True(Math.Abs(Break(c) * 4 - Math.Round(Break(c) * 4)) < 1e-3));
        var body = Pieces().OrderBy(p => p.Size).Take(12).Select(p => p.Firework).ToHashSet();
        Assert.All(cues.Where(c => body.Contains(c.Firework)), c => Assert.True(Math.Abs(Break(c) * 2 - Math.Round(Break(c) * 2)) < 1e-3));
    }
}
