using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Timeline;

/// <summary>
/// The timeline panel of the game screen, drawn by itself inside its element: a header with the
/// show's clock and tempo, and its buttons (child elements: Music, Fill, Export CSV, Import CSV,
/// whose actions are here and in the other parts of this class), the music's waveform with its beat
/// grid, a lane per placed firework with a block per cue from its lighting to its first break (a
/// bright mark), the times fuses give linked fireworks as outlines, and the playhead. With the
/// mouse: a click on a lane drops a cue whose break lands on the nearest beat (or tenth of a second
/// without music), a drag moves a cue the same way, a click on the waveform or the ruler plays from
/// there, the wheel zooms around the pointer, and over the lanes' names scrolls the lanes. Keys
/// while it is open: Space pauses and plays, Delete removes the chosen cue, Enter drops a cue for
/// the chosen lane breaking now (play along), Ctrl+Z and Ctrl+Y undo and redo, Left and Right
/// scroll the time, Up and Down choose a lane, Page Up and Page Down scroll the lanes a page.
/// </summary>
public sealed partial class TimelinePanel : Behaviour, IUiContent
{
    private const float HeaderHeight = 24f, WaveHeight = 34f, LaneHeight = 17f, LabelWidth = 120f, ScrollBarWidth = 8f;

    /// <summary>The panel's height in units: its drawing is laid out for this and scaled with the element.</summary>
    private const float Height = 260f;

    /// <summary>Seconds across the panel's timeline part, and the moment at its left edge.</summary>
    private float _span = 30f, _left;
    private int _lane = -1, _firstLane;
    private TimelineCue? _chosen, _dragged;
    private Vector2 _pressedAt;
    private float _dragTo, _grabbedAt;
    private bool _scrubbing, _pressedOnLane;
    private UiRect _rect;
    private float _scale = 1f;
    /// <summary>Pixels of the header left of its buttons, for the clock and the hints.</summary>
    private float _headerRoom;
    /// <summary>The music analysis the view was last fitted to: a track whose analysis arrives later refits it.</summary>
    private Engine.Audio.Analysis.TrackAnalysis? _fittedTo;

    private static ShowTimeline? Timeline => ShowTimeline.Instance;
    private static ShowStage? Stage => ShowStage.Instance;

    protected override void OnEnable()
    {
        KeyFocus.Take(this, Escape);
        FitToShow();
    }

    protected override void OnDisable()
    {
        KeyFocus.Release(this);
        CloseChoice();
    }

    /// <summary>Esc leaves a list of files first, then closes the panel.</summary>
    private void Escape()
    {
        if (Choosing) CloseChoice();
        else if (ShowTimeline.Instance != null) ShowTimeline.Instance.Toggle();
    }

    /// <summary>
    /// "Fill": lays a first show over the music from the fireworks placed, in place of the cues
    /// there are (<see cref="ShowTimeline.FillToMusic"/>); Ctrl+Z takes it back.
    /// </summary>
    public void Fill()
    {
        var timeline = Timeline;
        var stage = Stage;
        if (timeline == null || stage == null) return;
        CloseChoice();
        if (stage.AnalysingMusic) Note("Still finding the music's beats; Fill once they show.");
        else if (stage.MusicAnalysis == null) Note("Fill lays a show over music: choose the show's music first (Music).");
        else if (timeline.Fireworks.Count == 0) Note("Place some fireworks first: Fill lays them out over the music.");
        else if (timeline.FillToMusic())
        {
            Restage(stage);
            FitToShow();
            Note($"Laid out {timeline.Cues.Count} cues over the music; Ctrl+Z takes them back.");
        }
    }

    /// <summary>Shows the whole show: the music, or the cues and some time after them.</summary>
    private void FitToShow()
    {
        var stage = Stage;
        float end = 30f;
        _fittedTo = stage != null ? stage.MusicAnalysis : null;
        if (_fittedTo is { } music) end = MathF.Max(end, (float)music.Seconds);
        if (Timeline != null) foreach (var cue in Timeline.Cues) end = MathF.Max(end, cue.At + 10f);
        _left = 0f;
        _span = end;
    }

    protected override void OnFrame()
    {
        var timeline = Timeline;
        var stage = Stage;
        var ui = LiveWorld.GetSystem<PointerSystem>();
        if (timeline == null || stage == null || ui == null || !ui.Layout.TryGetRect(SceneObject, out _rect)) return;
        _scale = _rect.Height / Height;
        _headerRoom = HeaderRoom(ui.Layout);
        if (stage.MusicAnalysis != _fittedTo) FitToShow();
        if (Choosing)
        {
            var p = LiveWorld.Input.PointerPosition;
            var hit = ui.Layout.HitTest(p);
            ChoosingInput(p.X - _rect.X, _rect.Top - p.Y, hit.HasValue && hit.Value.Object == SceneObject);
            return;
        }
        ScrollLanes(0, timeline.Fireworks.Count);
        Keys(timeline, stage);
        Mouse(timeline, stage, ui.Layout);
    }

    /// <summary>Lanes the panel has room for.</summary>
    private int VisibleLanes => Math.Max(1, (int)((Height - HeaderHeight - WaveHeight) / LaneHeight));

    /// <summary>Moves the first lane shown by <paramref name="by"/>, keeping a full page of the <paramref name="count"/> lanes in view.</summary>
    private void ScrollLanes(int by, int count) => _firstLane = Math.Clamp(_firstLane + by, 0, Math.Max(0, count - VisibleLanes));

    /// <summary>Chooses a lane and scrolls it into view.</summary>
    private void ChooseLane(int lane, int count)
    {
        if (count == 0) return;
        _lane = Math.Clamp(lane, 0, count - 1);
        if (_lane < _firstLane) _firstLane = _lane;
        if (_lane >= _firstLane + VisibleLanes) _firstLane = _lane - VisibleLanes + 1;
        ScrollLanes(0, count);
    }

    /// <summary>The header's room left of the first of the panel's own buttons.</summary>
    private float HeaderRoom(UiLayout layout)
    {
        float room = _rect.Width;
        foreach (var child in SceneObject.Children)
            if (child.ActiveInHierarchy && child.GetComponent<Selectable>() != null && layout.TryGetRect(child, out var r))
                room = MathF.Min(room, r.X - _rect.X);
        return MathF.Max(0f, room - 12f * _scale);
    }

    private void Keys(ShowTimeline timeline, ShowStage stage)
    {
        var input = LiveWorld.Input;
        // A dialog over the panel (a question, a name being typed) has the keys.
        if (input.Typing || !KeyFocus.IsTop(this)) return;
        int count = timeline.Fireworks.Count;
        if (input.WasKeyPressed("Space")) LiveWorld.Time.TimeScale = LiveWorld.Time.TimeScale > 0f ? 0f : 1f;
        // Ctrl+Z undoes; Ctrl+Y, or Ctrl+Shift+Z as some editors have it, redoes.
        bool undo = input.Control && input.WasKeyPressed("Z") && !input.LeftShift;
        bool redo = input.Control && (input.WasKeyPressed("Y") || (input.WasKeyPressed("Z") && input.LeftShift));
        if (undo) { timeline.Undo(); Restage(stage); }
        if (redo) { timeline.Redo(); Restage(stage); }
        if (input.WasKeyPressed("Delete") && _chosen is { } chosen)
        {
            timeline.Remove(chosen);
            _chosen = null;
            Restage(stage);
        }
        // Play along: the chosen firework breaks now.
        if (input.WasKeyPressed("Enter") && _lane >= 0) timeline.BreakAt(_lane, stage.ShowTime);
        if (input.WasKeyPressed("Left")) _left = MathF.Max(0f, _left - _span * 0.2f);
        if (input.WasKeyPressed("Right")) _left += _span * 0.2f;
        if (input.WasKeyPressed("Up")) ChooseLane(_lane - 1, count);
        if (input.WasKeyPressed("Down")) ChooseLane(_lane + 1, count);
        if (input.WasKeyPressed("PageUp")) ScrollLanes(-VisibleLanes, count);
        if (input.WasKeyPressed("PageDown")) ScrollLanes(VisibleLanes, count);
    }

    /// <summary>Sets the show up again at the moment it stands at, so an edit shows.</summary>
    private static void Restage(ShowStage stage) => stage.PlayFrom(stage.ShowTime);

    private void Mouse(ShowTimeline timeline, ShowStage stage, UiLayout layout)
    {
        var input = LiveWorld.Input;
        var p = input.PointerPosition;
        // Over the panel itself, not over one of its buttons.
        var hit = layout.HitTest(p);
        bool inside = hit.HasValue && hit.Value.Object == SceneObject;
        float top = _rect.Top - p.Y, x = p.X - _rect.X;
        if (inside && input.WheelDelta.Y != 0f)
        {
            if (x <= LabelWidth * _scale && top >= LanesTop) ScrollLanes(-Math.Sign(input.WheelDelta.Y) * Math.Max(1, (int)MathF.Round(MathF.Abs(input.WheelDelta.Y))), timeline.Fireworks.Count);
            else Zoom(x, input.WheelDelta.Y);
        }
        if (input.PrimaryPressed && inside) Press(timeline, x, top, p);
        if (input.PrimaryHeld && _dragged is { } cue) _dragTo = CueTimeFor(timeline, cue.Firework, TimeAt(x) - _grabbedAt);
        if (!input.PrimaryReleased) return;
        if (_scrubbing) stage.PlayFrom(Math.Max(0f, TimeAt(x)));
        else if (_dragged is { } moved && Vector2.Distance(p, _pressedAt) > 3f)
        {
            timeline.Move(moved, _dragTo);
            _chosen = timeline.Cues.FirstOrDefault(c => c.Firework == moved.Firework && MathF.Abs(c.At - _dragTo) < 1e-3f);
            Restage(stage);
        }
        else if (_pressedOnLane && _dragged is null && _lane >= 0 && Vector2.Distance(p, _pressedAt) <= 3f)
        {
            timeline.BreakAt(_lane, Snap(TimeAt(x)));
            Restage(stage);
        }
        _scrubbing = _pressedOnLane = false;
        _dragged = null;
    }

    /// <summary>Pixels from the panel's top to its first lane.</summary>
    private float LanesTop => (HeaderHeight + WaveHeight) * _scale;

    private void Press(ShowTimeline timeline, float x, float top, Vector2 p)
    {
        _pressedAt = p;
        int count = timeline.Fireworks.Count;
        if (top < HeaderHeight * _scale) return;
        if (top < LanesTop)
        {
            _scrubbing = x > LabelWidth * _scale;
            return;
        }
        if (count > VisibleLanes && x >= _rect.Width - ScrollBarWidth * _scale)
        {
            PageToward(top, count);
            return;
        }
        int lane = _firstLane + (int)((top - LanesTop) / (LaneHeight * _scale));
        if (lane >= count) return;
        _lane = lane;
        if (x <= LabelWidth * _scale) return;
        _dragged = CueAt(timeline, lane, x);
        _chosen = _dragged;
        _pressedOnLane = true;
        if (_dragged is { } cue) (_dragTo, _grabbedAt) = (cue.At, TimeAt(x) - cue.At);
    }

    /// <summary>A click on the scroll bar: a page up when above its thumb, a page down below it.</summary>
    private void PageToward(float top, int count)
    {
        var (thumbTop, thumbHeight) = Thumb(count, _firstLane, _scale);
        float y = top - LanesTop;
        if (y < thumbTop) ScrollLanes(-VisibleLanes, count);
        else if (y > thumbTop + thumbHeight) ScrollLanes(VisibleLanes, count);
    }

    /// <summary>The scroll bar's thumb over <paramref name="count"/> rows from row <paramref name="first"/>: its top below the first row's top, and its height, in pixels.</summary>
    private (float top, float height) Thumb(int count, int first, float s)
    {
        float track = VisibleLanes * LaneHeight * s;
        float height = MathF.Max(6f * s, track * VisibleLanes / MathF.Max(1, count));
        float top = count <= VisibleLanes ? 0f : (track - height) * first / (count - VisibleLanes);
        return (top, height);
    }

    /// <summary>The cue of the lane whose block (lighting to break) is under <paramref name="x"/>, a few pixels of slack either side.</summary>
    private TimelineCue? CueAt(ShowTimeline timeline, int lane, float x)
    {
        float rise = timeline.RiseOf(lane);
        foreach (var cue in timeline.Cues)
            if (cue.Firework == lane && x >= XOf(cue.At) - 4f && x <= XOf(cue.At + rise) + 4f) return cue;
        return null;
    }

    /// <summary>Where a dragged or dropped cue goes: lit so that its break lands on the nearest beat.</summary>
    private float CueTimeFor(ShowTimeline timeline, int lane, float pointerAt)
    {
        float rise = timeline.RiseOf(lane);
        return MathF.Max(0f, Snap(pointerAt + rise) - rise);
    }

    /// <summary>The nearest beat of the music, or tenth of a second without it.</summary>
    private float Snap(float seconds)
    {
        var stage = Stage;
        if (stage == null || stage.MusicAnalysis is not { Beats.Length: > 0 } music) return MathF.Round(seconds * 10f) / 10f;
        double best = music.Beats[0];
        foreach (double beat in music.Beats) if (Math.Abs(beat - seconds) < Math.Abs(best - seconds)) best = beat;
        return (float)best;
    }

    private void Zoom(float x, float notches)
    {
        float at = TimeAt(x);
        _span = Math.Clamp(_span * MathF.Pow(0.8f, notches), 2f, 3600f);
        _left = MathF.Max(0f, at - (x - LabelWidth * _scale) / TrackWidth * _span);
    }

    private float TrackWidth => MathF.Max(1f, _rect.Width - LabelWidth * _scale);

    private float TimeAt(float x) => _left + (x - LabelWidth * _scale) / TrackWidth * _span;

    private float XOf(float seconds) => LabelWidth * _scale + (seconds - _left) / _span * TrackWidth;
}
