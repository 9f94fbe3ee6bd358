namespace Fireworks.Engine.Assets;

/// <summary>Thrown by the file decoders for a file they cannot read; the registry turns it into an error line.</summary>
internal sealed class AssetFormatException(string message) : Exception(message);
