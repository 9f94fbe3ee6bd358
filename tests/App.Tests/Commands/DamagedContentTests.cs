using System.Text.RegularExpressions;
using CsCheck;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Tests.Assets;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests.Commands;

/// <summary>
/// A player's content folder made of damaged copies of built-in files (and copies put where no
/// folder reads them): `check`, `list` and a headless game start never throw, and every firework
/// whose files are all undamaged stays in the list.
/// </summary>
public class DamagedContentTests
{
    private static readonly string BuiltIn = ContentRoot.FindBuiltIn()!.Directory;

    private static readonly string[] Files = Directory.EnumerateFiles(BuiltIn, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(BuiltIn, f).Replace('\\', '/'))
        .Where(f => f.Contains('/') && !AssetFolders.IsIgnored(Path.GetFileName(f)) && !f.StartsWith("settings/", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToArray();

    /// <summary>One damaged copy: which file, what damage, and whether it lands in a misspelled folder instead.</summary>
    private sealed record Copy(string File, FileDamage[] Damage, bool Misplaced);

    private static readonly Gen<Copy[]> Cases = Gen.Select(Gen.Int[0, Files.Length - 1], FileDamage.One.Array[1, 4], Gen.Int[0, 9],
        (file, damage, place) => new Copy(Files[file], damage, place == 0)).Array[1, 3];

    [Fact]
    public async Task DamagedCopiesNeverCrashCheckListOrTheGameAndHideNoUndamagedFirework()
    {
        var uses = References();
        var random = new PCG(17, 1223); // a fixed stream: every run damages the same ways
        for (int i = 0; i < 16; i++)
        {
            var copies = Cases.Generate(random, null, out _);
            using var content = new UserContent();
            foreach (var copy in copies)
            {
                var bytes = copy.Damage.Aggregate(File.ReadAllBytes(Path.Combine(BuiltIn, copy.File)), (b, d) => d.Apply(b));
                content.Write(copy.Misplaced ? "template/" + copy.File : copy.File, bytes);
            }
            string what = $"case {i}: " + string.Join("; ", copies.Select(c => $"{(c.Misplaced ? "template/" : "")}{c.File} damaged by {string.Join(", ", c.Damage.Select(d => d.ToString()))}"));
            var damaged = copies.Where(c => !c.Misplaced).Select(c => AssetPath(c.File)).ToHashSet();

            IReadOnlyList<string> listed;
            try
            {
                listed = await Task.Run(() => Exercise(content)).WaitAsync(TimeSpan.FromSeconds(30));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"{what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            foreach (var entry in BuiltInContent.Catalogue.Entries)
            {
                if (Closure(entry.Template.Name, uses).Overlaps(damaged)) continue;
                Assert.True(listed.Contains(entry.Name), $"{what}: {entry.Name} is missing from the list although none of its files is damaged");
            }
        }
    }

    /// <summary>Runs check, list and a headless game start on the folder; returns the names the list shows.</summary>
    private static IReadOnlyList<string> Exercise(UserContent content)
    {
        var report = new StringWriter();
        CheckCommand.Run(content.Directory, report, new StringWriter());
        Assert.DoesNotContain("internal error", report.ToString());
        var listed = new StringWriter();
        Assert.Equal(0, ListCommand.Run(content.Directory, listed, new StringWriter()));

        StaticState.Reset();
        var world = new World(seed: 3);
        var registry = content.Registry();
        registry.LoadAll();
        Assert.True(GameSession.Start(world, registry, new StringWriter()));
        world.Run(30, 1f / 60f);
        Assert.Empty(world.Errors.Reports);
        return FireworkCatalogue.Build(content.Registry()).Entries.Select(e => e.Name).ToList();
    }

    private static string AssetPath(string file) => "@" + file[..file.LastIndexOf('.')];

    /// <summary>For every built-in data file, the asset paths its text names ("@emitters/...", "@sounds/...").</summary>
    private static Dictionary<string, HashSet<string>> References()
    {
        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var file in Files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)))
            uses[AssetPath(file)] = Regex.Matches(File.ReadAllText(Path.Combine(BuiltIn, file)), "\"(@[a-z]+/[^\"]+)\"").Select(m => m.Groups[1].Value).ToHashSet();
        return uses;
    }

    /// <summary>The asset and every asset it names, directly or through others.</summary>
    private static HashSet<string> Closure(string assetPath, Dictionary<string, HashSet<string>> uses)
    {
        var seen = new HashSet<string>();
        var stack = new Stack<string>(new[] { assetPath });
        while (stack.Count > 0)
        {
            var path = stack.Pop();
            if (!seen.Add(path)) continue;
            if (uses.TryGetValue(path, out var next)) foreach (var n in next) stack.Push(n);
        }
        return seen;
    }
}
