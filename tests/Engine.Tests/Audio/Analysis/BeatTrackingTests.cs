using Fireworks.Engine.Audio.Analysis;
using Fireworks.Tools.SoundGen;
using Xunit.Abstractions;

namespace Fireworks.Engine.Tests.Audio.Analysis;

/// <summary>
/// The beat tracker measured on music whose beats are known (SoundGen's click tracks and drum
/// loops, 70 to 180 beats a minute, straight and swung, with tempo changes and silences): the
/// share of the known beats found within 50 ms, their mean error, and the share of the beats found
/// that are real. Steady tracks must have at least 90 % of their beats found.
/// </summary>
public sealed class BeatTrackingTests(ITestOutputHelper output)
{
    private const double Tolerance = 0.05;

    [Fact]
    public void BeatsOfTheTestTracksAreFoundWithin50Milliseconds()
    {
        output.WriteLine($"{"track",-20} {"tempo",6} {"found",7} {"real",7} {"mean error",11}");
        var failures = new List<string>();
        foreach (var track in BeatTracks.All)
        {
            var analysis = Analyse(track);
            var score = BeatScore.Of(track.Beats, analysis.Beats, Tolerance);
            output.WriteLine($"{track.Name,-20} {analysis.Tempo,6:0.0} {score.Recall,7:P0} {score.Precision,7:P0} {score.MeanError * 1000,8:0.0} ms  signed {score.MeanSignedError * 1000:0.0}");
            if (track.Steady && score.Recall < 0.9) failures.Add($"{track.Name}: {score.Recall:P0} of its beats found");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void SilenceAndAHeldToneHaveNoBeat()
    {
        var silence = new float[10 * BeatTrack.SampleRate];
        var tone = new float[10 * BeatTrack.SampleRate];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 220 * i / BeatTrack.SampleRate);
        foreach (var samples in new[] { silence, tone })
        {
            var analysis = Analyse(new BeatTrack("quiet", samples, Array.Empty<double>(), Steady: true));
            Assert.Equal(10.0, analysis.Seconds, 3);
            Assert.True(analysis.Beats.Length <= 1, $"{analysis.Beats.Length} beats found at {analysis.Tempo:0} a minute");
        }
    }

    private static TrackAnalysis Analyse(BeatTrack track)
    {
        var analyzer = new TrackAnalyzer(BeatTrack.SampleRate, 1);
        // In blocks, as a decoder hands them over.
        for (int at = 0; at < track.Samples.Length; at += 4096)
            analyzer.Feed(track.Samples.AsSpan(at, Math.Min(4096, track.Samples.Length - at)));
        return analyzer.Finish();
    }
}

/// <summary>How found beats match known ones: each known beat is found when a found beat lies within the tolerance.</summary>
internal sealed record BeatScore(double Recall, double Precision, double MeanError, double MeanSignedError)
{
    public static BeatScore Of(double[] known, double[] found, double tolerance)
    {
        int hits = 0;
        double error = 0, signed = 0;
        foreach (double beat in known)
        {
            double nearest = Nearest(found, beat);
            if (Math.Abs(nearest - beat) > tolerance) continue;
            hits++;
            error += Math.Abs(nearest - beat);
            signed += nearest - beat;
        }
        int real = found.Count(f => Math.Abs(Nearest(known, f) - f) <= tolerance);
        return new BeatScore(
            known.Length > 0 ? hits / (double)known.Length : 1,
            found.Length > 0 ? real / (double)found.Length : 0,
            hits > 0 ? error / hits : double.NaN,
            hits > 0 ? signed / hits : double.NaN);
    }

    private static double Nearest(double[] times, double t)
    {
        double best = double.PositiveInfinity;
        foreach (double x in times) if (Math.Abs(x - t) < Math.Abs(best - t)) best = x;
        return best;
    }
}
