using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Timeline;

/// <summary>A cue as the timeline edits it: light the show's firework number <see cref="Firework"/> at <see cref="At"/> seconds.</summary>
public readonly record struct TimelineCue(float At, int Firework);

/// <summary>
/// The show designer's timeline: the cues of the show on the field, edited by firework (its place
/// in the show) and time, each edit undoable. Every edit goes straight into the show stage, so a
/// save keeps it; the field is set up again from the show (<see cref="ShowStage.PlayFrom"/>) to see
/// it. Each firework knows its time from lighting to first break (<see cref="BreakTimes"/>), so a
/// cue can be placed for its break rather than its lighting.
/// </summary>
public sealed class ShowTimeline : Behaviour
{
    public const string ToggleKey = "T";

    private readonly List<List<TimelineCue>> _undo = new(), _redo = new();
    private int _fills;

    /// <summary>The timeline panel of the game screen (closed until the player opens it), and the hint lines it takes the place of.</summary>
    public SceneObject? panel;
    public SceneObject? hint;

    public static ShowTimeline? Instance { get; private set; }

    static ShowTimeline() => Singletons.Register(typeof(ShowTimeline), () => Instance = null);

    /// <summary>The break times of the catalogue's fireworks, measured as they are first asked for.</summary>
    public BreakTimes Breaks { get; } = new();

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    protected override void OnCreate()
    {
        Instance = this;
        ShowStage.OnShowOpened += Forget;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        ShowStage.OnShowOpened -= Forget;
    }

    /// <summary>Edits of another show cannot be undone on this one.</summary>
    private void Forget(ShowStage stage)
    {
        _undo.Clear();
        _redo.Clear();
    }

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>No dialog holds the keys over the game screen (the open panel itself may).</summary>
    private bool KeysFree()
    {
        var own = panel != null ? panel.GetComponent<TimelinePanel>() : null;
        return !KeyFocus.Held || (own != null && KeyFocus.IsTop(own));
    }

    /// <summary>Opens the panel, or closes it.</summary>
    public void Toggle()
    {
        if (panel == null) return;
        bool open = !panel.ActiveSelf;
        panel.SetActive(open);
        if (hint != null) hint.SetActive(!open);
    }

    protected override void OnFrame()
    {
        var input = LiveWorld.Input;
        if (MainController.state == GameState.InGame && !input.Typing && KeysFree() && input.WasKeyPressed(ToggleKey)) Toggle();
        if (MainController.state != GameState.InGame && IsOpen) Toggle();
        if (IsOpen) MeasureSome();
    }

    /// <summary>Break times measured in a step while the panel is open, beyond those it shows (measured when first drawn): a big show opens at once and has them all a few seconds later.</summary>
    private const int MeasuredPerStep = 4;

    /// <summary>Some fireworks of the show have no measured break time yet.</summary>
    public bool Measuring { get; private set; }

    private void MeasureSome()
    {
        int measured = 0;
        Measuring = false;
        foreach (var (template, copy) in Kinds(Fireworks))
        {
            if (template == null || Breaks.Knows(template, LiveWorld.Seed, copy)) continue;
            if (measured == MeasuredPerStep)
            {
                Measuring = true;
                return;
            }
            Breaks.Of(template, LiveWorld.Seed, copy);
            measured++;
        }
    }

    /// <summary>The show's fireworks in order, as the timeline's lanes show them.</summary>
    public IReadOnlyList<Pyrotechnics> Fireworks => ShowStage.Instance != null ? ShowStage.Instance.Fireworks.ToList() : new List<Pyrotechnics>();

    /// <summary>The cues, in time order.</summary>
    public List<TimelineCue> Cues
    {
        get
        {
            var stage = ShowStage.Instance;
            if (stage == null) return new List<TimelineCue>();
            var index = new Dictionary<Pyrotechnics, int>();
            int i = 0;
            foreach (var f in stage.Fireworks) index[f] = i++;
            return stage.Cues.Where(c => index.ContainsKey(c.Item)).Select(c => new TimelineCue(c.At, index[c.Item])).ToList();
        }
    }

    /// <summary>Seconds from lighting the show's firework number <paramref name="firework"/> to its first break.</summary>
    public float RiseOf(int firework)
    {
        var fireworks = Fireworks;
        if (firework < 0 || firework >= fireworks.Count) return 0f;
        var (template, copy) = Kinds(fireworks.Take(firework + 1).ToList())[firework];
        return template != null ? Breaks.Of(template, LiveWorld.Seed, copy) : 0f;
    }

    /// <summary>The catalogue's template of each of <paramref name="fireworks"/> and which copy of it in the show it is (its random stream's), in one pass.</summary>
    private static List<(Pyrotechnics? template, int copy)> Kinds(IReadOnlyList<Pyrotechnics> fireworks)
    {
        var catalogue = PyrotechnicsController.Instance;
        var copies = new Dictionary<int, int>();
        var kinds = new List<(Pyrotechnics?, int)>(fireworks.Count);
        foreach (var item in fireworks)
        {
            int copy = copies.GetValueOrDefault(item.Id);
            copies[item.Id] = copy + 1;
            kinds.Add((catalogue != null ? catalogue.GetPyroPrefById(item.Id) : null, copy));
        }
        return kinds;
    }

    /// <summary>A cue that lights the firework so that its first break comes at <paramref name="seconds"/>: its rise earlier, but not before the show starts.</summary>
    public void BreakAt(int firework, double seconds) => Add(firework, (float)Math.Max(0, seconds - RiseOf(firework)));

    public void Add(int firework, float at)
    {
        if (firework < 0 || firework >= Fireworks.Count) return;
        Edit(cues => cues.Add(new TimelineCue(Math.Max(0f, at), firework)));
    }

    public void Move(TimelineCue cue, float at) => Edit(cues =>
    {
        int i = cues.IndexOf(cue);
        if (i >= 0) cues[i] = cue with { At = Math.Max(0f, at) };
    });

    public void Remove(TimelineCue cue) => Edit(cues => cues.Remove(cue));

    /// <summary>
    /// Lays a first show over the music from the fireworks placed (<see cref="ShowFill"/>), in place
    /// of the cues there are: one edit, undone as one. Fireworks that a fuse lights are left to their
    /// fuses. Each fill of a session draws its own variation, from the world's seed and how many
    /// fills came before. False while there is no analysed music.
    /// </summary>
    public bool FillToMusic()
    {
        var stage = ShowStage.Instance;
        if (stage == null || stage.MusicAnalysis is not { } music) return false;
        var fuseLit = stage.Capture().Links.Select(l => l.To).ToHashSet();
        var fireworks = Fireworks;
        var kinds = Kinds(fireworks);
        var pieces = new List<FillPiece>();
        for (int i = 0; i < fireworks.Count; i++)
        {
            if (fuseLit.Contains(i)) continue;
            var (template, copy) = kinds[i];
            var extent = fireworks[i].GetComponent<ShowExtent>();
            float rise = template != null ? Breaks.Of(template, LiveWorld.Seed, copy) : 0f;
            pieces.Add(new FillPiece(i, rise, extent != null ? extent.Radius * extent.Top : 1f));
        }
        var laid = ShowFill.Lay(music, pieces, LiveWorld.Seed + (ulong)_fills++);
        Edit(cues =>
        {
            cues.Clear();
            cues.AddRange(laid);
        });
        return true;
    }

    /// <summary>Puts the cues back as they were before the last edit.</summary>
    public void Undo() => Swap(_undo, _redo);

    public void Redo() => Swap(_redo, _undo);

    private void Edit(Action<List<TimelineCue>> change)
    {
        var before = Cues;
        var after = new List<TimelineCue>(before);
        change(after);
        if (after.SequenceEqual(before)) return;
        _undo.Add(before);
        _redo.Clear();
        Apply(after);
    }

    private void Swap(List<List<TimelineCue>> from, List<List<TimelineCue>> to)
    {
        if (from.Count == 0) return;
        to.Add(Cues);
        var cues = from[^1];
        from.RemoveAt(from.Count - 1);
        Apply(cues);
    }

    private void Apply(List<TimelineCue> cues)
    {
        var stage = ShowStage.Instance;
        if (stage == null) return;
        var fireworks = Fireworks;
        stage.SetCues(cues.Where(c => c.Firework < fireworks.Count).Select(c => new Cue(c.At, fireworks[c.Firework])));
    }
}
