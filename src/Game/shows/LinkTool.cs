using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// The Link tool of the game screen. While it is on, a press on a placed firework and a drag to
/// another runs a fuse between them (a cord follows the pointer meanwhile and the camera stays
/// put), with the burn time the tool's timing gives; a tap on a fuse removes it. A tap on a
/// firework still lights it, as it always does.
/// </summary>
public sealed partial class LinkTool : Behaviour
{
    public FuseTiming timing = FuseTiming.ByLength;

    /// <summary>How near a tap must come to a fuse on the screen to remove it, in pixels of a 720-pixel-high screen.</summary>
    public float removeDistance = 18f;

    /// <summary>Shown while the tool is on (its timing control and hint).</summary>
    public SceneObject? toolPanel;

    public Text? toolLabel;
    public Text? timingLabel;

    private Pyrotechnics? _from;
    private FuseLink? _cord;
    private FuseLink? _tapped;
    private Vector2 _pressedAt;

    public static LinkTool? Instance { get; private set; }

    static LinkTool() => Singletons.Register(typeof(LinkTool), () => Instance = null);

    public bool IsOn { get; private set; }

    /// <summary>A cord is being drawn from a firework: camera gestures wait until it is let go.</summary>
    public bool IsDrawingCord => _from != null;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame() => ShowState();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Toggle()
    {
        IsOn = !IsOn;
        if (!IsOn) LetGo();
        ShowState();
    }

    /// <summary>The next timing for new fuses: by length, short, medium, long, then by length again.</summary>
    public void NextTiming()
    {
        timing = timing == FuseTiming.Long ? FuseTiming.ByLength : timing + 1;
        ShowState();
    }

    protected override void OnFrame()
    {
        if (!IsOn || MainController.state != GameState.InGame)
        {
            LetGo();
            return;
        }
        var input = LiveWorld.Input;
        var pointer = input.PointerPosition;
        var ui = LiveWorld.GetSystem<PointerSystem>();
        bool overUi = ui != null && ui.IsOverUi;
        if (input.PrimaryPressed && !overUi) Press(pointer);
        if (_from != null && input.PrimaryHeld) Drag(pointer);
        if (input.PrimaryReleased) Release(pointer, overUi);
        HoldCamera();
    }

    private void HoldCamera()
    {
        var camera = CamController.Instance;
        if (camera != null) camera.GesturesHeld = IsDrawingCord;
    }

    private void Press(Vector2 pointer)
    {
        _pressedAt = pointer;
        _from = FireworkAt(pointer);
        _tapped = _from == null ? FuseNear(pointer) : null;
    }

    private void Drag(Vector2 pointer)
    {
        var links = FuseLinks.Instance;
        if (links == null || _from == null || Vector2.Distance(pointer, _pressedAt) < 4f) return;
        if (GroundAt(pointer) is not { } end) return;
        if (_cord == null && links.linkTemplate != null)
        {
            _cord = LiveWorld.Instantiate(links.linkTemplate).GetComponent<FuseLink>();
            if (_cord != null) _cord.SceneObject.Name = "Fuse Cord";
        }
        if (_cord != null) _cord.Lay(FuseLink.Ground(_from.Transform.Position), FuseLink.Ground(end));
    }

    private void Release(Vector2 pointer, bool overUi)
    {
        var links = FuseLinks.Instance;
        if (links != null && !overUi)
        {
            var to = _from != null ? FireworkAt(pointer) : null;
            if (_from != null && to != null && to != _from)
                links.Link(_from, to, links.BurnSeconds(timing, _from.Transform.Position, to.Transform.Position));
            if (_tapped != null && FuseNear(pointer) == _tapped) links.Remove(_tapped);
        }
        LetGo();
    }

    private void LetGo()
    {
        _from = null;
        _tapped = null;
        if (_cord != null) Destroy(_cord.SceneObject);
        _cord = null;
        HoldCamera();
    }

    private void ShowState()
    {
        if (toolPanel != null) toolPanel.SetActive(IsOn);
        if (toolLabel != null) toolLabel.Value = IsOn ? "Linking" : "Link";
        if (timingLabel != null) timingLabel.Value = timing switch
        {
            FuseTiming.Short => "Fuse: short",
            FuseTiming.Medium => "Fuse: medium",
            FuseTiming.Long => "Fuse: long",
            _ => "Fuse: by length",
        };
    }
}
