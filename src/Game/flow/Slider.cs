using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// A value from 0 to 1 set by dragging along the element: a press puts it where the pointer is and
/// it follows the pointer while held; the wheel over it moves it a twentieth a notch. The part of
/// <see cref="track"/> up to the value fills (<see cref="fill"/>), the <see cref="knob"/> sits at
/// it, and <see cref="valueText"/> reads it in percent. <see cref="OnChanged"/> hears every change the player makes.
/// </summary>
public sealed class Slider : Behaviour
{
    public RectTransform? fill;
    public RectTransform? knob;
    public Text? valueText;

    private float _value = 1f;
    private bool _dragging;

    public event Action<float>? OnChanged;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Show();
        }
    }

    protected override void OnEnable() => Show();

    protected override void OnPointerDown(PointerEvent e) => _dragging = true;

    protected override void OnFrame()
    {
        var input = LiveWorld.Input;
        var pointer = LiveWorld.GetSystem<PointerSystem>();
        if (pointer == null || !pointer.Layout.TryGetRect(SceneObject, out var rect)) return;
        if (!input.PrimaryHeld) _dragging = false;
        if (_dragging) Set((input.PointerPosition.X - rect.X) / Math.Max(1f, rect.Width));
        else if (input.WheelDelta.Y != 0f && rect.Contains(input.PointerPosition)) Set(_value + 0.05f * Math.Sign(input.WheelDelta.Y));
    }

    private void Set(float value)
    {
        float before = _value;
        Value = value;
        if (_value != before) OnChanged?.Invoke(_value);
    }

    private void Show()
    {
        if (fill != null) fill.AnchorMax = new Vector2(_value, fill.AnchorMax.Y);
        if (knob != null) knob.AnchorMin = knob.AnchorMax = new Vector2(_value, knob.AnchorMin.Y);
        if (valueText != null) valueText.Value = $"{MathF.Round(_value * 100f):0} %";
    }
}
