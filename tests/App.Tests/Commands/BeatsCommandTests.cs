/*
 * Runs the beats command on a generated drum track whose beat times are known, and on a file that
 * is not music. Both tests pass their own writers, so the console is left alone, and keep their
 * input in a temporary folder that Dispose deletes.
 */
using System.Globalization;
using Fireworks.App.Commands;
using Fireworks.Tools.SoundGen;

namespace Fireworks.App.Tests.Commands;

public sealed class BeatsCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-beats-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void BeatsPrintsTheTempoThenEachBeatOneALine()
    {
        var track = BeatTracks.All.Single(t => t.Name == "drums_128");
        string path = Path.Combine(_folder, "drums.wav");
        track.WriteWav(path);
        var output = new StringWriter();
        Assert.Equal(0, BeatsCommand.Run(path, output, new StringWriter()));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("tempo 128.0", lines[0]);
        // Parsing is culture-free because the command prints a decimal point under any locale.
        var beats = lines[1..].Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        Assert.All(lines[1..], l => Assert.Matches(@"^[0-9]+\.[0-9]{3}$", l));
        Assert.True(beats.Zip(beats.Skip(1)).All(p => p.Second > p.First), "beats come in order");
        // A beat counts as found when a printed time lies within 50 ms of it, and nine in ten must
        // be: of 60 beats, 54.
        int found = track.Beats.Count(b => beats.Any(x => Math.Abs(x - b) <= 0.05));
        Assert.True(found >= 0.9 * track.Beats.Length, $"{found} of {track.Beats.Length} beats found");
    }

    [Fact]
    public void ATrackThatCannotBeReadIsOneLineAndExitCode1()
    {
        string path = Path.Combine(_folder, "notes.mp3");
        File.WriteAllText(path, "not music");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(1, BeatsCommand.Run(path, output, errors));
        Assert.Equal("", output.ToString());
        Assert.Equal($"fireworks: beats: {path}: not a music file this game reads; expected WAV, OGG (Vorbis) or MP3\n", errors.ToString());
    }
}
