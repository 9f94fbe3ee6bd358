using System.Numerics;
using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Timeline;

// Choosing a file inside the panel: the lanes give way to a list of files to pick from, a row each,
// scrolled like the lanes; a click or Enter picks one, Esc or the button again leaves the list.
public sealed partial class TimelinePanel
{
    /// <summary>A row of the list: what it says, where the file is (dimmer), and the file (none: the row takes something away).</summary>
    private sealed record Choice(string Label, string Where, string? Path);

    private string? _question;
    private readonly List<Choice> _choices = new();
    private Action<string?>? _onChoice;
    private int _firstChoice, _choiceAt;

    /// <summary>The player's music folder, where the music list looks besides the shows folder.</summary>
    public string? MusicFolder { get; set; } = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The panel shows a list of files to choose from instead of the lanes.</summary>
    public bool Choosing => _question != null;

    /// <summary>
    /// "Music": the WAV, OGG and MP3 files of the open show's folder, the shows folder and the
    /// player's music folder (two levels down), and "No music" while the show has some; the one
    /// picked is the show's music from then on, kept when the show is saved. Pressed again, it
    /// leaves the list.
    /// </summary>
    public void ChooseMusic()
    {
        var stage = Stage;
        if (Choosing || stage == null)
        {
            CloseChoice();
            return;
        }
        var shows = ShowFiles.Instance;
        var current = shows != null && shows.CurrentPath != null ? Path.GetDirectoryName(Path.GetFullPath(shows.CurrentPath)) : null;
        var files = FolderFiles.Find(new[] { current, shows != null ? shows.Folder : null, MusicFolder }, MusicFile.Extensions, depth: 2);
        var choices = new List<Choice>();
        if (stage.Music != null) choices.Add(new Choice("No music", $"takes {Path.GetFileName(stage.Music)} off the show", null));
        choices.AddRange(files.Select(f => new Choice(Path.GetFileName(f), FolderFiles.Display(Path.GetDirectoryName(f)!), f)));
        string question = files.Count > 0
            ? $"Music for the show ({MusicFile.Kinds}), from the show's folder, the shows folder and the music folder:"
            : $"No {MusicFile.Kinds} files in the show's folder, the shows folder or the music folder ({FolderFiles.Display(MusicFolder ?? "none")}).";
        Ask(question, choices, path =>
        {
            stage.UseMusic(path);
            Note(path == null ? "The show has no music now." : stage.Music == null ? $"Could not play {Path.GetFileName(path)} (see the log)." : $"Music: {Path.GetFileName(path)}, finding its beats...");
        });
    }

    /// <summary>
    /// "Import CSV": the firing scripts of the open show's folder and the shows folder; the one
    /// picked opens as the show on the field (<see cref="ShowFiles.ImportScript"/>). Pressed again,
    /// it leaves the list.
    /// </summary>
    public void ChooseScript()
    {
        var shows = ShowFiles.Instance;
        if (Choosing || shows == null)
        {
            CloseChoice();
            return;
        }
        var current = shows.CurrentPath != null ? Path.GetDirectoryName(Path.GetFullPath(shows.CurrentPath)) : null;
        var files = FolderFiles.Find(new[] { current, shows.Folder }, new[] { ShowFiles.ScriptExtension }, depth: 1);
        string question = files.Count > 0
            ? "A firing script (CSV) to open as the show, from the show's folder and the shows folder:"
            : $"No firing scripts (.csv) in the show's folder or the shows folder ({FolderFiles.Display(shows.Folder ?? "none")}); Export CSV writes one there.";
        Ask(question, files.Select(f => new Choice(Path.GetFileName(f), FolderFiles.Display(Path.GetDirectoryName(f)!), f)).ToList(), path =>
        {
            if (path == null || !shows.ImportScript(path)) return;
            _firstLane = 0;
            _lane = -1;
            FitToShow();
        });
    }

    /// <summary>"Export CSV": the show as a firing script in the shows folder (<see cref="ShowFiles.ExportScript"/>).</summary>
    public void ExportScript()
    {
        CloseChoice();
        var shows = ShowFiles.Instance;
        var timeline = Timeline;
        if (shows != null && timeline != null) shows.ExportScript(timeline.Breaks);
    }

    private void Ask(string question, List<Choice> choices, Action<string?> onChoice)
    {
        _question = question;
        _choices.Clear();
        _choices.AddRange(choices);
        _onChoice = onChoice;
        _firstChoice = _choiceAt = 0;
    }

    private void CloseChoice()
    {
        _question = null;
        _choices.Clear();
        _onChoice = null;
    }

    private void Pick(int row)
    {
        if (row < 0 || row >= _choices.Count || _onChoice == null) return;
        var pick = _onChoice;
        string? path = _choices[row].Path;
        CloseChoice();
        pick(path);
    }

    /// <summary>Keys and the mouse while the list shows: Up, Down and the wheel move through it, Enter or a click picks.</summary>
    private void ChoosingInput(float x, float top, bool inside)
    {
        var input = LiveWorld.Input;
        if (input.Typing || !KeyFocus.IsTop(this)) return;
        int before = _choiceAt;
        if (input.WasKeyPressed("Up")) _choiceAt--;
        if (input.WasKeyPressed("Down")) _choiceAt++;
        if (input.WasKeyPressed("PageUp")) _choiceAt -= VisibleLanes;
        if (input.WasKeyPressed("PageDown")) _choiceAt += VisibleLanes;
        _choiceAt = Math.Clamp(_choiceAt, 0, Math.Max(0, _choices.Count - 1));
        if (_choiceAt != before) ScrollChoicesTo(_choiceAt);
        if (input.WasKeyPressed("Enter"))
        {
            Pick(_choiceAt);
            return;
        }
        if (inside && input.WheelDelta.Y != 0f)
            _firstChoice = Math.Clamp(_firstChoice - Math.Sign(input.WheelDelta.Y) * Math.Max(1, (int)MathF.Round(MathF.Abs(input.WheelDelta.Y))), 0, Math.Max(0, _choices.Count - VisibleLanes));
        if (!inside || top < LanesTop) return;
        int row = _firstChoice + (int)((top - LanesTop) / (LaneHeight * _scale));
        if (row < _choices.Count) _choiceAt = row;
        if (input.PrimaryPressed) _pressedAt = input.PointerPosition;
        if (input.PrimaryReleased && Vector2.Distance(input.PointerPosition, _pressedAt) <= 3f && row < _choices.Count) Pick(row);
    }

    private void ScrollChoicesTo(int row)
    {
        if (row < _firstChoice) _firstChoice = row;
        if (row >= _firstChoice + VisibleLanes) _firstChoice = row - VisibleLanes + 1;
    }

    private void CollectChoices(List<UiDrawCommand> into, float x0, float waveTop, float width, float s)
    {
        Text(into, new Vector4(x0 + 6 * s, waveTop, width - 12 * s, WaveHeight * s), _question ?? "", 12 * s, Label);
        float lanesTop = waveTop + WaveHeight * s;
        int rows = Math.Clamp(_choices.Count - _firstChoice, 0, VisibleLanes);
        for (int row = 0; row < rows; row++)
        {
            int i = _firstChoice + row;
            float top = lanesTop + row * LaneHeight * s, height = LaneHeight * s;
            if (i == _choiceAt) Rect(into, new Vector4(x0, top, width, height), new Color(1f, 1f, 1f, 0.14f));
            else if (i % 2 == 0) Rect(into, new Vector4(x0, top, width, height), LaneShade);
            var choice = _choices[i];
            float nameWidth = MathF.Min(width * 0.5f, LiveWorld.FontMetrics.MeasureWidth(choice.Label, 11 * s) + 16 * s);
            Text(into, new Vector4(x0 + 6 * s, top, nameWidth - 6 * s, height), choice.Label, 11 * s, Label);
            Text(into, new Vector4(x0 + nameWidth + 6 * s, top, width - nameWidth - 12 * s - ScrollBarWidth * s, height), choice.Where, 11 * s, Dim);
        }
    }

    private void Note(string line) => LiveWorld.GetOrAddSystem<ScreenNotes>().Post(line);
}
