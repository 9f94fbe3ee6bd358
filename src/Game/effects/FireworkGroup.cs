namespace Fireworks.Game.Effects;

/// <summary>The shelves of the firework list, in the order it shows them.</summary>
public enum FireworkGroup
{
    /// <summary>A single shell fired from a mortar tube, bursting high in the sky.</summary>
    AerialShell,
    Rocket,
    /// <summary>Batteries of tubes and candles that fire one shot after another.</summary>
    Cake,
    /// <summary>Everything that plays on the ground: fountains, wheels, mines, sparklers, bangers, smoke.</summary>
    Ground,
}

public static class FireworkGroups
{
    /// <summary>The group's name as the list and the command line print it.</summary>
    public static string Label(this FireworkGroup group) => group switch
    {
        FireworkGroup.AerialShell => "aerial shell",
        FireworkGroup.Rocket => "rocket",
        FireworkGroup.Cake => "cake",
        _ => "ground",
    };
}
