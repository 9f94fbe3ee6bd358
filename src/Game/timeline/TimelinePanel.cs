using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Timeline;

/// <summary>
/// The timeline panel of the game screen, drawn by itself inside its element: the music's waveform
/// with its beat grid, a lane per placed firework with a block per cue from its lighting to its
/// first break (a bright mark), the times fuses give linked fireworks as outlines, and the
/// playhead. With the mouse: a click on a lane drops a cue whose break lands on the nearest beat
/// (or tenth of a second without music), a drag moves a cue the same way, a click on the waveform
/// or the ruler plays from there, the wheel zooms around the pointer. Keys while it is open: Space
/// pauses and plays, Delete removes the chosen cue, Enter drops a cue for the chosen lane breaking
/// now (play along), Z and Y undo and redo, Left and Right scroll.
/// </summary>
public sealed partial class TimelinePanel : Behaviour, IUiContent
{
    private const float HeaderHeight = 24f, WaveHeight = 34f, LaneHeight = 17f, LabelWidth = 120f;

    /// <summary>Seconds across the panel's timeline part, and the moment at its left edge.</summary>
    private float _span = 30f, _left;
    private int _lane = -1;
    private TimelineCue? _chosen, _dragged;
    private Vector2 _pressedAt;
    private float _dragTo, _grabbedAt;
    private bool _scrubbing, _pressedOnLane;
    private UiRect _rect;
    private float _scale = 1f;

    private static ShowTimeline? Timeline => ShowTimeline.Instance;
    private static ShowStage? Stage => ShowStage.Instance;

    protected override void OnEnable()
    {
        KeyFocus.Take(this, () => { if (ShowTimeline.Instance != null) ShowTimeline.Instance.Toggle(); });
        FitToShow();
    }

    protected override void OnDisable() => KeyFocus.Release(this);

    /// <summary>Shows the whole show: the music, or the cues and some time after them.</summary>
    private void FitToShow()
    {
        var stage = Stage;
        float end = 30f;
        if (stage != null && stage.MusicAnalysis is { } music) end = MathF.Max(end, (float)music.Seconds);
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
        _scale = _rect.Height / 260f;
        Keys(timeline, stage);
        Mouse(timeline, stage);
    }

    private void Keys(ShowTimeline timeline, ShowStage stage)
    {
        var input = LiveWorld.Input;
        if (input.WasKeyPressed("Space")) LiveWorld.Time.TimeScale = LiveWorld.Time.TimeScale > 0f ? 0f : 1f;
        if (input.WasKeyPressed("Z")) { timeline.Undo(); Restage(stage); }
        if (input.WasKeyPressed("Y")) { timeline.Redo(); Restage(stage); }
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
    }

    /// <summary>Sets the show up again at the moment it stands at, so an edit shows.</summary>
    private static void Restage(ShowStage stage) => stage.PlayFrom(stage.ShowTime);

    private void Mouse(ShowTimeline timeline, ShowStage stage)
    {
        var input = LiveWorld.Input;
        var p = input.PointerPosition;
        bool inside = _rect.Contains(p);
        float top = _rect.Top - p.Y, x = p.X - _rect.X;
        if (inside && input.WheelDelta.Y != 0f) Zoom(x, input.WheelDelta.Y);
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

    private void Press(ShowTimeline timeline, float x, float top, Vector2 p)
    {
        _pressedAt = p;
        float lanesTop = (HeaderHeight + WaveHeight) * _scale;
        if (top < lanesTop)
        {
            _scrubbing = x > LabelWidth * _scale;
            return;
        }
        int lane = (int)((top - lanesTop) / (LaneHeight * _scale));
        if (lane >= timeline.Fireworks.Count) return;
        _lane = lane;
        if (x <= LabelWidth * _scale) return;
        _dragged = CueAt(timeline, lane, x);
        _chosen = _dragged;
        _pressedOnLane = true;
        if (_dragged is { } cue) (_dragTo, _grabbedAt) = (cue.At, TimeAt(x) - cue.At);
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

    /// <summary>Hints for the header, in the words a mouse user reads.</summary>
    private static string Header(ShowStage stage)
    {
        string time = Clock(stage.ShowTime);
        string music = stage.AnalysingMusic ? "  ·  finding the beats..." : stage.MusicAnalysis is { } a ? $"  ·  {a.Tempo:0} beats a minute" : "  ·  no music";
        return $"{time}{music}  ·  click a lane to drop a cue, drag to move  ·  Del  ·  Z/Y undo, redo  ·  Space  ·  Enter plays along";
    }

    private static string Clock(double seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{(int)(seconds / 60)}:{seconds % 60:00.0}";
    }

    private static readonly Color[] LaneColors =
    {
        new(1f, 0.55f, 0.35f), new(0.45f, 0.75f, 1f), new(0.95f, 0.85f, 0.35f), new(0.6f, 1f, 0.55f),
        new(1f, 0.5f, 0.85f), new(0.7f, 0.6f, 1f),
    };
}
