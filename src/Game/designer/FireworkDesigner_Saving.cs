using System.Collections;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designs;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Designer;

/// <summary>
/// Saving and deleting designs (asked first, in the game's question dialog). A save plays the firework once,
/// unseen, a few dozen steps a frame so the game goes on meanwhile (<see cref="DesignProbe"/>), for
/// the sky it fills and its icon; then its files are written into the player's content folder
/// (<see cref="DesignFolder"/>) and the menu is read again with it on the first shelf.
/// </summary>
public sealed partial class FireworkDesigner
{
    /// <summary>Steps of the unseen play a frame: a heavy design takes some frames, none of them long.</summary>
    private const int ProbeStepsAFrame = 40;

    private bool _saving;

    /// <summary>True while a save is under way.</summary>
    public bool Saving => _saving;

    /// <summary>"Save": the design goes into the player's content folder, as a new firework or over its own earlier save.</summary>
    public void Save()
    {
        if (_saving) return;
        var settings = LiveWorld.Settings.Get<DesignSettings>();
        if (settings.Folder is null)
        {
            Note("There is no folder to save fireworks in (no per-user data folder).");
            return;
        }
        _saving = true;
        ShowChoices();
        Say("Saving: playing the firework once to draw its icon...");
        StartSequence(SaveSteps(settings));
    }

    private IEnumerator SaveSteps(DesignSettings settings)
    {
        var folder = new DesignFolder(settings.Folder!, settings.Files);
        var content = LiveWorld.Settings.Get<GameContent>();
        string name = FireworkName;
        string slug = _slug ?? folder.FreeName(name);
        int id = _slug is not null ? _id : NextId(content);
        _scratch ??= new ScratchFolder();
        var design = _design.Copy();
        var preview = DesignMaker.Preview(design, name, id, slug, Roots(), _scratch);
        string? problem = preview.Ok ? null : string.Join("; ", preview.Problems);
        if (problem is null)
        {
            var probe = new DesignProbe(DesignMaker.Item(preview), DesignMaker.StandsOnGround(design.Piece), DesignMaker.Breaks(design.Piece), LiveWorld.Workers);
            while (!probe.Advance(ProbeStepsAFrame)) yield return null;
            var made = DesignMaker.Finished(design, name, id, slug, probe.Result!, Roots(), _scratch);
            problem = made.Ok ? folder.Save(slug, made.Files) : string.Join("; ", made.Problems);
        }
        _saving = false;
        if (problem is not null)
        {
            Messages.WriteLine($"fireworks: could not save the firework \"{name}\" to {settings.Folder}: {problem}");
            Say($"Not saved: {problem}");
            Note($"Could not save \"{name}\": {problem}.");
            ShowChoices();
            yield break;
        }
        _slug = slug;
        _id = id;
        _changed = false;
        _savedName = nameField != null ? nameField.Value : "";
        if (title != null) title.Value = "Edit firework";
        Reload(content, settings);
        Say($"Saved. \"{name}\" is in the menu under my fireworks.");
        Note($"Saved \"{name}\" to my fireworks.");
        ShowChoices();
    }

    /// <summary>One above the highest id of the catalogue: a design never takes a built-in firework's place in a show.</summary>
    private static int NextId(GameContent content) =>
        (content.Catalogue?.Entries.Select(e => e.Id).DefaultIfEmpty(0).Max() ?? 0) + 1;

    private void AskDelete()
    {
        if (_slug is null || _saving) return;
        Ask($"Delete \"{FireworkName}\"? It goes from the menu and its files from your content folder.", "Delete", Delete);
    }

    private void Delete()
    {
        var settings = LiveWorld.Settings.Get<DesignSettings>();
        if (_slug is null || settings.Folder is null) return;
        string name = FireworkName;
        var problem = new DesignFolder(settings.Folder, settings.Files).Delete(_slug);
        if (problem is not null)
        {
            Messages.WriteLine($"fireworks: could not delete the firework \"{name}\" from {settings.Folder}: {problem}");
            Note($"Could not delete \"{name}\": {problem}.");
        }
        else Note($"Deleted \"{name}\".");
        Reload(LiveWorld.Settings.Get<GameContent>(), settings);
        Close();
    }

    /// <summary>The menu reads the content folders again: a saved design joins its first shelf, a deleted one leaves it.</summary>
    private void Reload(GameContent content, DesignSettings settings)
    {
        content.Reload(settings.Folder, PyrotechnicsController.Instance, Messages);
        var ui = UIController.Instance;
        if (ui != null) ui.UpdatePyroList();
    }

    /// <summary>Asks <paramref name="text"/> in the game's question dialog; <paramref name="action"/> runs only on "<paramref name="yesWord"/>".</summary>
    private static void Ask(string text, string yesWord, Action action)
    {
        if (QuestionDialog.Instance != null) QuestionDialog.Instance.Ask(text, yesWord, action);
        else action();
    }
}
