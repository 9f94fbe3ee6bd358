using System.Text.Json;
using System.Text.Json.Serialization;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;
using Fireworks.Engine.Hosting;

namespace Fireworks.App;

/// <summary>
/// What the game remembers for the player between sessions, in settings.json in the per-user
/// settings folder ($XDG_CONFIG_HOME/fireworks, by default ~/.config/fireworks, on Linux; the
/// roaming application data folder elsewhere): sound muted, fullscreen, the window's size and
/// place, the camera view last chosen, and the settings dialog's choices (the master, effects and
/// music volumes, the frame cap, the particle quality, the show camera). Read at start, written at the end of a play session. A
/// file that cannot be read or makes no sense gives one line naming it and is replaced with the defaults.
/// </summary>
public sealed partial record PlayerSettings
{
    public const int MinWidth = 480, MinHeight = 270, MaxSize = WindowLimits.MaxSide;

    public bool Muted { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The window's top-left corner on the desktop; none lets the system place it.</summary>
    public int[]? Position { get; init; }

    /// <summary>"close-up" (the default) or "wide".</summary>
    public string CameraView { get; init; } = CloseUp;

    public const string CloseUp = "close-up", Wide = "wide";

    /// <summary>The volumes, 0 to 1 as the sliders read.</summary>
    public float MasterVolume { get; init; } = 1f;
    public float EffectsVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 1f;

    /// <summary>Frames a second at most where the display does not pace them; 0 for the display's own rate.</summary>
    public int FrameCap { get; init; } = Engine.Hosting.FrameCap.DisplayRate;

    public const int MostFrameCap = 1000;

    /// <summary>"high" (the default), "medium" or "low".</summary>
    public string ParticleQuality { get; init; } = High;

    public const string High = "high", Medium = "medium", Low = "low";

    /// <summary>Lighting a firework frames its show (the default), or leaves the view as the player put it.</summary>
    public bool ShowCamera { get; init; } = true;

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

    /// <summary>The largest settings file read.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The settings at <paramref name="path"/>; the defaults when there is no file, and, with one line on <paramref name="notices"/>, when it is damaged.</summary>
    public static PlayerSettings Load(string path, TextWriter notices)
    {
        bool folder = Directory.Exists(path);
        if (!File.Exists(path) && !folder) return new PlayerSettings();
        try
        {
            string text = RegularFile.ReadText(path, MaxBytes);
            if (text.Trim().Length == 0) throw new FormatException("the file is empty");
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object {{\"muted\": false, ...}}, got {Kind(document.RootElement)}");
            var settings = document.RootElement.Deserialize<PlayerSettings>(Json)!;
            settings.Check();
            return settings;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or NotSupportedException)
        {
            // A folder in the way is not replaced; the session then keeps its settings to itself.
            notices.WriteLine($"fireworks: {path}: damaged settings ({Reason(e)}); {(folder ? "the defaults are used" : "replaced with the defaults")}");
            var defaults = new PlayerSettings();
            if (!folder) defaults.Save(path, notices);
            return defaults;
        }
    }

    /// <summary>
    /// Writes the settings to <paramref name="path"/> through <paramref name="store"/> (the disk),
    /// safely (<see cref="SafeFile"/>): a failure is one line on <paramref name="notices"/> and leaves the file as it was.
    /// </summary>
    public void Save(string path, TextWriter notices, FileStore? store = null)
    {
        string problem;
        try
        {
            (store ?? FileStore.Disk).CreateFolder(Path.GetDirectoryName(path)!);
            if (SafeFile.TryWrite(path, JsonSerializer.Serialize(this, Json) + "\n", out problem, store)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = FileProblem.OfWrite(e, path);
        }
        notices.WriteLine($"fireworks: could not save the settings to {path}: {problem}; the file is as it was");
    }

    private void Check()
    {
        if (Width is < MinWidth or > MaxSize || Height is < MinHeight or > MaxSize)
            throw new FormatException($"width and height: expected {MinWidth} to {MaxSize} by {MinHeight} to {MaxSize} pixels, got {Width} x {Height}");
        if (Position is not null && Position.Length != 2) throw new FormatException("position: expected [x, y]");
        if (CameraView is not (CloseUp or Wide)) throw new FormatException($"camera_view: expected \"{CloseUp}\" or \"{Wide}\", got \"{CameraView}\"");
        foreach (var (name, volume) in new[] { ("master_volume", MasterVolume), ("effects_volume", EffectsVolume), ("music_volume", MusicVolume) })
            if (!(volume >= 0f && volume <= 1f)) throw new FormatException($"{name}: expected a number from 0 to 1, got {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (FrameCap is < 0 or > MostFrameCap) throw new FormatException($"frame_cap: expected 0 (the display's rate) or frames a second up to {MostFrameCap}, got {FrameCap}");
        if (ParticleQuality is not (High or Medium or Low)) throw new FormatException($"particle_quality: expected \"{High}\", \"{Medium}\" or \"{Low}\", got \"{ParticleQuality}\"");
    }

    // The parser's own wording names its types; the place and the field are what the player can use.
    private static string Reason(Exception e) => e switch
    {
        JsonException j => $"{JsonErrorText.Position(j)}: {JsonErrorText.Reason(j)}",
        FormatException or InvalidDataException => e.Message,
        _ => "cannot be read",
    };

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "a number",
    };
}
