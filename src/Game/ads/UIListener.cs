using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Files;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Ads;

/// <summary>
/// Makes the buttons a content author lists in the button-path file also ask for a native ad, on
/// every channel, without touching the buttons' own click actions. It reads the list at creation and
/// hooks the listed buttons beneath its own object, inactive ones included, before its first frame.
/// </summary>
public sealed class UIListener : Behaviour
{
    /// <summary>Where the list is looked for, relative to the process's working directory.</summary>
    public const string filePath = "./Assets/Advertising - 2017-18/NativeADButtonPath.txt";

    /// <summary>The folder <see cref="filePath"/> is resolved from; empty means the working directory.</summary>
    internal static string BaseDirectory { get; set; } = "";

    static UIListener() => Singletons.Register(typeof(UIListener), () =>
    {
        BaseDirectory = "";
    });

    /// <summary>The listed paths, each once, in file order; each still ends with its carriage return.</summary>
    public List<string> ADButtonPathList = new();

    // One action serves every hooked button.
    private static readonly Action ShowNativeAd = () =>
    {
        var ads = AdEmpty.Instance;
        if (ads != null) ads.ADShowNative(true);
    };

    protected override void OnCreate() => ReadADButtonPath();

    protected override void OnFirstFrame() => ListenerAllButtonInCanvas();

    /// <summary>
    /// Reads the list: UTF-8, split at line feeds only, so a carriage return before a line feed stays
    /// in its entry. Empty entries and repeats are skipped. No file, or an unreadable one, lists nothing.
    /// </summary>
    /// <summary>The largest list read: a list of button paths, not a disk.</summary>
    private const long MaxBytes = 1 << 20;

    private void ReadADButtonPath()
    {
        string path = Path.Combine(BaseDirectory, filePath);
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = RegularFile.ReadText(path, MaxBytes);
        }
        catch (InvalidDataException)
        {
            return;
        }
        foreach (var entry in text.Split('\n'))
            if (entry.Length > 0 && !ADButtonPathList.Contains(entry)) ADButtonPathList.Add(entry);
    }

    /// <summary>
    /// Hooks every button beneath this object whose path plus one carriage return is listed: in
    /// effect, only lines that ended with a carriage return and a line feed name a button.
    /// </summary>
    private void ListenerAllButtonInCanvas()
    {
        var buttons = SceneObject.GetComponentsInChildren<Button>(includeInactive: true);
        if (buttons.Count == 0)
        {
            Log.Write(SceneObject.Name + "下无Button");
            return;
        }
        foreach (var button in buttons)
            if (ADButtonPathList.Contains(GetPath(button.SceneObject) + "\r")) button.OnClick.AddListener(ShowNativeAd);
    }

    /// <summary>The names from the topmost ancestor down to <paramref name="obj"/>, joined by "/".</summary>
    public static string GetPath(SceneObject obj)
    {
        string path = obj.Name;
        for (var ancestor = obj.Parent; ancestor != null; ancestor = ancestor.Parent)
            path = string.Format("{0}/{1}", ancestor.Name, path);
        return path;
    }
}
