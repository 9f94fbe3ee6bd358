/*
 * Turns the timeline's current state into draw commands, appended to a caller's list; nothing here
 * changes the show, the cues or the scroll position. Collect is the entry: it derives a scale from
 * the panel's height, lays out the header, then either the list of choices or the ruler, waveform,
 * beat grid, lanes and playhead from top to bottom. The time-based parts share one mapping, in
 * which _left is the second at the track's left edge and _span the seconds across it. Helpers take
 * positions already scaled to pixels and end in Rect or Text.
 */
using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.UI;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Timeline;

// Drawing the panel: header, ruler and waveform with the beat grid, lanes with their cues, the playhead.
public sealed partial class TimelinePanel
{
    private static readonly Color Grid = new(1f, 1f, 1f, 0.10f), Downbeat = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Wave = new(0.45f, 0.8f, 0.95f, 0.75f), LaneShade = new(1f, 1f, 1f, 0.04f);
    private static readonly Color Label = new(0.92f, 0.92f, 0.96f, 0.95f), Dim = new(0.7f, 0.72f, 0.8f, 0.75f), Playhead = new(1f, 0.3f, 0.25f, 0.95f);

    /// <summary>
    /// Appends nothing without both a timeline and a stage. Later commands are meant to lie over
    /// earlier ones, so backgrounds go in first and the playhead last.
    /// </summary>
    public void Collect(Vector4 box, float scale, List<UiDrawCommand> into)
    {
        var timeline = Timeline;
        var stage = Stage;
        if (timeline == null || stage == null) return;
        // Layout constants are in units of the panel's unscaled height, so each is multiplied by s
        // before use.
        float s = box.W / Height;
        float x0 = box.X, y0 = box.Y, labels = LabelWidth * s, track = box.Z - labels;
        // Maps a show time to a pixel. With _left 10, _span 20 and a track 800 wide, second 15
        // falls 200 pixels into the track. Ticks repeats this formula, so the two must change
        // together.
        float X(float seconds) => x0 + labels + (seconds - _left) / _span * track;
        bool Visible(float x) => x >= x0 + labels && x <= x0 + box.Z;

        // The text starts 6 units in, and the width loses the same 6, so its right end stays at
        // _headerRoom or the panel's edge.
        Header(into, stage, new Vector4(x0 + 6 * s, y0, MathF.Min(_headerRoom, box.Z) - 6 * s, HeaderHeight * s), s);
        float waveTop = y0 + HeaderHeight * s, waveHeight = WaveHeight * s;
        // The choices take the place of everything below the header, hence the early return.
        if (Choosing)
        {
            CollectChoices(into, x0, waveTop, box.Z, s);
            if (_choices.Count > VisibleLanes) ScrollBar(into, _choices.Count, _firstChoice, x0 + box.Z - ScrollBarWidth * s, waveTop + waveHeight, s);
            return;
        }
        Rect(into, new Vector4(x0 + labels, waveTop, track, waveHeight), new Color(0f, 0f, 0f, 0.25f));
        Ticks(into, x0, labels, track, waveTop, s);
        var music = stage.MusicAnalysis;
        if (music != null) Waveform(into, music, X, x0 + labels, track, waveTop, waveHeight);

        float lanesTop = waveTop + waveHeight;
        var fireworks = timeline.Fireworks;
        // Counts the rows that have a firework: 10 fireworks scrolled to lane 8 leave at most 2.
        // The clamp at 0 covers a _firstLane beyond the end. Beat lines and playhead stop below
        // the last of these rows.
        int lanes = Math.Clamp(fireworks.Count - _firstLane, 0, VisibleLanes);
        float lanesBottom = lanesTop + lanes * LaneHeight * s;
        if (music != null)
            for (int b = 0; b < music.Beats.Length; b++)
            {
                // Beats 0, 4, 8 and so on get the brighter line, counted from the first beat
                // found. The width stays at least one pixel when the panel is small.
                float bx = X((float)music.Beats[b]);
                if (Visible(bx)) Rect(into, new Vector4(bx, waveTop, MathF.Max(1f, s), lanesBottom - waveTop), b % 4 == 0 ? Downbeat : Grid);
            }
        var cues = timeline.Cues;
        // Worked out anew on every call, so the outlines follow changes to cues and fuses. It
        // reads the stored cue times, so a cue being dragged does not move them until its At
        // changes.
        var derived = FuseTimes(stage, cues, fireworks.Count);
        for (int row = 0; row < lanes; row++)
        {
            int lane = _firstLane + row;
            float top = lanesTop + row * LaneHeight * s, height = LaneHeight * s;
            // Shading goes by the lane's own number, not its row, so stripes travel with their
            // lanes while scrolling. The lane equal to _lane gets the stronger shade, even or odd.
            if (lane % 2 == 0 || lane == _lane) Rect(into, new Vector4(x0, top, box.Z, height), lane == _lane ? new Color(1f, 1f, 1f, 0.12f) : LaneShade);
            Text(into, new Vector4(x0 + 6 * s, top, labels - 8 * s, height), fireworks[lane].SceneObject.Name, 11 * s, Label);
            float rise = timeline.RiseOf(lane);
            var color = LaneColors[lane % LaneColors.Length];
            // A dragged cue is drawn at _dragTo while its own At is left alone.
            foreach (var cue in cues)
                if (cue.Firework == lane) Block(into, cue == _dragged ? _dragTo : cue.At, rise, top, height, color, cue == _chosen, solid: true, X, x0 + labels, x0 + box.Z, s);
            if (derived[lane] is { } lit) Block(into, (float)lit, rise, top, height, color, false, solid: false, X, x0 + labels, x0 + box.Z, s);
        }
        if (fireworks.Count > VisibleLanes) ScrollBar(into, fireworks.Count, _firstLane, x0 + box.Z - ScrollBarWidth * s, lanesTop, s);
        float head = X((float)stage.ShowTime);
        if (Visible(head)) Rect(into, new Vector4(head - s, waveTop, 2 * s, lanesBottom - waveTop), Playhead);
    }

    /// <summary>The show's clock and tempo, then as many of the hints as the room left of the buttons takes.</summary>
    private void Header(List<UiDrawCommand> into, ShowStage stage, Vector4 room, float s)
    {
        float size = 13 * s;
        string music = stage.AnalysingMusic ? "finding the beats..." : stage.MusicAnalysis is { } a ? $"{a.Tempo:0} beats a minute" : "no music";
        string status = $"{Clock(stage.ShowTime)}  ·  {music}";
        var metrics = LiveWorld.FontMetrics;
        // The first fitting entry wins, so Hints must stay sorted from longest to shortest. The
        // empty last entry is accepted without measuring, which guarantees the status is written,
        // cut by Text if need be.
        foreach (string hints in Hints)
        {
            string line = hints.Length == 0 ? status : $"{status}  ·  {hints}";
            if (hints.Length == 0 || metrics.MeasureWidth(line, size) <= room.Z)
            {
                Text(into, room, line, size, Label);
                return;
            }
        }
    }

    /// <summary>The hints, longest first; the header shows the first that fits (at 800x600 maybe none).</summary>
    private static readonly string[] Hints =
    {
        "click a lane: a cue on the beat  ·  drag a cue  ·  Del  ·  Ctrl+Z, Ctrl+Y  ·  Space  ·  Enter plays along",
        "click a lane: a cue  ·  drag a cue  ·  Ctrl+Z, Ctrl+Y",
        "",
    };

    /// <summary>Where the lanes shown stand among all of them: a thumb on a track along the lanes' right edge.</summary>
    private void ScrollBar(List<UiDrawCommand> into, int count, int first, float x, float lanesTop, float s)
    {
        Rect(into, new Vector4(x, lanesTop, ScrollBarWidth * s, VisibleLanes * LaneHeight * s), new Color(1f, 1f, 1f, 0.08f));
        // Thumb's top is an offset from the start of the track, not a panel position.
        var (top, height) = Thumb(count, first, s);
        Rect(into, new Vector4(x + s, lanesTop + top, (ScrollBarWidth - 2f) * s, height), new Color(1f, 1f, 1f, 0.45f));
    }

    /// <summary>A cue's block, lighting to break, clipped to the track; its break is a bright bar. A fuse's time is an outline.</summary>
    private static void Block(List<UiDrawCommand> into, float at, float rise, float top, float height, Color color, bool chosen, bool solid, Func<float, float> x, float left, float right, float s)
    {
        // Clips to the track: with edges 100 and 900, a block from 60 to 180 is filled from 100 to
        // 180. One wholly outside ends with b not above a and gets no body.
        float a = MathF.Max(left, x(at)), b = MathF.Min(right, x(at + rise));
        float inset = 2f * s;
        if (b > a)
        {
            if (solid) Rect(into, new Vector4(a, top + inset, b - a, height - 2 * inset), color with { A = chosen ? 0.85f : 0.5f });
            else
            {
                Rect(into, new Vector4(a, top + inset, b - a, s), color);
                Rect(into, new Vector4(a, top + height - inset - s, b - a, s), color);
            }
        }
        // Taken from the unclipped time, since b would put a false break at the right edge for a
        // block that runs past it.
        float mark = x(at + rise);
        if (mark >= left && mark <= right) Rect(into, new Vector4(mark - 1.5f * s, top + 1f, 3f * s, height - 2f), solid ? new Color(1f, 1f, 0.9f, 1f) : color);
        if (chosen && x(at) >= left) Rect(into, new Vector4(x(at), top, s, height), new Color(1f, 1f, 1f, 1f));
    }

    /// <summary>When each firework that a fuse lights, and no cue, is lit: from the cues and the fuses' burn times (the first fire to reach it).</summary>
    private static double?[] FuseTimes(ShowStage stage, List<TimelineCue> cues, int count)
    {
        var lit = LightingTimes.Of(count, cues.Select(c => (c.Firework, (double)c.At)), stage.Capture().Links);
        // A cue takes precedence over a fuse, so its firework gets no outline besides its solid
        // block. The bound skips cues that point past the fireworks present.
        foreach (var cue in cues) if (cue.Firework < count) lit[cue.Firework] = null;
        return lit;
    }

    private void Ticks(List<UiDrawCommand> into, float x0, float labels, float track, float top, float s)
    {
        // Wider spans get coarser steps to keep labels apart: 40 seconds are marked every 5, 41
        // every 10.
        float step = _span switch { <= 10 => 1f, <= 40 => 5f, <= 120 => 10f, <= 600 => 30f, _ => 60f };
        // Starts at the first multiple of the step inside the view, so ticks stay on round times
        // while scrolling: _left 12 with step 5 starts at 15.
        for (float t = MathF.Ceiling(_left / step) * step; t <= _left + _span; t += step)
        {
            float x = x0 + labels + (t - _left) / _span * track;
            Rect(into, new Vector4(x, top, s, 5 * s), Label);
            // A time is written only where it fits before the panel's edge.
            string label = $"{(int)(t / 60)}:{(int)(t % 60):00}";
            if (x + 2 * s + LiveWorld.FontMetrics.MeasureWidth(label, 10 * s) <= x0 + labels + track) Text(into, new Vector4(x + 2 * s, top, 50 * s, 12 * s), label, 10 * s, Label);
        }
    }

    /// <summary>The music's peaks, one bar a column of pixels, mirrored about the strip's middle.</summary>
    private void Waveform(List<UiDrawCommand> into, Engine.Audio.Analysis.TrackAnalysis music, Func<float, float> x, float left, float track, float top, float height)
    {
        // A bar every 2 pixels; at least one column keeps the division below from hitting zero on
        // a very narrow track.
        int columns = Math.Max(1, (int)(track / 2f));
        float perColumn = _span / columns;
        for (int c = 0; c < columns; c++)
        {
            float from = _left + c * perColumn;
            if (from >= music.Seconds) break;
            // When zoomed in, a column can be shorter than one analysis frame; a + 1 makes it
            // still read one.
            int a = music.FrameAt(from), b = Math.Max(a + 1, music.FrameAt(from + perColumn));
            // The loudest frame of the column is kept, so short hits survive when many frames
            // share a bar.
            float peak = 0f;
            for (int i = a; i < b && i < music.Peaks.Length; i++) peak = MathF.Max(peak, music.Peaks[i]);
            // Silence still shows as a one-pixel line. A peak of 0.5 in a strip 40 high gives a
            // bar of 19, starting 10.5 below the top.
            float h = MathF.Max(1f, peak * height * 0.95f);
            Rect(into, new Vector4(left + c * 2f, top + (height - h) * 0.5f, 1.5f, h), Wave);
        }
    }

    private static void Rect(List<UiDrawCommand> into, Vector4 box, Color color) => into.Add(new UiDrawCommand(UiDrawKind.Rect, box, color));

    /// <summary>One line of text, cut with an ellipsis where it would run past its box.</summary>
    private void Text(List<UiDrawCommand> into, Vector4 box, string text, float size, Color color) =>
        into.Add(new UiDrawCommand(UiDrawKind.Text, box, color, Text: TextLayout.Cut(text, size, box.Z, LiveWorld.FontMetrics), FontSize: size, Alignment: TextAlignment.Left));

    /// <summary>
    /// Minutes, then seconds with one decimal: 75.3 gives 1:15.3. Times below zero read as 0:00.0.
    /// </summary>
    private static string Clock(double seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{(int)(seconds / 60)}:{seconds % 60:00.0}";
    }

    /// <summary>
    /// Indexed by lane modulo the length, so lane 6 takes the first colour again.
    /// </summary>
    private static readonly Color[] LaneColors =
    {
        new(1f, 0.55f, 0.35f), new(0.45f, 0.75f, 1f), new(0.95f, 0.85f, 0.35f), new(0.6f, 1f, 0.55f),
        new(1f, 0.5f, 0.85f), new(0.7f, 0.6f, 1f),
    };
}
