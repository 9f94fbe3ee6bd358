/*
 * Runs EngineObjectNullAnalyzer in memory on small pieces of C# and checks what it reports. Each
 * theory case plants one statement into the Probe source; Diagnose compiles the result, insists
 * that it has no errors, and returns the analyzer's diagnostics alone. A case then expects either
 * no report or exactly one whose message opens with the named shortcut. A separate fact covers
 * code whose types have nothing to do with the engine.
 */
using System.Collections.Immutable;
using Fireworks.Analyzers;
using Fireworks.Engine.Scene;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Fireworks.App.Tests.CodeRules;

/// <summary>
/// The null rule the build loads (build/Analyzers): on engine objects, every test that looks at
/// the plain reference is reported, and the tests that go through the == overload are not. Each
/// case is one statement planted in a method with engine objects, strings and plain values at hand.
/// </summary>
public class EngineObjectNullAnalyzerTests
{
    /// <summary>
    /// The second value is the text the message must open with, or null where no report may come. A
    /// statement can use the parameters of Probe's Uses method, and a new case needing another kind
    /// of value needs a parameter there too.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        // Flagged: the shortcut the message names.
        { "var a = o?.Name;", "?." },
        { "var a = b ?? other;", "??" },
        { "b ??= other;", "??=" },
        { "bool a = o is null;", "is null" },
        { "bool a = b is not null;", "is not null" },
        { "bool a = o is { };", "is { }" },
        { "if (o is { } x) Use(x);", "is { } x" },
        { "bool a = o is not { };", "is not { }" },
        { "bool a = o is { Name: \"Rocket\" };", "is { Name: \"Rocket\" }" },
        { "bool a = o is null or { Name: \"Rocket\" };", "is null or { Name: \"Rocket\" }" },
        { "bool a = c is Behaviour;", "is Behaviour" },
        { "if (c is Behaviour beh) Use(beh);", "is Behaviour beh" },
        { "if (thing is SceneObject so) Use(so);", "is SceneObject so" },
        { "bool a = holder is { Target: null };", "is { Target: null }" },
        { "switch (c) { case Behaviour beh: Use(beh); break; }", "case Behaviour beh" },
        { "int a = c switch { Behaviour => 1, _ => 0 };", "the switch arm Behaviour" },
        { "string? Generic<T>(T t) where T : Component => t?.Name;", "?." },
        // Not flagged: the overload, values that are no engine objects, patterns that match anything.
        { "bool a = o == null || o != null;", null },
        { "if (o) Use(o);", null },
        { "var beh = c as Behaviour; if (beh != null) Use(beh);", null },
        { "var a = s?.Length ?? 0;", null },
        { "bool a = s is null || s is { Length: > 2 };", null },
        { "bool a = o.Name is { Length: > 0 };", null },
        { "if (o is var x) Use(x);", null },
        { "int a = c switch { _ => 0 };", null },
        { "bool a = n is > 3 and < 9;", null },
        { "bool a = holder is { Count: 3 };", null },
        { "bool a = thing is string;", null },
    };

    /// <summary>
    /// PLANT stands inside a method body, so the generic case compiles as a local function.
    /// </summary>
    private const string Probe = """
        using Fireworks.Engine.Scene;
        class Holder { public SceneObject? Target; public int Count; }
        class Probe
        {
            void Use(object x) { }
            void Uses(SceneObject o, Behaviour? b, Behaviour other, Component c, object thing, Holder holder, string? s, int n)
            {
                PLANT
            }
        }
        """;

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRuleReportsWhatBypassesTheOverload(string statement, string? shortcut)
    {
        var found = Diagnose(Probe.Replace("PLANT", statement));
        if (shortcut is null)
            Assert.Empty(found);
        else
        {
            // One report per statement, even where a pattern holds several tests, as in "is null
            // or { Name: ... }".
            var d = Assert.Single(found);
            Assert.Equal(EngineObjectNullAnalyzer.Id, d.Id);
            // The " on " closes the shortcut, so an expected "is null" cannot pass on a message
            // that opens with "is null or".
            Assert.StartsWith(shortcut + " on ", d.GetMessage());
        }
    }

    [Fact]
    public void ProjectsNotBuiltOnTheEngineAreLeftAlone()
    {
        // Uses ?., ?? and "is { } q", all reported on engine objects elsewhere in these tests, but
        // on a class of its own.
        var found = Diagnose("class Plain { string? Name(Plain? p) => p?.ToString() ?? (p is { } q ? q.ToString() : null); }", withEngine: false);
        Assert.Empty(found);
    }

    /// <summary>The analyzer's reports on <paramref name="code"/>; the code must compile without errors.</summary>
    private static ImmutableArray<Diagnostic> Diagnose(string code, bool withEngine = true)
    {
        var tree = CSharpSyntaxTree.ParseText(code, new CSharpParseOptions(LanguageVersion.Latest));
        // The runtime's own list of assembly paths, joined by the platform's separator; it gives
        // the probe the base library to compile against.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Concat(withEngine ? new[] { typeof(EngineObject).Assembly.Location } : Array.Empty<string>())
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p));
        // A library needs no Main, and enabled nullability lets the probe's "?" annotations count.
        var compilation = CSharpCompilation.Create("probe", new[] { tree }, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Checked before analysis because a misspelt type would not resolve, the analyzer could
        // stay silent, and a case expecting no report would pass for the wrong reason. Warnings
        // are let through, as planted statements leave locals unused.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Returns analyzer diagnostics without the compiler's own warnings, which would upset the
        // Empty and Single checks.
        return compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new EngineObjectNullAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().Result;
    }
}
