using System.Globalization;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Shows;

// The rows of the show list, their pictures, the scroll bar, and scrolling by the wheel and by dragging.
public sealed partial class ShowManager
{
    /// <summary>A second click on the picked row within this many seconds opens it.</summary>
    private const double SecondClickSeconds = 0.5;

    /// <summary>The largest picture file read: a show's picture is a few tens of kilobytes.</summary>
    private const long MostPictureBytes = 2 << 20;

    private readonly List<SceneObject> _rows = new();
    // Pictures once decoded, by file and the time it was written: opening the list again uploads nothing new.
    private readonly Dictionary<string, (DateTime written, Sprite? sprite)> _pictures = new();
    private double _clickedAt = double.NegativeInfinity;
    private float? _dragFrom;

    private void Fill(string? pick)
    {
        ClearRows();
        var files = ShowFiles.Instance;
        _shows.AddRange(ShowLibrary.List(files != null ? files.Folder : null));
        if (list != null && rowTemplate != null)
            for (int i = 0; i < _shows.Count; i++) _rows.Add(MakeRow(i));
        if (emptyText != null) emptyText.SceneObject.SetActive(_shows.Count == 0);
        if (list != null) list.ScrollTo(0);
        int found = _shows.FindIndex(s => pick is not null && Path.GetFullPath(s.Path) == Path.GetFullPath(pick));
        Pick(found >= 0 ? found : 0);
    }

    private void ClearRows()
    {
        foreach (var row in _rows) Destroy(row);
        _rows.Clear();
        _shows.Clear();
        _picked = -1;
    }

    private SceneObject MakeRow(int index)
    {
        var show = _shows[index];
        var row = LiveWorld.Instantiate(rowTemplate!, list!.SceneObject);
        SetText(row, "Name", show.Name);
        SetText(row, "Date", show.BuiltIn ? "built in" : show.Saved.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture));
        var picture = row.Find("Picture");
        var image = picture != null ? picture.GetComponent<Image>() : null;
        if (image != null && PictureOf(show) is { } sprite)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
        var button = row.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(() => Clicked(index));
        return row;
    }

    private void Clicked(int row)
    {
        double now = LiveWorld.Time.RealTime;
        bool second = row == _picked && now - _clickedAt <= SecondClickSeconds;
        _clickedAt = now;
        if (second) OpenPicked();
        else Pick(row);
    }

    private static void SetText(SceneObject row, string child, string value)
    {
        var o = row.Find(child);
        var text = o != null ? o.GetComponent<Text>() : null;
        if (text != null) text.Value = value;
    }

    /// <summary>The show's picture, when it has one that reads as a PNG; decoded once per version of the file.</summary>
    private Sprite? PictureOf(ShowEntry show)
    {
        string path = show.Picture;
        if (!File.Exists(path)) return null;
        var written = File.GetLastWriteTimeUtc(path);
        if (_pictures.TryGetValue(path, out var known) && known.written == written) return known.sprite;
        Sprite? sprite = null;
        try
        {
            var texture = PngDecoder.TryDecode(path, RegularFile.Read(path, MostPictureBytes), out _);
            if (texture != null) sprite = new Sprite(Path.GetFileName(path), texture);
        }
        catch (InvalidDataException) { }
        _pictures[path] = (written, sprite);
        return sprite;
    }

    /// <summary>The wheel over the list scrolls it a row a notch; a drag on it moves the rows with the pointer.</summary>
    private void ReadWheelAndDrag()
    {
        var pointer = LiveWorld.GetSystem<PointerSystem>();
        if (pointer == null || list == null || !pointer.Layout.TryGetRect(list.SceneObject, out var rect)) return;
        var input = LiveWorld.Input;
        var at = input.PointerPosition;
        bool over = rect.Contains(at) && TopModalIsMine();
        if (over && input.WheelDelta.Y != 0f) Scroll(input.WheelDelta.Y > 0f ? -1 : 1);
        if (input.PrimaryPressed) _dragFrom = over ? at.Y : null;
        if (!input.PrimaryHeld) _dragFrom = null;
        if (_dragFrom is not { } from) return;
        float rowHeight = list.RowRect(list.FirstRow, rect, 1f).Height + list.Spacing;
        int rows = (int)((at.Y - from) / Math.Max(1f, rowHeight));
        if (rows == 0) return;
        // Pulling the rows up shows the ones below.
        Scroll(rows);
        _dragFrom = from + rows * rowHeight;
    }

    private bool TopModalIsMine()
    {
        var modal = GetComponent<Flow.ModalPanel>();
        return modal != null && Flow.KeyFocus.IsTop(modal);
    }

    /// <summary>Marks the picked row, sets what the buttons can do and places the scroll bar's thumb.</summary>
    private void ShowPick()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var mark = _rows[i].Find("Picked");
            if (mark != null) mark.SetActive(i == _picked);
        }
        if (openButton != null) openButton.Interactable = _picked >= 0;
        bool own = PickedOwn() != null;
        if (renameButton != null) renameButton.Interactable = own;
        if (deleteButton != null) deleteButton.Interactable = own;
        if (scrollThumb == null || list == null) return;
        int total = Math.Max(1, _rows.Count), shown = Math.Max(1, list.RowsShown);
        var track = scrollThumb.SceneObject.Parent;
        if (track != null) track.SetActive(_rows.Count > shown);
        float top = 1f - list.FirstRow / (float)total, bottom = 1f - Math.Min(total, list.FirstRow + shown) / (float)total;
        scrollThumb.AnchorMin = new System.Numerics.Vector2(0f, bottom);
        scrollThumb.AnchorMax = new System.Numerics.Vector2(1f, top);
    }
}
