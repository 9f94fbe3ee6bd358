using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Geometry;
using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

// The venue's seats: where the audience stands. The camera rests at the chosen seat, facing the
// launch site; the player's orbit and zoom move it from there, and choosing a seat brings it back.
public sealed partial class CamController
{
    private readonly List<Seat> _seats = new();
    private int _seat;

    /// <summary>Raised when the camera has sat down at another seat (or the venue's seats changed).</summary>
    public static event Action? OnSeatChanged;

    /// <summary>The venue's seats, the first one the default.</summary>
    public IReadOnlyList<Seat> Seats => _seats;

    /// <summary>Where the audience stands now; none in a scene without seats.</summary>
    public Seat? CurrentSeat
    {
        get
        {
            _seats.RemoveAll(s => s == null);
            if (_seats.Count == 0) return null;
            return _seats[Math.Min(_seat, _seats.Count - 1)];
        }
    }

    /// <summary>A venue's seats replace the last one's; the camera sits at <paramref name="title"/>, or the first seat.</summary>
    public void UseSeats(IReadOnlyList<Seat> seats, string? title = null)
    {
        _seats.Clear();
        _seats.AddRange(seats);
        _seat = 0;
        if (title == null || !SitAt(title)) ResetCamPos();
    }

    /// <summary>Sits at the venue's seat of that name; false (staying put) when the venue has none.</summary>
    public bool SitAt(string title)
    {
        int i = _seats.FindIndex(s => s != null && s.Title == title);
        if (i < 0) return false;
        _seat = i;
        ResetCamPos();
        return true;
    }

    /// <summary>The seat button and key: the next seat of the venue, round to the first.</summary>
    public void NextSeat()
    {
        if (_seats.Count == 0) return;
        _seat = (_seat + 1) % _seats.Count;
        ResetCamPos();
    }

    /// <summary>How far above the horizon a seat looks at the launch site's sky while nothing is picked, degrees.</summary>
    private const float SkyAboveTheSite = 12f;

    /// <summary>The pivot and the camera at once at the seat, facing the picked firework, or the sky over the launch site.</summary>
    private void SitDown(Seat seat)
    {
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue != null && catalogue.SpawnedPyro != null) _viewCentr = catalogue.SpawnedAt;
        else
        {
            var site = catalogue != null ? catalogue.SpawnPoint : Vector3.Zero;
            float away = new Vector2(seat.Transform.Position.X - site.X, seat.Transform.Position.Z - site.Z).Length();
            _viewCentr = new Vector3(site.X, away * MathF.Tan(SkyAboveTheSite * Euler.Deg2Rad), site.Z);
        }
        var pivot = Pivot;
        pivot.Position = seat.Transform.Position;
        pivot.LookAt(_viewCentr);
        var camera = Camera;
        if (camera != null)
        {
            camera.Transform.Position = pivot.Position;
            camera.Transform.Rotation = pivot.Rotation;
            var show = GetComponent<ShowCamera>();
            if (show != null) show.Snap();
        }
        Log.Write("seat: " + seat.Title);
        OnSeatChanged?.Invoke();
    }
}
