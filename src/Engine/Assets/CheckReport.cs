namespace Fireworks.Engine.Assets;

/// <summary>The outcome of loading every data file of some content roots: how many files, and every error, file by file.</summary>
public sealed record CheckReport(int FilesChecked, IReadOnlyList<AssetError> Errors)
{
    public bool Ok => Errors.Count == 0;
}
