using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Files;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// "Save show" and "Open show" of the game screen. A save goes to the player's shows folder:
/// back into the show's own file when that still holds what was opened or last saved there,
/// otherwise into a new numbered file, so saving never overwrites another show. Open lists the
/// demo and the saved shows to pick from. What went wrong in a show file is written out, one
/// located line per problem, and a screen note says how many; the rest of the show opens.
/// </summary>
public sealed partial class ShowFiles : Behaviour
{
    public const string NewName = "show-";

    /// <summary>The panel that lists shows to open, and the button copied for each of them (it has a child "Label").</summary>
    public SceneObject? showList;
    public SceneObject? showListEntries;
    public ObjectTemplate? entryTemplate;
    public int maxEntries = 8;
    public float entrySpacing = 62f;

    private readonly List<SceneObject> _entries = new();
    private byte[]? _currentBytes;

    public static ShowFiles? Instance { get; private set; }

    static ShowFiles() => Singletons.Register(typeof(ShowFiles), () => Instance = null);

    /// <summary>Where shows are saved (the per-user shows folder unless set).</summary>
    public string? Folder { get; set; } = ShowFolder.User();

    /// <summary>What shows are written through: the disk, unless a test puts a full one in its place.</summary>
    public FileStore Files { get; set; } = FileStore.Disk;

    /// <summary>Where messages about show files go, besides the screen note.</summary>
    public TextWriter Messages { get; set; } = Console.Error;

    /// <summary>The file the show on the field was opened from or last saved to.</summary>
    public string? CurrentPath { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SaveShow() => Save();

    /// <summary>
    /// Saves the show on the field; returns the file, or none when it could not be written (the
    /// screen note says why, in one line, and the file that was there is as it was).
    /// </summary>
    public string? Save()
    {
        var stage = ShowStage.Instance;
        if (stage == null || Folder is null) return Report("There is no folder to save shows in (no per-user data folder).");
        var bytes = SafeFile.Utf8.GetBytes(ShowWriter.Write(stage.Capture(), Folder));
        try
        {
            Files.CreateFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed(Folder, FileProblem.OfWrite(e, Folder));
        }
        if (CurrentPath is { } own && IsOwnFile(own))
        {
            if (!SafeFile.TryWrite(own, bytes, out var problem, Files)) return Failed(own, problem);
            Remember(own, bytes);
            return Report($"Saved {Path.GetFileName(own)}.", own);
        }
        int next = ShowFolder.ShowsIn(Folder).Select(NumberOf).DefaultIfEmpty(0).Max() + 1;
        if (!SafeFile.TryWriteNew(n => Path.Combine(Folder, $"{NewName}{n}{ShowFolder.Extension}"), next, bytes, out var path, out var why, Files))
            return Failed(Path.Combine(Folder, $"{NewName}{next}{ShowFolder.Extension}"), why);
        Remember(path, bytes);
        return Report($"Saved as {Path.GetFileName(path)}.", path);
    }

    /// <summary>One line, in a screen note and in the messages, for a save that did not happen.</summary>
    private string? Failed(string path, string problem)
    {
        Messages.WriteLine($"fireworks: could not save the show to {path}: {problem}");
        return Report($"Could not save {Path.GetFileName(path)}: {problem}.");
    }

    /// <summary>Opens a show file onto the field (with <paramref name="enterGame"/>, into the game screen); false when nothing of it could be opened. Problems go to <see cref="Messages"/>.</summary>
    public bool Open(string path, string? display = null, bool enterGame = false)
    {
        display ??= path;
        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(path, ShowReader.MaxBytes);
        }
        catch (InvalidDataException e)
        {
            Messages.WriteLine($"{display}: cannot be read: {e.Message}");
            Report($"Could not open {Path.GetFileName(path)}.");
            return false;
        }
        var catalogue = PyrotechnicsController.Instance;
        var read = ShowReader.Read(display, bytes, id => catalogue != null && catalogue.GetPyroPrefById(id) != null);
        foreach (var problem in read.Problems) Messages.WriteLine(problem);
        var stage = ShowStage.Instance;
        if (read.Show is null || stage == null)
        {
            Report($"{Path.GetFileName(path)} is not a show file.");
            return false;
        }
        int n = read.Problems.Count;
        if (read.Show.Music is { } music && FindMusic(path, display, music) is var found)
        {
            read.Show.Music = found;
            if (found is null) n++;
        }
        stage.Open(read.Show, enterGame);
        Remember(path, bytes);
        Report(n == 0 ? $"Opened {Path.GetFileName(path)}." : $"Opened {Path.GetFileName(path)}, leaving out what is wrong ({n} problem{(n == 1 ? "" : "s")}, see the log).");
        return true;
    }

    /// <summary>The show's music as a full path from the show file's folder; none, said in one located line, when it cannot be played (the show opens without it).</summary>
    private string? FindMusic(string showPath, string display, string track)
    {
        string full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(showPath))!, track));
        try
        {
            MusicFile.Open(full).Dispose();
            return full;
        }
        catch (MusicFileException e)
        {
            Messages.WriteLine($"{display}: music.track: cannot play \"{track}\": {e.Message}; the show opens without music");
            return null;
        }
    }

    /// <summary>The file is in the shows folder and still holds what this game last read or wrote there.</summary>
    private bool IsOwnFile(string path)
    {
        if (Folder is null || _currentBytes is null || !File.Exists(path)) return false;
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder));
        if (Path.GetDirectoryName(Path.GetFullPath(path)) != folder) return false;
        try
        {
            return RegularFile.Read(path, ShowReader.MaxBytes).AsSpan().SequenceEqual(_currentBytes);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static int NumberOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(NewName, StringComparison.Ordinal) && int.TryParse(name.AsSpan(NewName.Length), out int n) ? n : 0;
    }

    private void Remember(string path, byte[] bytes)
    {
        CurrentPath = path;
        _currentBytes = bytes;
    }

    private string? Report(string line, string? result = null)
    {
        LiveWorld.GetOrAddSystem<ScreenNotes>().Post(line);
        return result;
    }
}
