using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// Put on a UI control to turn its pointer callbacks into game-wide events that carry the relay.
/// Listeners tell controls apart by the ids the scene gives each relay; object id 1 marks the
/// layout control. A relay on a control that is not interactable raises nothing.
/// </summary>
public sealed class PointerHandler : Behaviour
{
    public SelectableType _selectableType = SelectableType.Button;
    public int _objectTypeId = 1;
    public int _objectId = -1;
    private Selectable? _selectable;

    public static event Action<PointerHandler>? OnClick;
    public static event Action<PointerHandler>? OnEnter;
    public static event Action<PointerHandler>? OnDown;
    public static event Action<PointerHandler>? OnUp;
    public static event Action<PointerHandler>? OnExit;

    static PointerHandler() => Singletons.Register(typeof(PointerHandler), () =>
    {
        OnClick = OnEnter = OnDown = OnUp = OnExit = null;
    });

    public int ObjectId => _objectId;

    public int GetObjectTypeId() => _objectTypeId;

    public SelectableType GetSelectableType() => _selectableType;

    public Selectable? GetSelectable()
    {
        if (_selectable == null) _selectable = GetComponent<Selectable>();
        return _selectable;
    }

    protected override void OnPointerClick(PointerEvent e) => Relay(OnClick);

    protected override void OnPointerDown(PointerEvent e) => Relay(OnDown);

    protected override void OnPointerEnter(PointerEvent e) => Relay(OnEnter);

    protected override void OnPointerExit(PointerEvent e) => Relay(OnExit);

    protected override void OnPointerUp(PointerEvent e) => Relay(OnUp);

    private void Relay(Action<PointerHandler>? handlers)
    {
        var selectable = GetSelectable();
        if (selectable != null && !selectable.Interactable) return;
        handlers?.Invoke(this);
    }

    /// <summary>Forgets every listener (tests start from a clean game).</summary>
    internal static void ClearListeners()
    {
        OnClick = null;
        OnEnter = null;
        OnDown = null;
        OnUp = null;
        OnExit = null;
    }
}
