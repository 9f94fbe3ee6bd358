using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Tests.Assets;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests.Commands;

/// <summary>
/// A player's content folder made of damaged copies of built-in files, firework templates, shared
/// parts, emitters, sounds and scenes alike (and copies put where no folder reads them): `check`,
/// `list` and a headless game start never throw; every built-in firework stays in the list, since
/// a damaged copy gives way to the built-in file it replaces; and `check` names every copy the
/// game does not use.
/// </summary>
public class DamagedContentTests
{
    private static readonly string BuiltIn = ContentRoot.FindBuiltIn()!.Directory;

    private static readonly string[] Files = Directory.EnumerateFiles(BuiltIn, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(BuiltIn, f).Replace('\\', '/'))
        .Where(f => f.Contains('/') && !AssetFolders.IsIgnored(Path.GetFileName(f)) && !f.StartsWith("settings/", StringComparison.Ordinal) && !f.StartsWith("shows/", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToArray();

    /// <summary>Damage that leaves a data file valid JSON but takes one of its components away (a fuse part without its fuse).</summary>
    private sealed record DropComponent(int Which) : FileDamage
    {
        public override byte[] Apply(byte[] file)
        {
            JsonNode? root;
            try { root = JsonNode.Parse(file, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (JsonException) { return file; }
            var lists = root is null ? new List<JsonArray>() : Components(root).ToList();
            if (lists.Count == 0) return file;
            var list = lists[Which % lists.Count];
            if (list.Count > 0) list.RemoveAt(Which % list.Count);
            return System.Text.Encoding.UTF8.GetBytes(root!.ToJsonString());
        }

        private static IEnumerable<JsonArray> Components(JsonNode node)
        {
            if (node is JsonObject o)
                foreach (var (key, value) in o)
                {
                    if (key == "components" && value is JsonArray a) yield return a;
                    if (value is not null) foreach (var inner in Components(value)) yield return inner;
                }
            else if (node is JsonArray items)
                foreach (var item in items)
                    if (item is not null) foreach (var inner in Components(item)) yield return inner;
        }
    }

    /// <summary>Byte damage, which mostly makes a file that fails to load, or one component taken away, which mostly makes one that loads and lacks it.</summary>
    private static readonly Gen<FileDamage[]> Damage = Gen.Frequency(
        (1, FileDamage.One.Array[1, 3]),
        (1, Gen.Int[0, 1000].Select(i => new FileDamage[] { new DropComponent(i) })));

    /// <summary>Files that many fireworks, or the game itself, share: parts, templates of the scene and the list, the game scene.</summary>
    private static readonly string[] Shared = Files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)
        && (f.StartsWith("templates/", StringComparison.Ordinal) && !f.StartsWith("templates/fireworks/", StringComparison.Ordinal) || f.StartsWith("scenes/game", StringComparison.Ordinal))).ToArray();

    private static readonly Gen<string> File_ = Gen.Frequency(
        (2, Gen.Int[0, Files.Length - 1].Select(i => Files[i])),
        (1, Gen.Int[0, Shared.Length - 1].Select(i => Shared[i])));

    /// <summary>One damaged copy: which file, what damage, and whether it lands in a misspelled folder instead.</summary>
    private sealed record Copy(string File, FileDamage[] Damage, bool Misplaced);

    private static readonly Gen<Copy[]> Cases = Gen.Select(File_, Damage, Gen.Int[0, 9],
        (file, damage, place) => new Copy(file, damage, place == 0)).Array[1, 3];

    [Fact]
    public async Task DamagedCopiesNeverCrashAndGiveWayToTheBuiltInsTheyWouldBreak()
    {
        var builtInFireworks = BuiltInContent.Catalogue.Entries.Select(e => e.Source.AssetPath).ToList();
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

            (PlayerContent game, string check, int listed) run;
            try
            {
                run = await Task.Run(() => Exercise(content)).WaitAsync(TimeSpan.FromSeconds(60));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"{what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            var kept = run.game.Catalogue.Entries.Select(e => e.Source.AssetPath).ToHashSet();
            foreach (var path in builtInFireworks) Assert.True(kept.Contains(path), $"{what}: {path} left the list");
            Assert.Equal(run.game.Catalogue.Entries.Count, run.listed);
            foreach (var copy in copies.Where(c => !c.Misplaced))
            {
                string file = Path.Combine(content.Directory, copy.File);
                var used = run.game.Assets.SourceOf(AssetPath(copy.File));
                if (used is not null && used.FullPath == file) continue;
                Assert.True(run.check.Contains(file), $"{what}: the game does not use {copy.File}, and check does not say so:\n{run.check}");
            }
        }
    }

    /// <summary>A built-in file's text with one change, checked to apply.</summary>
    private static string Changed(string file, string from, string to)
    {
        var text = File.ReadAllText(Path.Combine(BuiltIn, file));
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    /// <summary>A built-in template's text without its component of <paramref name="type"/>.</summary>
    private static string WithoutComponent(string file, string type)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(BuiltIn, file)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var components = root["components"]!.AsArray();
        Assert.Equal(1, components.RemoveAll(c => (string?)c!["type"] == type));
        return root.ToJsonString();
    }

    public static TheoryData<string, string, string> Breaking() => new()
    {
        // The fuse part without its fuse: every firework that includes it would be left out.
        { "templates/parts/fuse.json", WithoutComponent("templates/parts/fuse.json", "fitil"),
            "with this file, the firework assets/templates/fireworks/" },
        // A tail whose sub-emitter leads back through the built-in split that uses it: the crossette would not load.
        { "emitters/stars/own_tail.json", Changed("emitters/stars/own_tail.json", "\"LifetimeMin\": 0.3,", "\"LifetimeMin\": 0.3, \"SubEmitters\": [{\"Trigger\": \"Death\", \"Template\": \"@emitters/stars/crossette_split\"}],"),
            "with this file, assets/templates/fireworks/shell_crossette.json does not load" },
        // A game scene with no objects: the game would open on a bare sky.
        { "scenes/game.json", "{\"objects\": []}", "with this file, the game scene DIR/scenes/game.json lacks what the game needs (no MainController in the scene" },
    };

    [Theory]
    [MemberData(nameof(Breaking))]
    public void APlayersFileThatBreaksBuiltInsGivesWayWithOneMessageNamingIt(string file, string text, string why)
    {
        using var content = new UserContent().Write(file, text);
        var (game, check, listed) = Exercise(content);
        Assert.Equal(BuiltInContent.Catalogue.Entries.Select(e => e.Source.AssetPath).Order(), game.Catalogue.Entries.Select(e => e.Source.AssetPath).Order());
        Assert.Equal(BuiltInContent.Catalogue.Entries.Count, listed);
        var named = check.Replace(content.Directory, "DIR").Split('\n').Where(l => l.Contains("DIR/" + file)).ToList();
        var line = Assert.Single(named);
        Assert.StartsWith($"DIR/{file}: the built-in assets/{file} is used instead: ", line);
        Assert.Contains(why, line);
        Assert.Equal(1, CheckCommand.Run(content.Directory, TextWriter.Null, TextWriter.Null));
    }

    /// <summary>Runs check, list and a headless game start on the folder; returns the content the game plays with, what check printed and how many fireworks list showed.</summary>
    private static (PlayerContent, string, int) Exercise(UserContent content)
    {
        var report = new StringWriter();
        CheckCommand.Run(content.Directory, report, new StringWriter());
        Assert.DoesNotContain("internal error", report.ToString());
        var listed = new StringWriter();
        Assert.Equal(0, ListCommand.Run(content.Directory, listed, new StringWriter()));

        StaticState.Reset();
        var world = new World(seed: 3);
        var game = PlayerContent.Load(new[] { ContentRoot.FindBuiltIn()!, content.Root }, CheckCommand.GameAssemblies);
        Assert.True(GameSession.Start(world, game.Assets, new StringWriter()));
        world.Run(30, 1f / 60f);
        Assert.Empty(world.Errors.Reports);
        return (game, report.ToString(), listed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    private static string AssetPath(string file) => "@" + file[..file.LastIndexOf('.')];
}
