/*
 * Turns each lifecycle call into a "label:step" entry in one static list, so order can be compared
 * across objects; tests must clear the list before they rely on its contents.
 */
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

/// <summary>A behaviour that writes every lifecycle step it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "";
    public bool ThrowInFrame;

    private void Note(string step) => Journal.Add($"{Label}:{step}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame()
    {
        Note("frame");
        // Thrown after the note, so a failing frame still appears in the journal.
        if (ThrowInFrame) throw new InvalidOperationException("boom");
    }
    protected override void OnDestroy() => Note("destroy");
}
