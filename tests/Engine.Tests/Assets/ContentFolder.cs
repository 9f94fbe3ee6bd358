using System.Reflection;
using System.Text;
using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Tests.Assets;

/// <summary>A throwaway content root on disk, shown in errors as "assets", with this test assembly's components.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(string displayName = "assets")
    {
        Directory = Path.Combine(Path.GetTempPath(), "fireworks-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Root = new ContentRoot(Directory, displayName);
    }

    public string Directory { get; }
    public ContentRoot Root { get; }

    public static IReadOnlyList<Assembly> TestAssemblies { get; } = new[] { typeof(ContentFolder).Assembly };

    public ContentFolder Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public ContentFolder Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Directory, relativePath);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public AssetRegistry Registry() => new(new[] { Root }, TestAssemblies);

    /// <summary>Every error of the folder, one line each, as `fireworks check` prints them.</summary>
    public string[] CheckLines() => Registry().LoadAll().Errors.Select(e => e.ToString()).ToArray();

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
