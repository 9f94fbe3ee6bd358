using System.Globalization;
using System.Text;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// A one-line text the player types in: a click on its element (or <see cref="Focus"/>) starts
/// typing, with a caret after the text. Meanwhile it holds the keyboard (<see cref="KeyFocus"/>)
/// and tells the input that a name is being typed, so letters are text rather than shortcuts;
/// typed characters go at the end, Backspace takes the last one off, Enter ends it
/// (<see cref="OnSubmit"/>) and Escape ends it as it was before (<see cref="OnCancel"/>). It stops
/// when its object is hidden. <see cref="placeholder"/> shows, dimmed, while it is empty and not typed in.
/// <see cref="SelectAll"/> marks the whole text (in <see cref="selectedColor"/>): the first key typed
/// then replaces it, Backspace clears it, and an arrow, Home or End keeps it to type on.
/// </summary>
public sealed class TextField : Behaviour
{
    public Text? text;
    public string placeholder = "";
    public int maxLength = 60;
    public Engine.Rendering.Color selectedColor = new(1f, 0.82f, 0.45f);

    private const char Caret = '|';
    private string _value = "", _before = "";
    private Engine.Rendering.Color _color = Engine.Rendering.Color.White;
    private bool _colorKept;

    public string Value
    {
        get => _value;
        set
        {
            _value = Fit(value ?? "");
            Show();
        }
    }

    public bool Editing { get; private set; }

    /// <summary>The whole text is marked: typing replaces it.</summary>
    public bool Selected { get; private set; }

    /// <summary>Enter ended the typing; the field's value.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>Escape ended the typing; the value is back as it was.</summary>
    public event Action? OnCancel;

    /// <summary>Starts typing with the whole text marked, to be replaced or kept.</summary>
    public void SelectAll()
    {
        Focus();
        Selected = _value.Length > 0;
        Show();
    }

    public void Focus()
    {
        if (!Editing) _before = _value;
        Editing = true;
        KeyFocus.Take(this, Cancel);
        Show();
    }

    protected override void OnPointerClick(PointerEvent e) => Focus();

    protected override void OnEnable() => Show();

    protected override void OnDisable() => Stop();

    protected override void OnFrame()
    {
        if (!Editing) return;
        var input = LiveWorld.Input;
        input.Typing = true;
        string before = _value;
        bool wasSelected = Selected;
        foreach (var key in input.KeysPressed)
        {
            if (key is "Left" or "Right" or "Home" or "End") Selected = false;
            if (key != "Backspace" || _value.Length == 0) continue;
            _value = Selected ? "" : _value[..StringInfo.ParseCombiningCharacters(_value)[^1]];
            Selected = false;
        }
        foreach (var rune in input.Text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (Selected) (_value, Selected) = ("", false);
            _value = Fit(_value + rune);
        }
        if (input.WasKeyPressed("Enter"))
        {
            KeyFocus.TakeKey(LiveWorld, "Enter");
            Stop();
            OnSubmit?.Invoke(_value);
            return;
        }
        // The caret blinks in real time, so a paused game still shows where typing goes.
        bool caretShown = LiveWorld.Time.RealTime % 1.0 < 0.6;
        if (before != _value || wasSelected != Selected || caretShown != _caretShown) Show();
    }

    private bool _caretShown;

    private void Cancel()
    {
        _value = _before;
        Stop();
        OnCancel?.Invoke();
    }

    private void Stop()
    {
        if (!Editing) return;
        Editing = false;
        Selected = false;
        KeyFocus.Release(this);
        if (World != null) LiveWorld.Input.Typing = false;
        Show();
    }

    private string Fit(string value)
    {
        var runes = value.EnumerateRunes().ToArray();
        return runes.Length <= maxLength ? value : string.Concat(runes.Take(maxLength).Select(r => r.ToString()));
    }

    private void Show()
    {
        if (text == null) return;
        if (!_colorKept) (_color, _colorKept) = (text.Color, true);
        _caretShown = Editing && World != null && LiveWorld.Time.RealTime % 1.0 < 0.6;
        bool empty = _value.Length == 0 && !Editing;
        text.Value = empty ? placeholder : Editing ? _value + (_caretShown ? Caret : ' ') : _value;
        text.Color = empty ? _color * new Engine.Rendering.Color(1f, 1f, 1f, 0.5f) : Selected ? selectedColor : _color;
    }
}
