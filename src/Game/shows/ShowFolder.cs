using Fireworks.Engine.Assets;

namespace Fireworks.Game.Shows;

/// <summary>Where shows live: the player's own in the per-user folder, the built-in demo among the assets.</summary>
public static class ShowFolder
{
    public const string Extension = ".json";

    /// <summary>$XDG_DATA_HOME/fireworks/shows (by default ~/.local/share/fireworks/shows) on Linux, the local application data folder elsewhere.</summary>
    public static string? User()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return data.Length == 0 ? null : Path.Combine(data, "fireworks", "shows");
    }

    /// <summary>The built-in shows folder, assets/shows; none without the built-in assets.</summary>
    public static string? BuiltIn() => ContentRoot.FindBuiltIn() is { } root ? Path.Combine(root.Directory, "shows") : null;

    /// <summary>The demo show that `fireworks --show` opens without a file.</summary>
    public static string? Demo() => BuiltIn() is { } folder ? Path.Combine(folder, "demo" + Extension) : null;

    /// <summary>The show files directly in <paramref name="folder"/>, by name; none when it does not exist.</summary>
    public static IReadOnlyList<string> ShowsIn(string? folder)
    {
        if (folder is null || !Directory.Exists(folder)) return Array.Empty<string>();
        try
        {
            return Directory.GetFiles(folder, "*" + Extension).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}
