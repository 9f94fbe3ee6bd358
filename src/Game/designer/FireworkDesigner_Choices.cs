using System.Globalization;
using Fireworks.Engine.Rendering;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designs;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Designer;

/// <summary>The choices: each row and button steps or switches one of them, and every change is shown at once on the panel and in the sky.</summary>
public sealed partial class FireworkDesigner
{
    public ChoiceRow? piece;
    public ChoiceRow? size;
    public ChoiceRow? breakStyle;
    public ChoiceRow? stars;
    public List<ChoiceButton> colours = new();
    public ChoiceButton? colourChange;
    public ChoiceButton? tails;
    public ChoiceButton? glitter;
    public ChoiceButton? crackle;
    public ChoiceButton? whistle;
    public ChoiceRow? shots;
    public ChoiceRow? fan;
    public ChoiceRow? pace;

    /// <summary>The values the rows step through (a value read from a file in between steps to the next one).</summary>
    internal static readonly int[] CakeShots = { 4, 6, 8, 12, 16, 25, 36, 49 };
    internal static readonly int[] CandleShots = { 3, 4, 6, 8, 10, 12, 16 };
    internal static readonly float[] Fans = { 0f, 10f, 20f, 30f, 45f, 60f };
    internal static readonly float[] Paces = { 0.1f, 0.2f, 0.3f, 0.4f, 0.6f, 0.8f, 1.2f };

    /// <summary>Hooks every control up once, the first time the designer opens.</summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (piece != null) piece.OnStep(s => Change(d => d.Piece = Round(d.Piece, s)));
        if (size != null) size.OnStep(s => Change(d => d.Size = Round(d.Size, s)));
        if (breakStyle != null) breakStyle.OnStep(s => Change(d => d.Break = Round(d.Break, s)));
        if (stars != null) stars.OnStep(s => Change(d => d.Stars = (StarCount)Math.Clamp((int)d.Stars + s, 0, 3)));
        for (int i = 0; i < colours.Count; i++)
        {
            int slot = i;
            if (colours[i] != null) colours[i].OnClick(() => Change(d => NextColour(d, slot)));
        }
        if (colourChange != null) colourChange.OnClick(() => Change(d => d.ColourChange = !d.ColourChange));
        if (tails != null) tails.OnClick(() => Change(d => d.Tails = !d.Tails));
        if (glitter != null) glitter.OnClick(() => Change(d => d.Glitter = !d.Glitter));
        if (crackle != null) crackle.OnClick(() => Change(d => d.Crackle = !d.Crackle));
        if (whistle != null) whistle.OnClick(() => Change(d => d.Whistle = !d.Whistle));
        if (shots != null) shots.OnStep(s => Change(d => d.Shots = Step(d.Piece == Piece.Candle ? CandleShots : CakeShots, d.Shots, s)));
        if (fan != null) fan.OnStep(s => Change(d => d.Fan = Step(Fans, d.Fan, s)));
        if (pace != null) pace.OnStep(s => Change(d => d.Pace = Step(Paces, d.Pace, s)));
        if (save != null) save.OnClick(Save);
        if (delete != null) delete.OnClick(AskDelete);
        if (back != null) back.OnClick(Back);
    }

    /// <summary>A change of the player's: made on the design, then shown.</summary>
    public void Change(Action<FireworkDesign> change)
    {
        if (_saving) return;
        change(_design);
        Changed(keepsSaved: false);
    }

    /// <summary>Shows the design on the panel and in the sky.</summary>
    private void Changed(bool keepsSaved)
    {
        if (!keepsSaved) _changed = true;
        ShowChoices();
        if (nameField != null)
        {
            nameField.placeholder = SuggestedName(_design);
            // Set again, the field shows the new placeholder.
            nameField.Value = nameField.Value;
        }
        ShowPreview();
    }

    private void ShowChoices()
    {
        var d = _design;
        bool breaks = d.Piece != Piece.Fountain;
        var scale = Calibre.Break(d.Piece, d.Size);
        Row(piece, "Piece", PieceName(d.Piece), true);
        Row(size, "Size", Calibre.Label(d.Piece, d.Size), true);
        Row(breakStyle, "Break", breaks ? BreakRecipes.Name(d.Break) : "none", breaks);
        Row(stars, d.Piece == Piece.Fountain ? "Sparks" : "Stars", breaks ? $"{d.Stars} ({BreakRecipes.StarsOf(d, scale)})" : d.Stars.ToString(), true);
        var used = d.UsedColours;
        for (int i = 0; i < colours.Count; i++)
        {
            if (colours[i] == null) continue;
            if (i < used.Count) colours[i].ShowColour(Palette.Of(used[i]).Name, Swatch(used[i]), true);
            else colours[i].ShowColour(i == used.Count ? "+" : "", null, i == used.Count);
        }
        bool parts = breaks && BreakRecipes.ColoursGoToParts(d.Break);
        Switch(colourChange, "Colour change", d.ColourChange, used.Count > 1 && !parts);
        Switch(tails, "Tails", d.Tails || breaks && BreakRecipes.TrailIsTheBreak(d.Break), breaks && !BreakRecipes.TrailIsTheBreak(d.Break));
        Switch(glitter, "Glitter", d.Glitter || d.Break == BreakStyle.TimeRain && breaks, !(breaks && d.Break == BreakStyle.TimeRain));
        Switch(crackle, "Crackle", d.Crackle || breaks && BreakRecipes.CracklesAnyway(d.Break), !(breaks && BreakRecipes.CracklesAnyway(d.Break)));
        Switch(whistle, "Whistle", d.Whistle, true);
        bool cake = d.Piece == Piece.Cake, candle = d.Piece == Piece.Candle;
        Row(shots, "Shots", cake ? DesignFiles.Shots(d).ToString(CultureInfo.InvariantCulture) : candle ? Math.Clamp(d.Shots, 2, 32).ToString(CultureInfo.InvariantCulture) : "-", cake || candle);
        Row(fan, "Fan", cake ? $"{d.Fan.ToString("0", CultureInfo.InvariantCulture)} degrees" : "-", cake);
        Row(pace, "Pace", cake || candle ? $"{d.Pace.ToString("0.0#", CultureInfo.InvariantCulture)} s a shot" : "-", cake || candle);
        if (delete != null) delete.ShowSwitch("Delete", false, _slug is not null && !_saving);
        if (save != null) save.ShowSwitch(_saving ? "Saving..." : "Save", false, !_saving);
        if (back != null) back.ShowSwitch("Back", false, !_saving);
    }

    /// <summary>Lights the design as it stands now in the sky, framed beside the panel.</summary>
    private void ShowPreview()
    {
        var preview = GetComponent<DesignPreview>();
        if (preview == null) return;
        _scratch ??= new ScratchFolder();
        var made = DesignMaker.Preview(_design, FireworkName, Math.Max(1, _id), _slug ?? "preview", Roots(), _scratch);
        if (!made.Ok)
        {
            // The designer only makes what the game reads; a file it cannot read is its own fault, said plainly.
            foreach (var problem in made.Problems) Messages.WriteLine($"fireworks: the designer's firework: {problem}");
            Say("This firework could not be made (see the log).");
            preview.Clear();
            return;
        }
        var estimate = DesignEstimate.Of(_design);
        preview.Show(made.Template!, estimate.Seconds);
        var view = GetComponent<DesignerView>();
        var at = PyrotechnicsController.Instance != null ? PyrotechnicsController.Instance._spawnPoint : default;
        if (view != null) view.Frame(estimate, at);
    }

    /// <summary>The content folders the game reads, for the designer's firework to be read against.</summary>
    private IReadOnlyList<Fireworks.Engine.Assets.ContentRoot> Roots()
    {
        var assets = LiveWorld.Settings.Get<GameContent>().Assets;
        if (assets != null) return assets.Roots;
        var builtIn = Fireworks.Engine.Assets.ContentRoot.FindBuiltIn();
        return builtIn is null ? Array.Empty<Fireworks.Engine.Assets.ContentRoot>() : new[] { builtIn };
    }

    /// <summary>Colour slot <paramref name="slot"/> goes round the palette; a second or third colour goes round to none (and the empty slot after the last adds one).</summary>
    private static void NextColour(FireworkDesign d, int slot)
    {
        var list = d.UsedColours.ToList();
        var all = Enum.GetValues<StarColour>();
        if (slot >= list.Count)
        {
            list.Add(all.FirstOrDefault(c => !list.Contains(c)));
        }
        else
        {
            int next = Array.IndexOf(all, list[slot]) + 1;
            if (next < all.Length) list[slot] = all[next];
            else if (slot == 0) list[slot] = all[0];
            else list.RemoveAt(slot);
        }
        d.Colours = list;
    }

    private static T Round<T>(T value, int step) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        return all[((i + step) % all.Length + all.Length) % all.Length];
    }

    /// <summary>The next value up or down the list from <paramref name="value"/>, which need not be on it.</summary>
    internal static T Step<T>(T[] values, T value, int step) where T : IComparable<T>
    {
        if (step > 0) return values.FirstOrDefault(v => v.CompareTo(value) > 0, values[^1]);
        return values.LastOrDefault(v => v.CompareTo(value) < 0, values[0]);
    }

    private static string PieceName(Piece p) => p switch
    {
        Piece.Shell => "Aerial shell",
        _ => p.ToString(),
    };

    private static Color Swatch(StarColour c)
    {
        var glow = Palette.Of(c).Glowing(1f);
        return new Color(glow[0], glow[1], glow[2], 0.95f);
    }

    private static void Row(ChoiceRow? row, string name, string value, bool applies)
    {
        if (row == null) return;
        if (row.label != null) row.label.Value = name;
        row.Show(value, applies);
    }

    private static void Switch(ChoiceButton? button, string name, bool on, bool applies)
    {
        if (button != null) button.ShowSwitch(name, on, applies);
    }
}
