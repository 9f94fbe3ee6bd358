namespace Fireworks.Engine.Assets;

/// <summary>Builds the JSON paths that errors name: components[2].max_speed, children[0].position[1].</summary>
internal static class JsonPath
{
    public static string Field(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    public static string Index(string path, int index) => $"{path}[{index}]";
}
