namespace Fireworks.Game.Designs;

/// <summary>The kinds of firework the designer makes.</summary>
public enum Piece
{
    /// <summary>A shell fired from a mortar tube, breaking high in the sky.</summary>
    Shell,
    Rocket,
    /// <summary>A battery of tubes that fires its shots one after another, fanned across its rows.</summary>
    Cake,
    /// <summary>One tube that fires its shots straight up, one after another.</summary>
    Candle,
    /// <summary>A cone that throws up a steady jet of sparks.</summary>
    Fountain,
}

/// <summary>How big the piece is: a shell's calibre, a rocket's motor, a cake's tubes, a candle's or a fountain's height (see <see cref="Calibre"/>).</summary>
public enum PieceSize
{
    Small,
    Medium,
    Large,
    Largest,
}

/// <summary>The pattern a shell, a rocket's head, a cake's or a candle's shot breaks into.</summary>
public enum BreakStyle
{
    Peony,
    Chrysanthemum,
    Willow,
    Kamuro,
    Palm,
    Ring,
    Crossette,
    Strobe,
    Horsetail,
    Heart,
    Pistil,
    MultiBreak,
    Crackle,
    TimeRain,
    Fish,
}

/// <summary>The colours a star (or a fountain's spark) can burn in.</summary>
public enum StarColour
{
    Red,
    Orange,
    Gold,
    Yellow,
    Green,
    Aqua,
    Blue,
    Violet,
    Pink,
    Silver,
}

/// <summary>How many stars a break holds: each break has its own numbers for these (<see cref="BreakRecipes"/>).</summary>
public enum StarCount
{
    Few,
    Some,
    Many,
    Most,
}
