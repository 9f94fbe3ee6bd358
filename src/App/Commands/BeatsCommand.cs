using System.CommandLine;
using System.Globalization;
using Fireworks.Engine.Audio.Analysis;
using Fireworks.Engine.Audio.Music;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks beats TRACK`: the analysis the show designer draws its beat grid from, for scripts:
/// a first line `tempo N` (beats a minute), then each beat's time in seconds, one a line.
/// </summary>
public static class BeatsCommand
{
    public static Command Create()
    {
        var track = new Argument<string>("TRACK") { Description = $"A music file: {MusicFile.Kinds}." };
        var command = new Command("beats", "Find a music track's tempo and beats: prints \"tempo N\", then each beat's time in seconds.");
        command.Arguments.Add(track);
        command.SetAction(result => Run(result.GetValue(track)!, Console.Out, Console.Error));
        return command;
    }

    internal static int Run(string path, TextWriter output, TextWriter errors)
    {
        TrackAnalysis analysis;
        try
        {
            using var stream = MusicFile.Open(path);
            analysis = TrackAnalyzer.Read(stream);
        }
        catch (MusicFileException e)
        {
            errors.WriteLine($"fireworks: beats: {path}: {e.Message}");
            return 1;
        }
        output.WriteLine($"tempo {analysis.Tempo.ToString("0.0", CultureInfo.InvariantCulture)}");
        foreach (double beat in analysis.Beats) output.WriteLine(beat.ToString("0.000", CultureInfo.InvariantCulture));
        return 0;
    }
}
