using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Designs;

/// <summary>
/// The choices a firework of the designer was made from, kept on its template's root beside the
/// firework item: the designer opens the firework again from them, and makes the same files from
/// the same choices (<see cref="DesignFiles"/>). The game itself plays the template and emitters
/// they made and never reads this. A file that leaves one out keeps the default below.
/// </summary>
public sealed class FireworkDesign : Component
{
    public const int MostColours = 3;

    public Piece Piece = Piece.Shell;
    public PieceSize Size = PieceSize.Small;
    public BreakStyle Break = BreakStyle.Peony;

    /// <summary>One to three colours: the stars' colours, or with <see cref="ColourChange"/> the colours each star turns through.</summary>
    public List<StarColour> Colours = new() { StarColour.Red };

    /// <summary>Each star burns in the colours one after another, instead of the stars sharing them out.</summary>
    public bool ColourChange;

    public StarCount Stars = StarCount.Many;

    /// <summary>A glowing tail behind every star (breaks whose trails make them, a willow or a palm, have theirs anyway).</summary>
    public bool Tails = true;

    /// <summary>Blinking sparks hang behind every star.</summary>
    public bool Glitter;

    /// <summary>Every star ends in a crackle of pops, heard too.</summary>
    public bool Crackle;

    /// <summary>The shot (a rocket's climb) screams.</summary>
    public bool Whistle;

    /// <summary>A cake's or a candle's shots.</summary>
    [ValueRange(2, 64, "shots")]
    public int Shots = 12;

    /// <summary>A cake's fan: the lean, in degrees, of the shots from the ends of its rows.</summary>
    [ValueRange(0, 80, "degrees")]
    public float Fan = 30f;

    /// <summary>Seconds between a cake's or a candle's shots.</summary>
    [ValueRange(0.05, 5, "seconds")]
    public float Pace = 0.4f;

    /// <summary>The colours to use: the first three given, and red when none is.</summary>
    public IReadOnlyList<StarColour> UsedColours => Colours.Count == 0 ? new[] { StarColour.Red } : Colours.Take(MostColours).ToList();

    /// <summary>The same choices, detached from any template, to change without changing these.</summary>
    public FireworkDesign Copy()
    {
        return new FireworkDesign
        {
            Piece = Piece, Size = Size, Break = Break, Colours = new List<StarColour>(Colours), ColourChange = ColourChange,
            Stars = Stars, Tails = Tails, Glitter = Glitter, Crackle = Crackle, Whistle = Whistle,
            Shots = Shots, Fan = Fan, Pace = Pace,
        };
    }
}
