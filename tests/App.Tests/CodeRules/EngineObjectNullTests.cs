using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Fireworks.App.Tests.CodeRules;

/// <summary>
/// A destroyed scene object, component or behaviour compares equal to null through its overloaded
/// ==, which <c>?.</c>, <c>??</c>, <c>??=</c>, <c>is null</c> and <c>is not null</c> bypass: on an
/// engine object they see a destroyed object as alive. Code built on the engine (the game, the
/// backend, the application) never uses them on one. The engine itself is left out: it implements
/// the overload and, while it builds or tears down the scene graph, a plain reference test is the point.
/// </summary>
public class EngineObjectNullTests
{
    private const string EngineObject = "Fireworks.Engine.Scene.EngineObject";

    public static TheoryData<string, string> Projects => new()
    {
        { "Engine.Raylib", "Fireworks.Engine.Raylib" },
        { "Game", "Fireworks.Game" },
        { "App", "fireworks" },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void NoNullShortcutTouchesAnEngineObject(string project, string assembly)
    {
        var source = SourceCompilation.Of(project, assembly);
        var found = new List<string>();
        foreach (var tree in source.SourceTrees)
        {
            var model = source.Compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                var (checkedValue, shortcut) = Shortcut(node);
                if (checkedValue is null || !IsEngineObject(model.GetTypeInfo(checkedValue).Type)) continue;
                var line = tree.GetLineSpan(node.Span).StartLinePosition.Line + 1;
                found.Add($"src/{project}/{source.RelativePath(tree)}:{line}: {shortcut} on {checkedValue} ({model.GetTypeInfo(checkedValue).Type!.Name}): write `!= null`, `== null` or test it as a bool");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheRuleSeesEachShortcut()
    {
        const string code = """
            using Fireworks.Engine.Scene;
            class Probe
            {
                void Uses(SceneObject? o, Behaviour? b, string? s)
                {
                    var a = o?.Name;
                    var c = b ?? null;
                    b ??= null;
                    bool d = o is null, e = b is not null;
                    var fine = s?.Length ?? 0;
                    bool alsoFine = s is null || o == null || o != null;
                }
            }
            """;
        var tree = CSharpSyntaxTree.ParseText(code);
        var engine = SourceCompilation.Of("Game", "Fireworks.Game").Compilation.References;
        var compilation = Microsoft.CodeAnalysis.CSharp.CSharpCompilation.Create("probe", new[] { tree }, engine,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var model = compilation.GetSemanticModel(tree);
        var shortcuts = tree.GetRoot().DescendantNodes()
            .Select(Shortcut)
            .Where(s => s.checkedValue is not null && IsEngineObject(model.GetTypeInfo(s.checkedValue).Type))
            .Select(s => $"{s.shortcut} {s.checkedValue}");
        Assert.Equal(new[] { "?. o", "?? b", "??= b", "is null o", "is not null b" }, shortcuts);
    }

    /// <summary>The value a null shortcut tests, and which shortcut it is; none for any other node.</summary>
    private static (ExpressionSyntax? checkedValue, string shortcut) Shortcut(SyntaxNode node) => node switch
    {
        ConditionalAccessExpressionSyntax access => (access.Expression, "?."),
        BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } coalesce => (coalesce.Left, "??"),
        AssignmentExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceAssignmentExpression } assign => (assign.Left, "??="),
        IsPatternExpressionSyntax { Pattern: ConstantPatternSyntax { Expression: LiteralExpressionSyntax { RawKind: (int)SyntaxKind.NullLiteralExpression } } } isNull => (isNull.Expression, "is null"),
        IsPatternExpressionSyntax { Pattern: UnaryPatternSyntax { Pattern: ConstantPatternSyntax { Expression: LiteralExpressionSyntax { RawKind: (int)SyntaxKind.NullLiteralExpression } } } } isNotNull => (isNotNull.Expression, "is not null"),
        _ => (null, ""),
    };

    private static bool IsEngineObject(ITypeSymbol? type)
    {
        for (var t = type as INamedTypeSymbol; t != null; t = t.BaseType)
            if (t.ToDisplayString() == EngineObject) return true;
        return false;
    }
}
