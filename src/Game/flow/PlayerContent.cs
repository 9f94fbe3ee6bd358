using System.Reflection;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Catalogue;

namespace Fireworks.Game.Flow;

/// <summary>
/// The content the game plays with: the registry over the content roots (the built-in assets,
/// then the player's) and the firework catalogue made from it. A player's file that replaces a
/// built-in one, loads, and yet breaks built-in content that is fine on its own (a fuse part
/// without its fuse leaves fireworks out; an emitter whose sub-emitters lead back to a built-in
/// one; a game scene without its menu) gives way to the built-in file it replaces, with one
/// message naming it. Which file is to blame is found by leaving each suspect out in turn; only
/// a player's files that replace built-in ones are suspects. `fireworks check` reports the same.
/// </summary>
public sealed class PlayerContent
{
    private PlayerContent(AssetRegistry assets, FireworkCatalogue catalogue, IReadOnlyList<AssetError> gaveWay)
    {
        Assets = assets;
        Catalogue = catalogue;
        GaveWay = gaveWay;
    }

    public AssetRegistry Assets { get; }

    public FireworkCatalogue Catalogue { get; }

    /// <summary>One message for each of the player's files that gave way to the built-in file it replaces.</summary>
    public IReadOnlyList<AssetError> GaveWay { get; }

    /// <summary>What is broken with content in place that the built-in assets alone hold whole: the asset path, the file that broke and why.</summary>
    private sealed record Broken(string Path, AssetFile File, string Reason);

    public static PlayerContent Load(IReadOnlyList<ContentRoot> roots, IEnumerable<Assembly> componentAssemblies)
    {
        var assemblies = componentAssemblies.ToList();
        var leftOut = new HashSet<string>(StringComparer.Ordinal);
        var (registry, catalogue) = Make(roots, assemblies, leftOut);
        var builtIn = roots.FirstOrDefault(r => r.BuiltIn);
        var gaveWay = new List<AssetError>();
        // Only a player's file that replaces a built-in one can break built-in content.
        bool replaces = AssetFolders.FileFolders.SelectMany(f => registry.List("@" + f.folder)).Any(p => registry.FilesOf(p).Count > 1);
        if (builtIn is null || !replaces) return new PlayerContent(registry, catalogue, gaveWay);

        var (alone, aloneCatalogue) = Make(new[] { builtIn }, assemblies, leftOut);
        var whole = new Whole(alone, aloneCatalogue);
        // Each turn mends one broken thing, by leaving at least one of the player's files out; what no file of theirs broke stays as it is.
        var unblamed = new HashSet<string>(StringComparer.Ordinal);
        while (whole.FirstBroken(registry, catalogue, unblamed) is { } broken)
        {
            var suspects = registry.UsedBy(broken.File).Where(f => !f.Root.BuiltIn && alone.FilesOf(f.AssetPath).Count > 0 && !leftOut.Contains(f.FullPath)).ToList();
            if (suspects.Count == 0)
            {
                unblamed.Add(broken.Path);
                continue;
            }
            List<AssetFile>? blamed = null;
            foreach (var suspect in suspects)
            {
                var trial = Make(roots, assemblies, leftOut.Append(suspect.FullPath));
                if (!whole.StillBroken(broken.Path, trial.registry, trial.catalogue)) { blamed = new List<AssetFile> { suspect }; break; }
            }
            // No one file alone: they break it together.
            blamed ??= suspects;
            foreach (var file in blamed)
            {
                leftOut.Add(file.FullPath);
                var replaced = alone.FilesOf(file.AssetPath)[0];
                gaveWay.Add(new AssetError(file.Display, "", $"the built-in {replaced.Display} is used instead: with this file, {broken.Reason}"));
            }
            (registry, catalogue) = Make(roots, assemblies, leftOut);
        }
        return new PlayerContent(registry, catalogue, gaveWay);
    }

    private static (AssetRegistry registry, FireworkCatalogue catalogue) Make(IReadOnlyList<ContentRoot> roots, IReadOnlyList<Assembly> assemblies, IEnumerable<string> leftOut)
    {
        var registry = new AssetRegistry(roots, assemblies, leftOut);
        registry.LoadAll();
        return (registry, FireworkCatalogue.Build(registry));
    }

    /// <summary>What the built-in assets alone hold whole: the files that load, the fireworks the catalogue keeps, a game scene that has what the game needs.</summary>
    private sealed class Whole
    {
        private readonly List<string> _paths;
        private readonly List<string> _fireworks;
        private readonly bool _sceneWhole;

        public Whole(AssetRegistry alone, FireworkCatalogue catalogue)
        {
            _paths = AssetFolders.FileFolders.SelectMany(f => alone.List("@" + f.folder)).Where(p => alone.SourceOf(p) is not null).ToList();
            _fireworks = catalogue.Entries.Select(e => e.Source.AssetPath).ToList();
            _sceneWhole = SceneProblems(alone).Count == 0;
        }

        /// <summary>The first path the built-in assets hold whole and <paramref name="registry"/> does not, apart from <paramref name="skip"/>.</summary>
        public Broken? FirstBroken(AssetRegistry registry, FireworkCatalogue catalogue, IReadOnlySet<string> skip)
        {
            var paths = _paths.Concat(_fireworks).Concat(_sceneWhole ? new[] { GameSession.ScenePath } : Array.Empty<string>());
            foreach (var path in paths)
                if (!skip.Contains(path) && Check(path, registry, catalogue) is { } broken) return broken;
            return null;
        }

        public bool StillBroken(string path, AssetRegistry registry, FireworkCatalogue catalogue) => Check(path, registry, catalogue) is not null;

        private Broken? Check(string path, AssetRegistry registry, FireworkCatalogue catalogue)
        {
            if (registry.SourceOf(path) is not { } source)
            {
                // Every file for the path failed; the built-in one's errors say how the player's files broke it.
                var file = registry.FilesOf(path).First(f => f.Root.BuiltIn);
                return new Broken(path, file, $"{file.Display} does not load{Cause(registry, file)}");
            }
            if (_fireworks.Contains(path) && !catalogue.Entries.Any(e => e.Source.AssetPath == path))
            {
                var problem = catalogue.Problems.FirstOrDefault(p => p.File == source.Display);
                return new Broken(path, source, $"the firework {source.Display} is left out{(problem is null ? "" : $" ({(problem.Where.Length > 0 ? problem.Where + ": " : "")}{problem.Message})")}");
            }
            if (path == GameSession.ScenePath && SceneProblems(registry) is [var missing, ..])
                return new Broken(path, source, $"the game scene {source.Display} lacks what the game needs ({missing.Message})");
            return null;
        }
    }

    /// <summary>The error at the bottom of why <paramref name="file"/> failed (not the "could not be loaded" of each file on the way), as " (file: where: what)".</summary>
    private static string Cause(AssetRegistry registry, AssetFile file)
    {
        var errors = registry.UsedBy(file).Prepend(file).SelectMany(registry.ErrorsOf).ToList();
        var cause = errors.FirstOrDefault(e => !e.Message.EndsWith(AssetRegistry.CouldNotLoad, StringComparison.Ordinal)) ?? errors.FirstOrDefault();
        return cause is null ? "" : $" ({cause})";
    }

    /// <summary>What the game scene lacks, in <paramref name="registry"/>.</summary>
    public static IReadOnlyList<AssetError> SceneProblems(AssetRegistry registry) =>
        registry.Get<SceneAsset>(GameSession.ScenePath) is { } scene && registry.SourceOf(GameSession.ScenePath) is { } file
            ? GameSceneRules.Check(scene, file.Display)
            : Array.Empty<AssetError>();
}
