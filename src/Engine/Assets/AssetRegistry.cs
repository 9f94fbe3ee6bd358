using System.Reflection;
using System.Text.Json;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Files;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>
/// The game's data: templates, emitter templates, scenes, materials, sounds, sprites, textures and
/// the built-in meshes, found by asset path ("@templates/fireworks/rocket_peony"). Each file is
/// loaded once, on first use, and every user of a path gets the same object. When several content
/// roots provide a path, the last root's file wins; if it fails to load, the one below it is used.
/// A file with any error is not handed out; its errors are collected, never thrown.
/// Main thread only.
/// </summary>
public sealed class AssetRegistry
{
    private enum Phase { Building, Binding, Done }

    private sealed class FileState
    {
        public Phase Phase = Phase.Building;
        public object? Value;
        public readonly List<AssetError> Errors = new();
        public bool Failed => Phase == Phase.Done && Value is null;
    }

    private readonly AssetIndex _index;
    private readonly Dictionary<AssetFile, FileState> _states = new();
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly List<AssetError> _errors = new();
    // Files whose objects are being built, innermost last: the chain of includes in progress.
    private readonly List<AssetFile> _building = new();
    // Every reference made while loading; once the outermost load ends, a file that refers to a failed one fails too.
    private readonly List<(FileContext from, AssetFile to, string where, string path)> _references = new();
    // What each file read refers to, directly: the files it took an asset or an include from.
    private readonly Dictionary<AssetFile, HashSet<AssetFile>> _uses = new();
    private int _depth;

    /// <param name="leftOut">Files of the roots (by full path) to read as if they were not there: a player's file that gives way to the built-in one it replaces.</param>
    public AssetRegistry(IReadOnlyList<ContentRoot> roots, IEnumerable<Assembly>? componentAssemblies = null, IEnumerable<string>? leftOut = null)
    {
        Roots = roots.ToList();
        Types = new ComponentTypes(componentAssemblies ?? Array.Empty<Assembly>());
        LeftOut = (leftOut ?? Array.Empty<string>()).ToHashSet(StringComparer.Ordinal);
        _index = new AssetIndex(Roots, LeftOut);
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            var path = "@meshes/" + shape.ToString().ToLowerInvariant();
            _meshes[path] = new Mesh(path, shape);
        }
    }

    public IReadOnlyList<ContentRoot> Roots { get; }

    /// <summary>How an error says that a file referred to another that failed.</summary>
    public const string CouldNotLoad = "could not be loaded (see its errors)";

    /// <summary>The files read as if they were not there.</summary>
    public IReadOnlySet<string> LeftOut { get; }

    public ComponentTypes Types { get; }

    /// <summary>Every error of every file loaded so far, in the order the files finished.</summary>
    public IReadOnlyList<AssetError> Errors => _errors;

    /// <summary>Files in the content roots that are never read (at a root's top, in unknown folders), each saying where it could go.</summary>
    public IReadOnlyList<AssetError> Warnings => Roots.SelectMany(_index.UnreadIn).ToList();

    /// <summary>
    /// The asset at <paramref name="path"/> ("@templates/x" or "templates/x") as a
    /// <typeparamref name="T"/>: ObjectTemplate (templates, emitters), SceneAsset, Material,
    /// AudioClip, Sprite, Texture or Mesh. Errors of every file tried come with it.
    /// </summary>
    public LoadResult<T> Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_meshes.TryGetValue(path, out var mesh))
            return mesh is T m ? new LoadResult<T>(m, Array.Empty<AssetError>()) : WrongType<T>(path);
        var candidates = _index.Candidates(path);
        if (candidates.Count == 0)
        {
            var error = new AssetError(path, "", $"no such asset{NameSuggestion.Hint(path, AllPaths())}");
            return new LoadResult<T>(null, new[] { error });
        }
        var errors = new List<AssetError>();
        foreach (var file in candidates)
        {
            var state = StateOf(file);
            errors.AddRange(state.Errors);
            if (state.Failed) continue;
            return state.Value is T value ? new LoadResult<T>(value, errors) : WrongType<T>(path);
        }
        return new LoadResult<T>(null, errors);
    }

    /// <summary>The asset at <paramref name="path"/>, or null when it is missing or failed (its errors are in <see cref="Errors"/>).</summary>
    public T? Get<T>(string path) where T : class => Load<T>(path).Value;

    /// <summary>The file whose asset <see cref="Get{T}"/> hands out for <paramref name="path"/> (the last root's, unless it failed), or null when none loads.</summary>
    public AssetFile? SourceOf(string path)
    {
        foreach (var file in _index.Candidates(Normalize(path)))
            if (!StateOf(file).Failed) return file;
        return null;
    }

    /// <summary>The files that provide <paramref name="path"/>, the one <see cref="Get{T}"/> tries first (the last root's) first.</summary>
    public IReadOnlyList<AssetFile> FilesOf(string path) => _index.Candidates(Normalize(path));

    /// <summary>The asset read from this one file, or null when the file failed or holds no <typeparamref name="T"/> (its errors are in <see cref="Errors"/>).</summary>
    public T? GetFrom<T>(AssetFile file) where T : class => StateOf(file) is { Failed: false, Value: T value } ? value : null;

    /// <summary>Asset paths under a folder ("@templates/fireworks"), in every root and its subfolders, sorted.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        return AllPaths().Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The templates under a folder that load, in path order; those that fail are left out (their errors are in <see cref="Errors"/>).</summary>
    public IReadOnlyList<ObjectTemplate> TemplatesUnder(string folder) =>
        List(folder).Select(Get<ObjectTemplate>).OfType<ObjectTemplate>().ToList();

    /// <summary>
    /// Loads every data file of <paramref name="only"/> (or of every root) and reports all their
    /// errors, file by file: what `fireworks check` prints and what start-up calls to load eagerly.
    /// </summary>
    public CheckReport LoadAll(ContentRoot? only = null)
    {
        var roots = only is null ? Roots : new[] { only };
        var errors = new List<AssetError>();
        foreach (var root in roots) errors.AddRange(_index.ProblemsOf(root));
        foreach (var file in _index.Files)
            if (roots.Contains(file.Root)) errors.AddRange(StateOf(file).Errors);
        var sorted = errors.Select((e, i) => (e, i)).OrderBy(x => x.e.File, StringComparer.Ordinal).ThenBy(x => x.i).Select(x => x.e).ToList();
        return new CheckReport(roots.Sum(_index.ExaminedIn), sorted, roots.SelectMany(_index.UnreadIn).ToList());
    }

    /// <summary>A reference from a file being read ("@sounds/boom_1"); null after writing the reason to the file's errors.</summary>
    internal object? Resolve(string path, FileContext from, string where)
    {
        if (AssetFolders.KindOf(path) == AssetKind.Mesh)
        {
            if (_meshes.TryGetValue(path, out var mesh)) return mesh;
            from.Error(where, $"no mesh {ValueText.Quote(path)}; the meshes are {string.Join(", ", _meshes.Keys)}");
            return null;
        }
        foreach (var file in Candidates(path, from, where))
        {
            if (_states.TryGetValue(file, out var state) && state.Phase == Phase.Building)
            {
                from.Error(where, $"{ValueText.Quote(path)} includes this file, so this file cannot refer to it");
                return null;
            }
            state = StateOf(file);
            if (state.Failed) continue;
            _references.Add((from, file, where, path));
            Uses(from.File).Add(file);
            return state.Value;
        }
        return Unloadable(path, from, where);
    }

    /// <summary>The template an "include" names, fully loaded; a template that includes itself, directly or through others, is an error.</summary>
    internal ObjectTemplate? Include(string path, FileContext from, string where)
    {
        foreach (var file in Candidates(path, from, where))
        {
            if (_states.TryGetValue(file, out var state) && state.Phase != Phase.Done)
            {
                int start = _building.IndexOf(file);
                from.Error(where, start < 0
                    ? $"{ValueText.Quote(path)} refers to this file while it is read, so it cannot be included here"
                    : $"template includes itself: {string.Join(" -> ", _building.Skip(start).Append(file).Select(f => f.AssetPath))}");
                return null;
            }
            state = StateOf(file);
            if (state.Failed) continue;
            _references.Add((from, file, where, path));
            Uses(from.File).Add(file);
            return (ObjectTemplate)state.Value!;
        }
        return (ObjectTemplate?)Unloadable(path, from, where);
    }

    private HashSet<AssetFile> Uses(AssetFile file)
    {
        if (!_uses.TryGetValue(file, out var uses)) _uses[file] = uses = new HashSet<AssetFile>();
        return uses;
    }

    /// <summary>The file and every file it took assets or includes from, directly or through others (as far as they were read).</summary>
    public IReadOnlySet<AssetFile> UsedBy(AssetFile file)
    {
        var seen = new HashSet<AssetFile>();
        var next = new Stack<AssetFile>(new[] { file });
        while (next.Count > 0)
        {
            var f = next.Pop();
            if (!seen.Add(f) || !_uses.TryGetValue(f, out var uses)) continue;
            foreach (var u in uses) next.Push(u);
        }
        return seen;
    }

    /// <summary>The errors of this one file, once read (none for a file not read yet).</summary>
    public IReadOnlyList<AssetError> ErrorsOf(AssetFile file) => _states.TryGetValue(file, out var state) ? state.Errors : Array.Empty<AssetError>();

    private IReadOnlyList<AssetFile> Candidates(string path, FileContext from, string where)
    {
        var candidates = _index.Candidates(path);
        if (candidates.Count == 0)
        {
            var folder = path[..(path.IndexOf('/') + 1)];
            from.Error(where, $"no asset {ValueText.Quote(path)}{NameSuggestion.Hint(path, AllPaths().Where(p => p.StartsWith(folder, StringComparison.Ordinal)))}");
        }
        return candidates;
    }

    private object? Unloadable(string path, FileContext from, string where)
    {
        if (_index.Candidates(path).Count > 0) from.Error(where, $"{ValueText.Quote(path)} {CouldNotLoad}");
        return null;
    }

    private FileState StateOf(AssetFile file)
    {
        if (!_states.TryGetValue(file, out var state)) state = LoadFile(file);
        return state;
    }

    private FileState LoadFile(AssetFile file)
    {
        var state = new FileState();
        _states[file] = state;
        var context = new FileContext(this, file);
        _depth++;
        try
        {
            state.Value = Read(file, context, state);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            context.Error("", $"internal error while loading: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _building.Remove(file);
            _depth--;
        }
        state.Phase = Phase.Done;
        Finish(state, context);
        if (_depth == 0) FailReferrersOfFailedFiles();
        return state;
    }

    private void Finish(FileState state, FileContext context)
    {
        if (context.Failed) state.Value = null;
        state.Errors.AddRange(context.Errors);
        _errors.AddRange(context.Errors);
    }

    private object? Read(AssetFile file, FileContext context, FileState state)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(file.FullPath, AssetLimits.BytesFor(file.Kind));
        }
        catch (InvalidDataException e)
        {
            context.Error("", $"cannot read the file: {e.Message}");
            return null;
        }
        try
        {
            return file.Kind switch
            {
                AssetKind.Sound => file.FullPath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
                    ? OggDecoder.Decode(file.AssetPath, bytes)
                    : WavDecoder.Decode(file.AssetPath, bytes),
                AssetKind.Texture => PngDecoder.Decode(file.AssetPath, bytes),
                AssetKind.Sprite => new Sprite(file.AssetPath, PngDecoder.Decode(file.AssetPath, bytes)),
                AssetKind.Material => ReadMaterial(bytes, context),
                _ => ReadObjects(bytes, context, state),
            };
        }
        catch (AssetFormatException e)
        {
            context.Error("", e.Message);
            return null;
        }
    }

    private static Material? ReadMaterial(byte[] bytes, FileContext context)
    {
        using var json = JsonFile.Parse(bytes, context);
        if (json is null) return null;
        return MaterialReader.Read(json.RootElement, "", new ValueReader(context), context.File.AssetPath);
    }

    /// <summary>A template, emitter template or scene: objects first, then (with every "#" path in place) the fields.</summary>
    private object? ReadObjects(byte[] bytes, FileContext context, FileState state)
    {
        using var json = JsonFile.Parse(bytes, context);
        if (json is null) return null;
        var reader = new ObjectReader(context);
        var file = context.File;
        _building.Add(file);
        object value;
        if (file.Kind == AssetKind.Scene)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                context.Error("", $"expected a scene {{\"objects\": [...]}}, got {ValueText.Got(root)}");
                return null;
            }
            ObjectKeys.Check(root, "", new[] { "objects" }, new ValueReader(context));
            int i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                var obj = SceneObject.CreateDetached();
                context.Roots.Add(obj);
                reader.Build(entry, obj, JsonPath.Index("objects", i++));
            }
            value = new SceneAsset(file.AssetPath, context.Roots);
        }
        else
        {
            var root = SceneObject.CreateDetached(Path.GetFileNameWithoutExtension(file.FullPath));
            context.Roots.Add(root);
            reader.Build(json.RootElement, root, "");
            value = new ObjectTemplate(file.AssetPath, root);
            if (file.Kind == AssetKind.Emitter && root.GetComponent<Emitter>() is null)
                context.Error("", "an emitter template needs an Emitter component on its root object");
        }
        _building.Remove(file);
        state.Value = value;
        state.Phase = Phase.Binding;
        reader.BindComponents();
        return value;
    }

    private void FailReferrersOfFailedFiles()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var (from, to, where, path) in _references)
            {
                var fromState = _states[from.File];
                if (!_states[to].Failed || fromState.Failed) continue;
                var error = new AssetError(from.File.Display, where, $"{ValueText.Quote(path)} {CouldNotLoad}");
                fromState.Value = null;
                fromState.Errors.Add(error);
                _errors.Add(error);
                changed = true;
            }
        }
        _references.Clear();
    }

    private IEnumerable<string> AllPaths() => _index.AssetPaths.Concat(_meshes.Keys);

    private static string Normalize(string path) => path.StartsWith('@') ? path : "@" + path;

    private static LoadResult<T> WrongType<T>(string path) where T : class =>
        new(null, new[] { new AssetError(path, "", $"this asset is not a {typeof(T).Name}") });
}
