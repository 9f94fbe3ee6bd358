using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

/// <summary>
/// The files one design is made of while they are being written: each emitter a file of its own
/// under emitters/designs/NAME/, named by its part ("break", "tail"), with a line that says what it is.
/// </summary>
internal sealed class DesignParts
{
    private readonly List<(string Path, JsonNode Json, string Comment)> _files = new();

    public DesignParts(string slug) => Slug = slug;

    public string Slug { get; }

    /// <summary>Adds the emitter <paramref name="settings"/> as the part <paramref name="part"/>; its asset path. A part made twice is written once.</summary>
    public string Emitter(string part, EmitterSpec settings, string comment)
    {
        string path = $"emitters/designs/{Slug}/{part}.json";
        if (!_files.Any(f => f.Path == path)) _files.Add((path, settings.ToJson(), comment));
        return $"@emitters/designs/{Slug}/{part}";
    }

    public void Template(string path, JsonNode json, string comment) => _files.Add((path, json, comment));

    public IEnumerable<(string Path, JsonNode Json, string Comment)> Files => _files;
}
