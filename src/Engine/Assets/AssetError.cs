namespace Fireworks.Engine.Assets;

/// <summary>
/// One problem in one data file, as a content author reads it:
/// <c>assets/templates/rocket_red.json: components[2].max_speed: expected a number, got "fast"</c>.
/// <see cref="Where"/> is the JSON path of the value (or "line L, column C" for a syntax error),
/// empty when the problem is the file as a whole.
/// </summary>
public sealed record AssetError(string File, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}
