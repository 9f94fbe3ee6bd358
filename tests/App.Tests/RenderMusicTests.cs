using System.Globalization;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio.Analysis;
using Fireworks.Engine.Audio.Music;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Tools.SoundGen;

namespace Fireworks.App.Tests;

/// <summary>
/// `fireworks render` of a show with music: a rocket, an aerial shell and a cake of shells, each
/// cued so that its first break lands on a beat of a click track, seen from the park's lawn. In the
/// rendered sound the clicks come on their beats; in the frames each firework bursts within a frame
/// of its beat as the sound has it; and each burst's report comes in the sound its travel time
/// later, within a frame.
/// </summary>
public sealed class RenderMusicTests : IDisposable
{
    private const int Fps = 30;
    private const double Frame = 1.0 / Fps, Step = 1.0 / 60, SpeedOfSound = 343;

    /// <summary>The seat the show is watched from (the park's lawn) and where its fireworks stand, with the beat each breaks on.</summary>
    private static readonly Vector3 Seat = new(0, 4, -205);
    private static readonly (int id, Vector3 at, int beat)[] Pieces =
    {
        (1, new Vector3(-20, 1, 0), 6),      // Peony Rocket
        (18, new Vector3(0, 0.35f, 10), 8),  // Golden Palm, an aerial shell
        (5, new Vector3(20, 0.35f, 0), 10),  // Rainbow Cake
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-render-music-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void TheBurstsOfARenderWithMusicComeOnTheBeatsOfItsSoundAndTheirReportsATravelTimeLater()
    {
        Skip.If(AppProcess.XvfbMissing, "xvfb-run is not installed");
        var track = BeatTracks.Clicks("click_60", 1, BeatSection.Steady(13, 60));
        track.WriteWav(Path.Combine(_folder, "music.wav"));
        var catalogue = PlayerContent.Load(ContentRoot.Default(), CheckCommand.GameAssemblies).Catalogue;
        var items = Pieces.Select(p => catalogue.Entries.Single(e => e.Id == p.id).Item).ToList();
        var cues = Pieces.Select((p, i) => track.Beats[p.beat] - BreakTimes.Measure(items[i], BreakTimes.StreamSeed(1, p.id, 0))).ToList();
        string Number(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
        string show = Path.Combine(_folder, "show.json");
        File.WriteAllText(show, $$"""
            {"format": "fireworks-show", "version": 2, "night": true, "venue": "@scenes/venues/lake_park", "seat": "Lakeside Lawn",
             "music": {"track": "music.wav"},
             "fireworks": [{{string.Join(", ", Pieces.Select(p => $"{{\"id\": {p.id}, \"position\": [{Number(p.at.X)}, {Number(p.at.Y)}, {Number(p.at.Z)}]}}"))}}],
             "timeline": [{{string.Join(", ", cues.Select((c, i) => $"{{\"at\": {Number(c)}, \"light\": {i}}}"))}}]}
            """);
        string frames = Path.Combine(_folder, "frames");
        var run = AppProcess.Run($"render \"{show}\" --out \"{frames}\" --size 320x180 --fps {Fps} --seconds 12 --seed 1", screen: "640x360");
        Assert.True(run.exitCode == 0, $"render exited with {run.exitCode}:\n{run.output}");

        using var sound = MusicFile.Open(Path.Combine(frames, "sound.wav"));
        var onsets = TrackAnalyzer.Read(sound).Onsets;
        double Nearest(double t) => onsets.MinBy(o => Math.Abs(o - t));
        // The clicks as the render's sound has them: on their beats, the show's clock starting with its first step.
        var heard = track.Beats.Where(b => b < 11.5).Select(Nearest).ToList();
        var late = heard.Zip(track.Beats, (h, b) => h - b).ToList();
        Assert.All(late, d => Assert.InRange(d, -0.01, Step + 0.01));
        double offset = late.Average();

        var luma = Directory.GetFiles(frames, "*.png").Order(StringComparer.Ordinal).Select(SkyBrightness).ToList();
        for (int i = 0; i < Pieces.Length; i++)
        {
            double beat = track.Beats[Pieces[i].beat] + offset;
            // The burst: where the sky brightens most near the beat, from the first frame of that
            // brightening, as the glow of a break swells over a few frames: back while the frame
            // before brightened by more than a twelfth as much (frame k shows the moment k / fps).
            int burst = Enumerable.Range(1, luma.Count - 1).Where(k => Math.Abs((k + 1) * Frame - beat) < 0.4).MaxBy(k => luma[k] - luma[k - 1]);
            double rise = luma[burst] - luma[burst - 1];
            while (burst > 1 && luma[burst - 1] - luma[burst - 2] > rise / 12) burst--;
            double seen = (burst + 1) * Frame;
            Assert.True(seen >= beat - 1e-6 && seen <= beat + Frame + Step, $"firework {Pieces[i].id} bursts in the frame at {seen:0.000} s, its beat is at {beat:0.000} s");

            // Its report: heard at the seat the burst's distance later (from its foot to the top of its show), give or take a frame.
            var extent = items[i].GetComponent<ShowExtent>()!;
            double near = Vector3.Distance(Seat, Pieces[i].at) / SpeedOfSound, far = Vector3.Distance(Seat, Pieces[i].at + new Vector3(0, extent.Top, 0)) / SpeedOfSound;
            Assert.True(onsets.Any(o => o >= beat + near - Frame && o <= beat + far + Frame),
                $"no report of firework {Pieces[i].id} in the sound from {beat + near:0.000} to {beat + far:0.000} s; onsets near: {string.Join(", ", onsets.Where(o => Math.Abs(o - beat - near) < 1).Select(o => o.ToString("0.000", CultureInfo.InvariantCulture)))}");
        }
    }

    /// <summary>
    /// The mean brightness, 0 to 255, of a frame's upper two thirds, where the bursts light the sky:
    /// below, a cake's shots light the ground about it as they leave.
    /// </summary>
    private static double SkyBrightness(string png)
    {
        var rgba = PngDecoder.Decode(png, File.ReadAllBytes(png)).Pixels;
        int sky = rgba.Length / 4 * 2 / 3 * 4;
        double sum = 0;
        for (int i = 0; i < sky; i += 4) sum += 0.2126 * rgba[i] + 0.7152 * rgba[i + 1] + 0.0722 * rgba[i + 2];
        return sum / (sky / 4);
    }
}
