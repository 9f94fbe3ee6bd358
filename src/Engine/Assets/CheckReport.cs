namespace Fireworks.Engine.Assets;

/// <summary>
/// The outcome of loading every data file of some content roots: how many files, every error,
/// file by file, and the warnings (files that are never read, with where they could go).
/// </summary>
public sealed record CheckReport(int FilesChecked, IReadOnlyList<AssetError> Errors, IReadOnlyList<AssetError> Warnings)
{
    public bool Ok => Errors.Count == 0;
}
