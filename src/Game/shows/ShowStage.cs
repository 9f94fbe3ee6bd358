using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Venues;

namespace Fireworks.Game.Shows;

/// <summary>
/// The show on the launch field: every placed firework in the order it was placed, with the pose
/// it was set down in (before its start-up lean), so the show can be saved as it was built. Opening
/// a show clears the field and sets up the show's fireworks, fuses, camera and day or night, and
/// runs its timeline from that moment.
/// </summary>
public sealed partial class ShowStage : Behaviour
{
    private sealed record Placed(Pyrotechnics Item, Vector3 Position, Vector3 Rotation);

    private readonly List<Placed> _placed = new();
    private readonly HashSet<Pyrotechnics> _placedItems = new(ReferenceEqualityComparer.Instance);
    // A placed firework was removed since the list was last swept.
    private bool _removed;
    // Rotations of previews, taken when they appear (the lean comes with their first frame).
    private readonly Dictionary<Pyrotechnics, Vector3> _previewRotation = new();
    private readonly List<(float at, Pyrotechnics item)> _cues = new();
    private double _openedAt;
    private int _nextCue;
    // The screens and the camera set themselves up in the scene's first frame; a show waits for that.
    private bool _ready;
    private Show? _waiting;
    private bool _enterGame;

    public static ShowStage? Instance { get; private set; }

    static ShowStage() => Singletons.Register(typeof(ShowStage), () => Instance = null);

    /// <summary>Another show was opened onto the field (not the same one set up again to play from a moment).</summary>
    public static event Action<ShowStage>? OnShowOpened;

    /// <summary>The placed fireworks of the show, in the order they were placed.</summary>
    public IEnumerable<Pyrotechnics> Fireworks => _placed.Where(p => p.Item != null).Select(p => p.Item);

    /// <summary>Seconds since the show opened: the moment of its timeline the field shows.</summary>
    public double ShowTime => Time.PreciseTime - _openedAt;

    /// <summary>Puts a firework in the show, after those placed before it.</summary>
    private void Record(Pyrotechnics item, Vector3 position, Vector3 rotation)
    {
        if (!_placedItems.Add(item)) return;
        _placed.Add(new Placed(item, position, rotation));
    }

    /// <summary>Cues of the timeline that have not lit their firework yet.</summary>
    public bool CuesPending => _nextCue < _cues.Count;

    protected override void OnCreate()
    {
        Instance = this;
        Pyrotechnics.OnUpdateLayoutState += OnLayoutChanged;
        Pyrotechnics.OnUpdateInstallState += OnInstallChanged;
        Pyrotechnics.OnRemoved += OnRemoved;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_analysis != null) _analysis.Cancel();
        Pyrotechnics.OnUpdateLayoutState -= OnLayoutChanged;
        Pyrotechnics.OnUpdateInstallState -= OnInstallChanged;
        Pyrotechnics.OnRemoved -= OnRemoved;
    }

    private void OnLayoutChanged(Pyrotechnics item)
    {
        if (item.IsLayout && item.World == World) _previewRotation[item] = item.Transform.EulerAngles;
    }

    private void OnInstallChanged(Pyrotechnics item)
    {
        if (item.InstallState != PyroInstallState.Installed || item.World != World || _placedItems.Contains(item)) return;
        ForgetRemoved();
        var rotation = _previewRotation.Remove(item, out var r) ? r : item.Transform.EulerAngles;
        Record(item, item.Transform.Position, rotation);
    }

    // Kept, a removed firework's record would hold its whole destroyed object tree, some 8 KB a firework picked, for as long as the game runs.
    private void OnRemoved(Pyrotechnics item)
    {
        _previewRotation.Remove(item);
        if (_placedItems.Remove(item)) _removed = true;
    }

    /// <summary>Sweeps the records of removed fireworks out of the list, once after any were removed.</summary>
    private void ForgetRemoved()
    {
        if (!_removed) return;
        _removed = false;
        _placed.RemoveAll(p => !_placedItems.Contains(p.Item));
    }

    /// <summary>The show as it stands: placed fireworks, fuses, the camera, day or night, the timeline still to come.</summary>
    public Show Capture()
    {
        var show = new Show();
        var index = new Dictionary<Pyrotechnics, int>();
        foreach (var p in _placed)
        {
            if (p.Item == null) continue;
            index[p.Item] = show.Fireworks.Count;
            show.Fireworks.Add(new ShowFirework(p.Item.Id, p.Position, p.Rotation));
        }
        var links = FuseLinks.Instance;
        if (links != null)
            foreach (var link in links.Links)
                if (link.From != null && link.To != null && index.TryGetValue(link.From, out int from) && index.TryGetValue(link.To, out int to))
                    show.Links.Add(new ShowLink(from, to, link.BurnSeconds));
        foreach (var (at, item) in _cues)
            if (item != null && index.TryGetValue(item, out int i)) show.Timeline.Add(new ShowCue(at, i));
        var main = MainController.Instance;
        show.Night = main != null && main.spotLight != null && !main.spotLight.SceneObject.ActiveSelf;
        var venues = VenueStage.Instance;
        if (venues != null && venues.Current != null) show.Venue = venues.Current.Name;
        var camera = CamController.Instance;
        show.Music = _music;
        if (camera == null) return show;
        var seat = camera.CurrentSeat;
        if (seat != null) show.Seat = seat.Title;
        // The camera's own pose only where the player turned it away from the seat.
        if (seat == null || camera.Mode != CameraMode.Object || Vector3.Distance(camera.Pivot.Position, seat.Transform.Position) > 0.01f)
            show.Camera = new ShowView(camera.Mode, camera.Pivot.Position, camera.Pivot.EulerAngles);
        return show;
    }

    protected override void OnFrame()
    {
        if (!_ready)
        {
            _ready = true;
            if (_waiting != null)
            {
                Open(_waiting, _enterGame);
                // The camera may have taken its step of this frame already: it frames the show now,
                // so the first picture (a video's first frame) shows the show as every later one does.
                if (CamController.Instance != null) CamController.Instance.FrameNow();
            }
            _waiting = null;
        }
        FollowMusic();
        if (_nextCue >= _cues.Count) return;
        double now = Time.PreciseTime;
        var links = FuseLinks.Instance;
        while (_nextCue < _cues.Count && now >= _openedAt + _cues[_nextCue].at - 1e-6)
        {
            var (at, item) = _cues[_nextCue++];
            if (item == null || item.Lit) continue;
            if (links != null) links.Light(item, _openedAt + at);
            else item.Lit = true;
        }
    }
}
