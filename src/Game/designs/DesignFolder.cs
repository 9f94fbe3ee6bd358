using System.Text;
using Fireworks.Engine.Files;

namespace Fireworks.Game.Designs;

/// <summary>
/// The designs in the player's content folder: each is a template (templates/fireworks/designs/
/// NAME.json), a folder of emitters (emitters/designs/NAME/) and an icon (sprites/icons/designs/
/// NAME.png), where NAME is the file name the design was first saved under. Every file is written
/// safely (a temporary file renamed into place), the template last; a save removes the emitters
/// the design no longer has. Nothing outside those three places is ever written or removed.
/// </summary>
public sealed class DesignFolder
{
    private const int LongestName = 40;

    public DesignFolder(string folder, FileStore? store = null)
    {
        Folder = folder;
        Files = store ?? FileStore.Disk;
    }

    /// <summary>The content folder (the player's, unless a test gives another).</summary>
    public string Folder { get; }

    private FileStore Files { get; }

    /// <summary>The file name for a firework named <paramref name="name"/>: its letters and digits in lower case, the rest as "_".</summary>
    public static string NameOf(string name)
    {
        var slug = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '_') slug.Append('_');
            if (slug.Length >= LongestName) break;
        }
        var text = slug.ToString().Trim('_');
        return text.Length == 0 ? "firework" : text;
    }

    /// <summary>A design file name is only ever one of <see cref="NameOf"/>'s: nothing that could reach out of the design folders.</summary>
    public static bool IsName(string slug) => slug.Length is > 0 and <= LongestName && slug.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_');

    /// <summary>A file name for a new design named <paramref name="name"/> that no design of the folder has.</summary>
    public string FreeName(string name)
    {
        string slug = NameOf(name);
        if (!Exists(slug)) return slug;
        for (int n = 2; ; n++)
            if (!Exists($"{slug}_{n}")) return $"{slug}_{n}";
    }

    public bool Exists(string slug) => File.Exists(Full(DesignFiles.TemplateFile(slug)));

    /// <summary>Writes the design <paramref name="slug"/>'s files; none when all went well, otherwise the reason, in the player's words.</summary>
    public string? Save(string slug, IReadOnlyList<DesignFile> files)
    {
        if (!IsName(slug)) return $"\"{slug}\" is not a design's file name";
        string template = DesignFiles.TemplateFile(slug);
        foreach (var file in files.Where(f => f.Path != template).Append(files.Single(f => f.Path == template)))
        {
            string full = Full(file.Path);
            try
            {
                Files.CreateFolder(Path.GetDirectoryName(full)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return FileProblem.OfWrite(e, full);
            }
            if (!SafeFile.TryWrite(full, file.Bytes, out var problem, Files)) return problem;
        }
        var kept = files.Select(f => Full(f.Path)).ToHashSet();
        foreach (var old in EmittersOf(slug).Where(p => !kept.Contains(p))) Remove(old);
        return null;
    }

    /// <summary>Removes every file of the design <paramref name="slug"/>; none when all went, otherwise the reason.</summary>
    public string? Delete(string slug)
    {
        if (!IsName(slug)) return $"\"{slug}\" is not a design's file name";
        var problems = new[] { Full(DesignFiles.TemplateFile(slug)), Full(DesignFiles.IconFile(slug)) }
            .Concat(EmittersOf(slug)).Select(Remove).Where(p => p is not null).ToList();
        string emitters = Full($"{DesignFiles.EmitterFolder}/{slug}");
        try
        {
            if (Directory.Exists(emitters) && !Directory.EnumerateFileSystemEntries(emitters).Any()) Directory.Delete(emitters);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return problems.FirstOrDefault();
    }

    private IEnumerable<string> EmittersOf(string slug)
    {
        string folder = Full($"{DesignFiles.EmitterFolder}/{slug}");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
    }

    private string? Remove(string path)
    {
        try
        {
            if (File.Exists(path)) Files.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private string Full(string relative) => Path.Combine(Folder, relative.Replace('/', Path.DirectorySeparatorChar));
}
