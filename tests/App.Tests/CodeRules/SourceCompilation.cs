using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Fireworks.App.Tests.CodeRules;

/// <summary>
/// One project of src/ compiled from its source files, for rules that need the meaning of the code
/// (which type an expression has, which namespace a name comes from). The projects below it come in
/// as the assemblies this test was built with.
/// </summary>
internal sealed class SourceCompilation
{
    private static readonly Lazy<string> RepositoryRoot = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fireworks.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Fireworks.sln) is not above the test binaries");
    });

    // The SDK's implicit usings for a plain project.
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    private static readonly Dictionary<string, SourceCompilation> Cache = new();

    private SourceCompilation(string project, CSharpCompilation compilation)
    {
        Project = project;
        Compilation = compilation;
    }

    public string Project { get; }
    public CSharpCompilation Compilation { get; }

    public string SourceFolder => Path.Combine(RepositoryRoot.Value, "src", Project);

    /// <summary>The compiled project <paramref name="project"/> (a folder of src/), whose own assembly is named <paramref name="assembly"/>.</summary>
    public static SourceCompilation Of(string project, string assembly)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(project, out var cached)) return cached;
            var folder = Path.Combine(RepositoryRoot.Value, "src", project);
            var parse = new CSharpParseOptions(LanguageVersion.Preview);
            var trees = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
                .Where(f => !IsBuildOutput(folder, f))
                .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f))
                .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "ImplicitUsings.cs"));
            var kind = project == "App" ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary;
            var compilation = CSharpCompilation.Create(assembly, trees, References(assembly),
                new CSharpCompilationOptions(kind, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
            var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
            if (errors.Count > 0) throw new InvalidOperationException($"src/{project} does not compile here:\n{string.Join("\n", errors)}");
            return Cache[project] = new SourceCompilation(project, compilation);
        }
    }

    private static bool IsBuildOutput(string folder, string file)
    {
        var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
        return relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal);
    }

    private static ImmutableArray<MetadataReference> References(string except)
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll");
        return platform.Concat(beside)
            .Where(p => !string.Equals(Path.GetFileNameWithoutExtension(p), except, StringComparison.OrdinalIgnoreCase))
            .DistinctBy(Path.GetFileName)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToImmutableArray();
    }

    /// <summary>The file's path from the project folder, with forward slashes.</summary>
    public string RelativePath(SyntaxTree tree) => Path.GetRelativePath(SourceFolder, tree.FilePath).Replace('\\', '/');

    public IEnumerable<SyntaxTree> SourceTrees => Compilation.SyntaxTrees.Where(t => t.FilePath != "ImplicitUsings.cs");
}
