using System.Text.Json;
using System.Text.Json.Serialization;
using Fireworks.Engine.Assets;

namespace Fireworks.App;

/// <summary>
/// What the game remembers for the player between sessions, in settings.json in the per-user
/// settings folder ($XDG_CONFIG_HOME/fireworks, by default ~/.config/fireworks, on Linux; the
/// roaming application data folder elsewhere): sound muted, fullscreen, the window's size and
/// place, and the camera view last chosen. Read at start, written at the end of a play session. A
/// file that cannot be read or makes no sense gives one line naming it and is replaced with the defaults.
/// </summary>
public sealed partial record PlayerSettings
{
    public const int MinWidth = 480, MinHeight = 270, MaxSize = 16384;

    public bool Muted { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The window's top-left corner on the desktop; none lets the system place it.</summary>
    public int[]? Position { get; init; }

    /// <summary>"close-up" (the default) or "wide".</summary>
    public string CameraView { get; init; } = CloseUp;

    public const string CloseUp = "close-up", Wide = "wide";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    };

    /// <summary>The settings file in the per-user settings folder.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string folder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(folder, "fireworks", "settings.json");
    }

    /// <summary>The settings at <paramref name="path"/>; the defaults when there is no file, and, with one line on <paramref name="notices"/>, when it is damaged.</summary>
    public static PlayerSettings Load(string path, TextWriter notices)
    {
        if (!File.Exists(path)) return new PlayerSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<PlayerSettings>(File.ReadAllText(path), Json) ?? throw new FormatException("expected an object");
            settings.Check();
            return settings;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            notices.WriteLine($"fireworks: {path}: damaged settings ({Reason(e)}); replaced with the defaults");
            var defaults = new PlayerSettings();
            defaults.Save(path, notices);
            return defaults;
        }
    }

    /// <summary>Writes the settings to <paramref name="path"/> (through a temporary file); a failure is one line on <paramref name="notices"/>.</summary>
    public void Save(string path, TextWriter notices)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var part = path + ".part";
            File.WriteAllText(part, JsonSerializer.Serialize(this, Json) + "\n");
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notices.WriteLine($"fireworks: could not save the settings to {path}");
        }
    }

    private void Check()
    {
        if (Width is < MinWidth or > MaxSize || Height is < MinHeight or > MaxSize)
            throw new FormatException($"width and height: expected {MinWidth} to {MaxSize} by {MinHeight} to {MaxSize} pixels, got {Width} x {Height}");
        if (Position is not null && Position.Length != 2) throw new FormatException("position: expected [x, y]");
        if (CameraView is not (CloseUp or Wide)) throw new FormatException($"camera_view: expected \"{CloseUp}\" or \"{Wide}\", got \"{CameraView}\"");
    }

    // The parser's own wording names its types; the place and the field are what the player can use.
    private static string Reason(Exception e) => e switch
    {
        JsonException j => $"{JsonErrorText.Position(j)}: {JsonErrorText.Reason(j)}",
        FormatException f => f.Message,
        _ => "cannot be read",
    };
}
