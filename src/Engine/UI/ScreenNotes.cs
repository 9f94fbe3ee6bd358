using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// Short notes at the top of the screen that say something happened: "Sound off", "Screenshot
/// saved to ...", "Saved the show". Anyone with the world posts one
/// (<c>world.GetOrAddSystem&lt;ScreenNotes&gt;().Post(text)</c>); it shows for
/// <see cref="Seconds"/> of real time (a paused game counts down too) and fades out over its last
/// half second. A new note goes under the ones still showing; beyond <see cref="MostShown"/> the
/// oldest goes. Notes never take the pointer.
/// </summary>
public sealed class ScreenNotes : IWorldSystem, IUiOverlay
{
    public const double Seconds = 3.5;
    public const int MostShown = 3;
    private const double FadeSeconds = 0.5;

    private sealed record Note(string Text, double Until);

    private readonly List<Note> _notes = new();
    private double _now;
    private UiFontMetrics _metrics = new();

    public FramePhase Phase => FramePhase.Simulation;

    /// <summary>Draws none (a video of a show shows the show alone); notes are still kept and timed.</summary>
    public bool Hidden { get; set; }

    /// <summary>The texts on screen now, oldest first.</summary>
    public IEnumerable<string> Showing => _notes.Select(n => n.Text);

    /// <summary>Shows <paramref name="text"/> from now; the same text posted again starts its time over instead of showing twice.</summary>
    public void Post(string text)
    {
        _notes.RemoveAll(n => n.Text == text);
        if (_notes.Count == MostShown) _notes.RemoveAt(0);
        _notes.Add(new Note(text, _now + Seconds));
    }

    public void Run(World world)
    {
        _now = world.Time.RealTime;
        _metrics = world.FontMetrics;
        _notes.RemoveAll(n => n.Until <= _now);
    }

    public bool Covers(Vector2 point, Vector2 screenSize) => false;

    /// <summary>Each note a line on a dark band, centred near the top, sized by the screen's height as the canvases are.</summary>
    public void Collect(Vector2 screenSize, List<UiDrawCommand> into)
    {
        if (Hidden) return;
        float unit = Math.Max(0.5f, screenSize.Y / 720f);
        float fontSize = 20f * unit, height = 38f * unit, gap = 6f * unit, pad = 18f * unit;
        float y = 24f * unit;
        foreach (var note in _notes)
        {
            float fade = (float)Math.Clamp((note.Until - _now) / FadeSeconds, 0, 1);
            var line = TextLayout.Cut(note.Text, fontSize, screenSize.X - 4f * pad, _metrics);
            // A little over the line's width, so rounding never cuts a line that fits.
            float width = _metrics.MeasureWidth(line, fontSize) + 2f * pad + 1f;
            var box = new Vector4((screenSize.X - width) / 2f, y, width, height);
            into.Add(new UiDrawCommand(UiDrawKind.Rect, box, new Color(0.05f, 0.06f, 0.12f, 0.85f * fade)));
            into.Add(new UiDrawCommand(UiDrawKind.Text, box, new Color(1f, 0.95f, 0.82f, fade), Text: line, FontSize: fontSize, Alignment: TextAlignment.Center));
            y += height + gap;
        }
    }
}
