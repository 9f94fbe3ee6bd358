using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Flow;

/// <summary>
/// The seat button and its key (V) in the game screen: the audience moves to the venue's next seat,
/// and the button shows where it stands.
/// </summary>
public sealed class SeatChoice : Behaviour
{
    public const string SeatKey = "V";

    public Text? label;

    protected override void OnCreate() => CamController.OnSeatChanged += ShowSeat;

    protected override void OnDestroy() => CamController.OnSeatChanged -= ShowSeat;

    protected override void OnFirstFrame() => ShowSeat();

    protected override void OnFrame()
    {
        if (MainController.state == GameState.InGame && !LiveWorld.Input.Typing && LiveWorld.Input.WasKeyPressed(SeatKey)) NextSeat();
    }

    /// <summary>The button's click: the next seat of the venue.</summary>
    public void NextSeat()
    {
        var camera = CamController.Instance;
        if (camera != null) camera.NextSeat();
    }

    private void ShowSeat()
    {
        var camera = CamController.Instance;
        var seat = camera != null ? camera.CurrentSeat : null;
        if (label != null) label.Value = seat != null ? seat.Title : "Seat";
    }
}
