namespace Fireworks.Engine.Assets;

/// <summary>An asset, or null when it could not be loaded, with the errors that explain why.</summary>
public sealed record LoadResult<T>(T? Value, IReadOnlyList<AssetError> Errors) where T : class
{
    public bool Ok => Value is not null;
}
