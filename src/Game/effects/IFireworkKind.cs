namespace Fireworks.Game.Effects;

/// <summary>
/// The effect behaviour that makes a firework what it is; a complete template has exactly one on
/// its root. Each kind tells the catalogue its name, whether its effect waits for the fuse, and
/// what its template must hold, so a new kind is one new effect class and nothing else.
/// </summary>
public interface IFireworkKind
{
    /// <summary>The kind's name as the game prints it: "rocket", "battery", ...</summary>
    string KindName { get; }

    /// <summary>The shelf of the firework list this firework stands on.</summary>
    FireworkGroup Group { get; }

    /// <summary>True when the effect starts once the fuse on the "FIT" child has burned out, not at the tap.</summary>
    bool WaitsForFuse { get; }

    /// <summary>Reports what this effect's part of the template lacks (the fuse and the item are checked by the catalogue).</summary>
    void CheckTemplate(TemplateCheck check);
}
