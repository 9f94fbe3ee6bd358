using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Venues;

namespace Fireworks.Game.Shows;

// Opening a show: clearing the field, setting up the show's fireworks, fuses, timeline, day or
// night, the venue and the seat, and putting the camera where the show looks from.
public sealed partial class ShowStage
{
    /// <summary>
    /// Replaces what stands on the launch field by <paramref name="show"/>: its fireworks (from the
    /// catalogue), fuses, camera view, day or night, and its timeline, counted from now. Before the
    /// scene's first frame has run, it opens in that frame, after the screens and the camera have set
    /// themselves up; with <paramref name="enterGame"/> the game screen then shows.
    /// </summary>
    public void Open(Show show, bool enterGame = false)
    {
        if (!_ready)
        {
            _waiting = show;
            _enterGame |= enterGame;
            return;
        }
        SetUp(show);
        OnShowOpened?.Invoke(this);
        if (enterGame && UIController.Instance != null) UIController.Instance.ToGame();
    }

    private void SetUp(Show show)
    {
        var catalogue = PyrotechnicsController.Instance;
        var spawner = PyroSpawner.Instance;
        var links = FuseLinks.Instance;
        foreach (var old in _placed)
            if (old.Item != null) Destroy(old.Item.SceneObject);
        _placed.Clear();
        _placedItems.Clear();
        _cues.Clear();
        _nextCue = 0;
        if (links != null) links.Clear();

        var items = new Pyrotechnics?[show.Fireworks.Count];
        var copies = new Dictionary<int, int>();
        for (int i = 0; i < show.Fireworks.Count; i++)
        {
            var f = show.Fireworks[i];
            var template = catalogue != null ? catalogue.GetPyroPrefById(f.Id) : null;
            if (template == null || spawner == null) continue;
            var item = spawner.PlaceAt(template, f.Position, OwnStream(f.Id, copies));
            item.Transform.Rotation = Euler.ToQuaternion(f.Rotation);
            // The spawner's announcement recorded it with no rotation, last; the show's own pose is the one to keep.
            if (_placed.Count > 0 && ReferenceEquals(_placed[^1].Item, item)) _placed[^1] = new Placed(item, f.Position, f.Rotation);
            else Record(item, f.Position, f.Rotation);
            items[i] = item;
        }
        if (links != null)
            foreach (var l in show.Links)
            {
                var from = items[l.From];
                var to = items[l.To];
                if (from == null || to == null) continue;
                links.Link(from, to, l.BurnSeconds ?? links.BurnSeconds(FuseTiming.ByLength, from.Transform.Position, to.Transform.Position));
            }
        foreach (var cue in show.Timeline.OrderBy(c => c.At))
        {
            var item = items[cue.Firework];
            if (item != null) _cues.Add((cue.At, item));
        }
        _openedAt = Time.PreciseTime;
        UseMusic(show.Music);

        var ui = UIController.Instance;
        if (ui != null)
        {
            if (show.Night) ui.ChangeSkyToNight();
            else ui.ChangeSkyToDay();
        }
        else if (MainController.Instance != null) MainController.Instance.EnableLight(!show.Night);
        Seat(show);
        if (show.Camera is { } view) Look(view);
        var camera = CamController.Camera;
        var framing = camera != null ? camera.GetComponent<ShowCamera>() : null;
        if (framing != null) framing.WaitFor(items.Where(item => item != null).Select(item => item!));
    }

    /// <summary>
    /// A show's firework draws from a random stream of its own, seeded by the world's seed, its id
    /// and which copy of it this is in the show (<see cref="BreakTimes.StreamSeed"/>): it rises the
    /// same however the rest of the show is changed, each time the show is set up, as its measured
    /// break time says.
    /// </summary>
    private ulong OwnStream(int id, Dictionary<int, int> copies)
    {
        int copy = copies.GetValueOrDefault(id);
        copies[id] = copy + 1;
        return BreakTimes.StreamSeed(LiveWorld.Seed, id, copy);
    }

    /// <summary>The show's venue (when the game has it) and its seat there: the venue's first without one.</summary>
    private static void Seat(Show show)
    {
        var venues = VenueStage.Instance;
        if (venues != null && show.Venue != null) venues.Show(show.Venue, show.Seat);
        else if (CamController.Instance != null && (show.Seat == null || !CamController.Instance.SitAt(show.Seat))) CamController.Instance.ResetCamPos();
    }

    /// <summary>Puts the camera where the show looks from, in the show's mode, at once: a view the player turned away from the seat.</summary>
    private static void Look(ShowView view)
    {
        var controller = CamController.Instance;
        var camera = CamController.Camera;
        if (controller == null || camera == null) return;
        // Through the screens when they are there, so the mode buttons show the other mode.
        var ui = UIController.Instance;
        if (ui != null && view.Mode == CameraMode.View) ui.SetCamViewMode();
        else if (ui != null) ui.SetCamObjectMode();
        else controller.SetMode(view.Mode);
        var rotation = Euler.ToQuaternion(view.Rotation);
        controller.Pivot.Position = view.Position;
        controller.Pivot.Rotation = rotation;
        camera.Transform.Position = view.Position;
        camera.Transform.Rotation = rotation;
        controller._viewCentr = view.Position + Vector3.Transform(Vector3.UnitZ, rotation) * controller._rotatePointDistance;
        if (view.Mode == CameraMode.View) controller._viewModeStartPosBehindTarget.Y = view.Position.Y;
    }
}
