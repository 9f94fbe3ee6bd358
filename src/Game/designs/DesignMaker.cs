using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Designs;

/// <summary>A design made into files: all of them (icon included), the firework as the game reads them, and what playing it showed; or what kept it from loading.</summary>
public sealed record MadeDesign(IReadOnlyList<DesignFile> Files, ObjectTemplate? Template, ProbeResult? Probe, IReadOnlyList<AssetError> Problems)
{
    public bool Ok => Template is not null && Problems.Count == 0;
}

/// <summary>
/// Makes a design's files and reads them back the way the game will: written into a scratch
/// content folder laid after the game's own (so the player's replacements of built-in sounds count),
/// loaded by a registry of their own. A save plays the loaded firework once
/// (<see cref="DesignProbe"/>) for the sky it fills and its icon, and writes the final files with
/// both; the preview needs only the firework.
/// </summary>
public static class DesignMaker
{
    /// <summary>The firework of <paramref name="design"/> as it plays, icon and extent left unmeasured: what the preview lights.</summary>
    public static MadeDesign Preview(FireworkDesign design, string name, int id, string slug, IReadOnlyList<ContentRoot> roots, ScratchFolder scratch)
    {
        var files = DesignFiles.Make(design, name, id, slug, DesignExtent.Unmeasured);
        files.Add(new DesignFile(DesignFiles.IconFile(slug), DesignIcon.Blank()));
        var (template, problems) = Load(files, slug, roots, scratch);
        return new MadeDesign(files, template, null, problems);
    }

    /// <summary>Every file of <paramref name="design"/>, measured and with its icon, ready to save; the firework of the final files comes with it.</summary>
    public static MadeDesign Finished(FireworkDesign design, string name, int id, string slug, IReadOnlyList<ContentRoot> roots, ScratchFolder scratch, WorkerPool workers)
    {
        var preview = Preview(design, name, id, slug, roots, scratch);
        return preview.Ok ? Finished(design, name, id, slug, DesignProbe.Play(Item(preview), StandsOnGround(design.Piece), Breaks(design.Piece), workers), roots, scratch) : preview;
    }

    /// <summary>The preview's firework item, to play in a probe.</summary>
    public static Pyrotechnics Item(MadeDesign preview) => preview.Template!.Root.GetComponent<Pyrotechnics>()!;

    public static bool Breaks(Piece piece) => piece != Piece.Fountain;

    /// <summary>Every file of <paramref name="design"/> with what playing it showed (<paramref name="probe"/>), ready to save.</summary>
    public static MadeDesign Finished(FireworkDesign design, string name, int id, string slug, ProbeResult probe, IReadOnlyList<ContentRoot> roots, ScratchFolder scratch)
    {
        var files = DesignFiles.Make(design, name, id, slug, probe.Extent);
        files.Add(new DesignFile(DesignFiles.IconFile(slug), probe.Icon));
        var (template, problems) = Load(files, slug, roots, scratch);
        return new MadeDesign(files, template, probe, problems);
    }

    /// <summary>A cake's, a candle's or a fountain's show is framed with the ground it stands on; a shell's and a rocket's burst hangs in the sky.</summary>
    public static bool StandsOnGround(Piece piece) => piece is Piece.Cake or Piece.Candle or Piece.Fountain;

    private static (ObjectTemplate?, IReadOnlyList<AssetError>) Load(IReadOnlyList<DesignFile> files, string slug, IReadOnlyList<ContentRoot> roots, ScratchFolder scratch)
    {
        var root = scratch.Fresh(files);
        var registry = new AssetRegistry(roots.Append(root).ToList(), new[] { typeof(FireworkDesign).Assembly });
        var loaded = registry.Load<ObjectTemplate>(DesignFiles.TemplateAsset(slug));
        return (loaded.Value, loaded.Errors);
    }
}
