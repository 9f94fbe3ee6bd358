using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Fireworks.App.Tests.CodeRules;

/// <summary>
/// The game's folders (one namespace each) use each other one way only: no folder reaches, through
/// any chain of others, back to itself. So each folder can be read, and tested, with only the
/// folders below it.
/// </summary>
public class GameFolderArrowsTests
{
    private const string GameNamespace = "Fireworks.Game.";

    [Fact]
    public void NoGameFolderReachesBackToItself()
    {
        var arrows = Arrows();
        var cycles = arrows.Keys.Select(start => CycleFrom(start, arrows)).Where(c => c != null).Select(c => c!).ToList();
        Assert.True(cycles.Count == 0, "folders that use each other in a circle:\n" + string.Join("\n", cycles.Distinct()));
        // The layout as it stands, so a change of it is seen here.
        Assert.Contains("placement", arrows["effects"].Keys);
        Assert.Contains("effects", arrows["catalogue"].Keys);
        Assert.Contains("cameracontrol", arrows["flow"].Keys);
    }

    /// <summary>For each folder, the folders it uses, each with one place that does.</summary>
    private static Dictionary<string, Dictionary<string, string>> Arrows()
    {
        var game = SourceCompilation.Of("Game", "Fireworks.Game");
        var arrows = new Dictionary<string, Dictionary<string, string>>();
        foreach (var tree in game.SourceTrees)
        {
            var path = game.RelativePath(tree);
            if (!path.Contains('/')) continue;
            var folder = path[..path.IndexOf('/')];
            var uses = arrows.TryGetValue(folder, out var u) ? u : arrows[folder] = new();
            var model = game.Compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var used = FolderOf(model.GetSymbolInfo(name).Symbol);
                if (used is null || used == folder || uses.ContainsKey(used)) continue;
                uses[used] = $"src/Game/{path}:{tree.GetLineSpan(name.Span).StartLinePosition.Line + 1} uses {name}";
            }
        }
        return arrows;
    }

    private static string? FolderOf(ISymbol? symbol)
    {
        if (symbol is null or INamespaceSymbol) return null;
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        var ns = (type?.ContainingNamespace ?? symbol.ContainingNamespace)?.ToDisplayString();
        if (ns is null || !ns.StartsWith(GameNamespace, StringComparison.Ordinal)) return null;
        var rest = ns[GameNamespace.Length..];
        return (rest.Contains('.') ? rest[..rest.IndexOf('.')] : rest).ToLowerInvariant();
    }

    /// <summary>A chain of uses from <paramref name="start"/> back to itself, with where each use is; none without one.</summary>
    private static string? CycleFrom(string start, Dictionary<string, Dictionary<string, string>> arrows)
    {
        var path = new List<string> { start };
        return Walk(start);

        string? Walk(string at)
        {
            if (!arrows.TryGetValue(at, out var uses)) return null;
            foreach (var (next, where) in uses)
            {
                if (next == start)
                    return string.Join(" -> ", path.Append(start)) + $"  (last step: {where})";
                if (path.Contains(next)) continue;
                path.Add(next);
                var found = Walk(next);
                if (found != null) return found;
                path.RemoveAt(path.Count - 1);
            }
            return null;
        }
    }
}
