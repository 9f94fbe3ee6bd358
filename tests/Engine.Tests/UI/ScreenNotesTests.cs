/*
 * Checks on-screen notes in a bare World with no scene objects: texts are posted to the
 * ScreenNotes system, then read back as the Showing list or as the draw commands that Collect adds
 * for an 800 x 600 screen. Each test steps the world once before it posts. Only the test of how
 * long a note lasts steps on afterwards.
 */
using System.Numerics;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.UI;

/// <summary>Screen notes: how long they show, how many at once, and what they draw.</summary>
public class ScreenNotesTests
{
    [Fact]
    public void ANoteShowsForItsSecondsOfRealTimeEvenWhileTheGameIsPaused()
    {
        var world = new World();
        var notes = world.GetOrAddSystem<ScreenNotes>();
        // Game time stands still at scale zero, so only real time can end the note.
        world.Time.TimeScale = 0f;
        world.Step(1f / 60f);
        notes.Post("Saved Night show");
        // Counted at 60 frames a second, this stops two frames short of the note's end; the three
        // frames below pass it by one, which leaves room for rounding in the summed frame times.
        world.Run((int)(ScreenNotes.Seconds * 60) - 2);
        Assert.Equal(new[] { "Saved Night show" }, notes.Showing);
        world.Run(3);
        Assert.Empty(notes.Showing);
    }

    [Fact]
    public void NewNotesGoUnderTheOldOnesTheOldestGoesFirstAndARepeatIsShownOnce()
    {
        var world = new World();
        var notes = world.GetOrAddSystem<ScreenNotes>();
        world.Step(1f / 60f);
        foreach (var text in new[] { "one", "two", "three", "two", "four" }) notes.Post(text);
        // The repeat moves to the end: one, two, three becomes one, three, two, and then four
        // pushes out one.
        Assert.Equal(new[] { "three", "two", "four" }, notes.Showing);

        var commands = new List<UiDrawCommand>();
        notes.Collect(new Vector2(800, 600), commands);
        var lines = commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(new[] { "three", "two", "four" }, lines.Select(c => c.Text));
        Assert.True(lines[0].Rect.Y < lines[1].Rect.Y && lines[1].Rect.Y < lines[2].Rect.Y);
        // Z is the width, so this keeps the right edge on the screen as well as the left.
        Assert.All(commands, c => Assert.InRange(c.Rect.X, 0, 800 - c.Rect.Z));
        // A point on a note still counts as not covered.
        Assert.False(notes.Covers(lines[0].Rect.AsVector2() + new Vector2(5, 5), new Vector2(800, 600)));
    }

    [Theory]
    [InlineData("Saved Finale.")]
    [InlineData("Opened demo.json.")]
    [InlineData("Sound off (M turns it on)")]
    [InlineData("i")]
    public void ANoteThatFitsIsShownWhole(string text)
    {
        var world = new World();
        var notes = world.GetOrAddSystem<ScreenNotes>();
        world.Step(1f / 60f);
        notes.Post(text);
        var commands = new List<UiDrawCommand>();
        notes.Collect(new Vector2(800, 600), commands);
        Assert.Equal(text, commands.Single(c => c.Kind == UiDrawKind.Text).Text);
    }

    [Fact]
    public void ALongNoteIsCutToTheScreen()
    {
        var world = new World();
        var notes = world.GetOrAddSystem<ScreenNotes>();
        world.Step(1f / 60f);
        // 408 characters, far wider than 800 units can hold.
        notes.Post("Screenshot saved to " + string.Join("/", Enumerable.Repeat("a-long-folder-name", 20)) + "/shot.png");
        var commands = new List<UiDrawCommand>();
        notes.Collect(new Vector2(800, 600), commands);
        var line = commands.Single(c => c.Kind == UiDrawKind.Text);
        Assert.EndsWith(TextLayout.Ellipsis, line.Text);
        // The measured text includes the ellipsis, so the cut has to leave room for it.
        Assert.True(world.FontMetrics.MeasureWidth(line.Text, line.FontSize) <= line.Rect.Z);
    }
}
