using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Venues;

/// <summary>
/// The venue around the launch site: one of <see cref="venues"/>, each a scene file laid into the
/// game scene beside its launch pad, controllers and screens. The first is there from the start;
/// the menu's venue button goes round them, and a show file names its own. Changing the venue
/// takes the last one's scenery away and sits the camera at the new one's first seat.
/// </summary>
public sealed class VenueStage : Behaviour
{
    /// <summary>The venues the menu offers, in order.</summary>
    public List<SceneAsset> venues = new();

    /// <summary>Shows the venue's name (the menu's venue button).</summary>
    public Text? label;

    private readonly List<SceneObject> _roots = new();

    public static VenueStage? Instance { get; private set; }

    static VenueStage() => Singletons.Register(typeof(VenueStage), () => Instance = null);

    /// <summary>The venue's scene now; none before one was laid.</summary>
    public SceneAsset? Current { get; private set; }

    /// <summary>The venue's name, as its <see cref="Venue"/> gives it.</summary>
    public string Title
    {
        get
        {
            foreach (var root in _roots)
            {
                var venue = root != null ? root.GetComponent<Venue>() : null;
                if (venue != null) return venue.Title;
            }
            return "";
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        venues.RemoveAll(v => v == null);
        if (venues.Count > 0) Show(venues[0]);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The menu's venue button: the next venue, round to the first.</summary>
    public void NextVenue()
    {
        if (venues.Count == 0) return;
        int i = Current == null ? -1 : venues.IndexOf(Current);
        Show(venues[(i + 1) % venues.Count]);
    }

    /// <summary>Lays the venue whose scene is <paramref name="name"/> (an asset path) and sits at <paramref name="seat"/>; false, keeping the venue, when the game has no such venue.</summary>
    public bool Show(string name, string? seat = null)
    {
        var venue = venues.Find(v => v.Name == name);
        if (venue == null)
        {
            Log.Write("no venue " + name);
            if (seat != null && CamController.Instance != null && !CamController.Instance.SitAt(seat)) CamController.Instance.ResetCamPos();
            return false;
        }
        Show(venue, seat);
        return true;
    }

    /// <summary>Takes the last venue's scenery away and lays this one's; the camera sits at <paramref name="seat"/> or the first seat.</summary>
    public void Show(SceneAsset venue, string? seat = null)
    {
        if (venue != Current)
        {
            foreach (var root in _roots)
                if (root != null) Destroy(root);
            _roots.Clear();
            _roots.AddRange(LiveWorld.AddScene(venue));
            Current = venue;
            if (label != null) label.Value = "Venue: " + Title;
        }
        var seats = _roots.SelectMany(r => r.GetComponentsInChildren<Seat>()).ToList();
        var camera = CamController.Instance;
        if (camera != null) camera.UseSeats(seats, seat);
    }
}
