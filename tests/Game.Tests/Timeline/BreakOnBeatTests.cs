using System.Numerics;
using System.Text;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;
using Fireworks.Game.Timeline;

namespace Fireworks.Game.Tests.Timeline;

/// <summary>
/// "Break on beat": a cue placed for a firework's break lights it its measured rise earlier, so
/// the break itself lands on the beat, to the step, for a rocket, an aerial shell and a cake, also
/// beside other fireworks and after the show is set up again; and the timeline's edits undo to the
/// same show file.
/// </summary>
public sealed class BreakOnBeatTests
{
    private const double Step = 1.0 / 60.0;

    private static Show Field(params int[] ids)
    {
        var show = new Show { Night = true };
        for (int i = 0; i < ids.Length; i++) show.Fireworks.Add(new ShowFirework(ids[i], new Vector3(-6 + 4 * i, 1, 4), Vector3.Zero));
        return show;
    }

    [Fact]
    public void ARocketAShellAndACakeBreakOnTheirBeats()
    {
        using var player = new PlayerDriver();
        player.Wait(1);
        var stage = ShowStage.Instance!;
        // Peony Rocket, Golden Palm (an aerial shell), Comet Cake, and a second Peony Rocket of its own stream.
        stage.Open(Field(1, 18, 36, 1), enterGame: true);
        player.Wait(1);
        var timeline = ShowTimeline.Instance!;
        double[] beats = { 8.0, 9.5, 11.25, 12.0 };
        for (int i = 0; i < beats.Length; i++)
        {
            Assert.InRange(timeline.RiseOf(i), 1.0, 6.0);
            timeline.BreakAt(i, beats[i]);
        }
        stage.PlayFrom(0);
        player.Wait(1);
        var fireworks = stage.Fireworks.ToList();
        Assert.True(player.WaitUntil(() => fireworks.All(f => !double.IsNaN(f.BrokeAt)), 16f), "not every firework broke");
        double opened = player.World.Time.PreciseTime - stage.ShowTime;
        for (int i = 0; i < beats.Length; i++)
            Assert.InRange(fireworks[i].BrokeAt - opened, beats[i] - 1e-6, beats[i] + Step + 1e-6);
        Assert.Empty(player.World.Errors.Reports);
    }

    [Fact]
    public void UndoAndRedoGiveTheSameShowFileBack()
    {
        using var player = new PlayerDriver();
        player.Wait(1);
        var stage = ShowStage.Instance!;
        stage.Open(Field(1, 18), enterGame: true);
        player.Wait(1);
        var timeline = ShowTimeline.Instance!;
        string Saved() => ShowWriter.Write(stage.Capture());
        timeline.Add(0, 1.5f);
        string one = Saved();
        timeline.BreakAt(1, 6);
        timeline.Move(timeline.Cues[0], 2.25f);
        string three = Saved();
        timeline.Remove(timeline.Cues[^1]);
        timeline.Undo();
        Assert.Equal(three, Saved());
        timeline.Undo();
        timeline.Undo();
        Assert.Equal(one, Saved());
        timeline.Redo();
        timeline.Redo();
        Assert.Equal(three, Saved());
        Assert.Contains("\"at\": 2.25", three);
        Assert.Equal(2, ShowReader.Read("show", Encoding.UTF8.GetBytes(three), _ => true).Show!.Timeline.Count);
    }
}
