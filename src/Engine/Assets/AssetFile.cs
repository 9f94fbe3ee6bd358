namespace Fireworks.Engine.Assets;

/// <summary>One data file of a content root, with the asset path it provides ("@templates/fireworks/rocket_peony").</summary>
public sealed record AssetFile(ContentRoot Root, string FullPath, string AssetPath, AssetKind Kind, string Display)
{
    public override string ToString() => Display;
}
