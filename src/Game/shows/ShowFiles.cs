using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Files;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// Saving and opening show files. "Save show" asks for a name (the show's own, or the next free
/// "show-N") and saves into the player's shows folder under it, with a small picture of the view
/// beside the file; a file of that name that holds another show is replaced only when the player
/// says so. A save without a name goes back into the show's own file when that still holds what
/// was opened or last saved there, otherwise into a new numbered file. What went wrong in a show
/// file is written out, one located line per problem, and a screen note says how many; the rest of
/// the show opens. The list of shows to open is the <see cref="ShowManager"/>'s.
/// </summary>
public sealed partial class ShowFiles : Behaviour
{
    public const string NewName = "show-";

    private const string NoFolder = "There is no folder to save shows in (no per-user data folder).";

    /// <summary>The size of a show's picture, in pixels.</summary>
    public const int PictureWidth = 192, PictureHeight = 108;

    private byte[]? _currentBytes;
    private byte[]? _picture;
    private string? _pictureWaitsFor;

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

    /// <summary>The "Save show" button: takes a picture of the view as it is and asks for the name to save under.</summary>
    public void SaveShow()
    {
        TakePicture();
        var dialog = NameDialog.Instance;
        if (dialog == null || Folder is null) Save();
        else dialog.Ask("Save the show as", SuggestedName(), "Save", SaveAs);
    }

    /// <summary>
    /// Saves the show on the field as <paramref name="name"/>: straight into that file when it is the
    /// show's own or no file has the name, after asking when another show is there.
    /// </summary>
    public void SaveAs(string name)
    {
        if (Folder is null || ShowLibrary.FileNameFor(name).Length == 0)
        {
            Report(Folder is null ? NoFolder : "A show needs a name.");
            return;
        }
        string path = ShowLibrary.PathFor(Folder, name);
        var question = QuestionDialog.Instance;
        if (File.Exists(path) && !IsOwnFile(path) && question != null)
            question.Ask($"There is a show named {Path.GetFileNameWithoutExtension(path)} already. Replace it with this one?", "Replace", () => SaveInto(path));
        else SaveInto(path);
    }

    /// <summary>The name "Save show" suggests: the show's own when it was opened from or saved into the shows folder, else the next free "show-N".</summary>
    public string SuggestedName()
    {
        if (CurrentPath is { } own && Folder is not null && InFolder(own)) return Path.GetFileNameWithoutExtension(own);
        return $"{NewName}{NextNumber()}";
    }

    /// <summary>The number after the highest of the shows folder's "show-N" files.</summary>
    private int NextNumber() => ShowFolder.ShowsIn(Folder).Select(NumberOf).DefaultIfEmpty(0).Max() + 1;

    private string? SaveInto(string path)
    {
        if (ShowBytes() is not { } bytes) return null;
        if (!SafeFile.TryWrite(path, bytes, out var problem, Files)) return Failed(path, problem);
        Remember(path, bytes);
        SavePicture(path);
        return Report($"Saved {Path.GetFileNameWithoutExtension(path)}.", path);
    }

    /// <summary>Asks the window for a picture of the scene as it is now, kept for the next save.</summary>
    private void TakePicture()
    {
        _picture = null;
        LiveWorld.GetOrAddSystem<ScenePictures>().Ask(PictureWidth, PictureHeight, png =>
        {
            _picture = png;
            if (_pictureWaitsFor is { } path) SavePicture(path);
        });
    }

    /// <summary>The picture beside the show saved at <paramref name="showPath"/>; once it comes, when it has not yet. A show is kept without one when it cannot be written.</summary>
    private void SavePicture(string showPath)
    {
        _pictureWaitsFor = _picture is null ? showPath : null;
        if (_picture is not null && !SafeFile.TryWrite(ShowLibrary.PictureOf(showPath), _picture, out var problem, Files))
            Messages.WriteLine($"fireworks: could not save the show's picture beside {showPath}: {problem}");
    }

    /// <summary>The show at <paramref name="path"/> was renamed to <paramref name="renamed"/> or deleted (none): the show on the field follows.</summary>
    public void Moved(string path, string? renamed)
    {
        if (CurrentPath != path) return;
        CurrentPath = renamed;
        if (renamed is null) _currentBytes = null;
    }

    /// <summary>
    /// Saves the show on the field; returns the file, or none when it could not be written (the
    /// screen note says why, in one line, and the file that was there is as it was).
    /// </summary>
    public string? Save()
    {
        if (ShowBytes() is not { } bytes) return null;
        if (CurrentPath is { } own && IsOwnFile(own))
        {
            if (!SafeFile.TryWrite(own, bytes, out var problem, Files)) return Failed(own, problem);
            Remember(own, bytes);
            return Report($"Saved {Path.GetFileName(own)}.", own);
        }
        int next = NextNumber();
        if (!SafeFile.TryWriteNew(n => Path.Combine(Folder!, $"{NewName}{n}{ShowFolder.Extension}"), next, bytes, out var path, out var why, Files))
            return Failed(Path.Combine(Folder!, $"{NewName}{next}{ShowFolder.Extension}"), why);
        Remember(path, bytes);
        return Report($"Saved as {Path.GetFileName(path)}.", path);
    }

    /// <summary>The show on the field as a file's bytes, with the shows folder made to take it; none when it cannot be saved (the screen note says why).</summary>
    private byte[]? ShowBytes()
    {
        var stage = ShowStage.Instance;
        if (stage == null || Folder is null)
        {
            Report(NoFolder);
            return null;
        }
        return MakeFolder(Folder) ? SafeFile.Utf8.GetBytes(ShowWriter.Write(stage.Capture(), Folder)) : null;
    }

    /// <summary>Makes the shows folder where it is not there yet; false when it cannot be (the screen note says why).</summary>
    private bool MakeFolder(string folder)
    {
        try
        {
            Files.CreateFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Failed(folder, FileProblem.OfWrite(e, folder));
            return false;
        }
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
        var bytes = ReadOrReport(path, display, RegularFile.Read);
        if (bytes is null) return false;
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

    /// <summary>Reads a show or a firing script, no larger than a show may be; none when it cannot be read, said in a located line and a screen note.</summary>
    private T? ReadOrReport<T>(string path, string display, Func<string, long, T> read) where T : class
    {
        try
        {
            return read(path, ShowReader.MaxBytes);
        }
        catch (InvalidDataException e)
        {
            Messages.WriteLine($"{display}: cannot be read: {e.Message}");
            Report($"Could not open {Path.GetFileName(path)}.");
            return null;
        }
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

    private bool InFolder(string path) =>
        Folder is not null && Path.GetDirectoryName(Path.GetFullPath(path)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder));

    /// <summary>The file is in the shows folder and still holds what this game last read or wrote there.</summary>
    private bool IsOwnFile(string path)
    {
        if (Folder is null || _currentBytes is null || !File.Exists(path) || !InFolder(path)) return false;
        if (CurrentPath is null || Path.GetFullPath(CurrentPath) != Path.GetFullPath(path)) return false;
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
