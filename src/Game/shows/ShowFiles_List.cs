/*
 * Toggles a list of show files on screen. ListShows clones the entry template once per file and
 * wires each button to close the list and open that file. CloseList destroys the clones and hides
 * the list; ListShows calls it first, so that entries left in _entries are not doubled.
 */
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Shows;

// The "Open a show" list: the demo and the player's saved shows, newest first, one button each.
public sealed partial class ShowFiles
{
    /// <summary>Shows the list of shows to open, or hides it when it is showing.</summary>
    public void OpenShow()
    {
        if (showList != null && showList.ActiveSelf) CloseList();
        else ListShows();
    }

    public void CloseList()
    {
        foreach (var entry in _entries) Destroy(entry);
        _entries.Clear();
        if (showList != null) showList.SetActive(false);
    }

    private void ListShows()
    {
        if (showList == null || showListEntries == null || entryTemplate == null) return;
        CloseList();
        showList.SetActive(true);
        var files = new List<string>();
        if (ShowFolder.Demo() is { } demo && File.Exists(demo)) files.Add(demo);
        // The demo, when present, uses up one of the maxEntries places. Files with equal write
        // times stay in name order, because the sort is stable.
        files.AddRange(ShowFolder.ShowsIn(Folder).OrderByDescending(File.GetLastWriteTimeUtc).Take(maxEntries - files.Count));
        for (int i = 0; i < files.Count; i++)
        {
            string path = files[i];
            var entry = LiveWorld.Instantiate(entryTemplate, showListEntries);
            var rect = entry.GetComponent<RectTransform>();
            // Entry 0 keeps the template's own position and entry i is shifted by i * entrySpacing
            // in Y.
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y - i * entrySpacing);
            var label = entry.Find("Label");
            var text = label != null ? label.GetComponent<Text>() : null;
            if (text != null) text.Value = Path.GetFileNameWithoutExtension(path);
            var button = entry.GetComponent<Button>();
            if (button != null) button.OnClick.AddListener(() =>
            {
                CloseList();
                Open(path);
            });
            _entries.Add(entry);
        }
        if (files.Count == 0) Report("No saved shows yet.");
    }
}
