namespace Fireworks.Game.Designs;

/// <summary>
/// How each star colour burns, taken from the built-in stars of that colour: the two ends of the
/// stars' start colour (each star a blend between them), the tint a star fades through at the end
/// of its life, the flash its break throws on the scene, and the paper of a tube that holds it.
/// </summary>
public sealed record StarLook(string Name, string From, string To, float[] Fade, string Flash, string Tube)
{
    /// <summary>The colour between the two ends, brightened so its strongest channel glows at <paramref name="glow"/>: a star of it in a colour change.</summary>
    public float[] Glowing(float glow)
    {
        float Channel(int at) => (Convert.ToInt32(From.Substring(at, 2), 16) + Convert.ToInt32(To.Substring(at, 2), 16)) / 510f;
        float r = Channel(1), g = Channel(3), bl = Channel(5);
        float most = MathF.Max(r, MathF.Max(g, bl));
        float k = most <= 0f ? 0f : glow / most;
        return new[] { r * k, g * k, bl * k };
    }
}

public static class Palette
{
    private static readonly Dictionary<StarColour, StarLook> Looks = new()
    {
        [StarColour.Red] = new("Red", "#FF2A3A", "#FF7080", new[] { 0.8f, 0.2f, 0.15f }, "#FF4060", "@materials/tube_red"),
        [StarColour.Orange] = new("Orange", "#FF6A20", "#FFA050", new[] { 0.8f, 0.35f, 0.1f }, "#FF8040", "@materials/tube_red"),
        [StarColour.Gold] = new("Gold", "#FFB040", "#FFD890", new[] { 0.7f, 0.3f, 0.05f }, "#FFC060", "@materials/tube_gold"),
        [StarColour.Yellow] = new("Yellow", "#FFE040", "#FFF4A0", new[] { 0.8f, 0.7f, 0.2f }, "#FFE870", "@materials/tube_gold"),
        [StarColour.Green] = new("Green", "#30FF70", "#90FFB0", new[] { 0.3f, 0.9f, 0.4f }, "#50FF80", "@materials/tube_silver"),
        [StarColour.Aqua] = new("Aqua", "#30E8FF", "#A0F4FF", new[] { 0.2f, 0.75f, 0.9f }, "#60E8FF", "@materials/tube_blue"),
        [StarColour.Blue] = new("Blue", "#3070FF", "#70B0FF", new[] { 0.2f, 0.4f, 0.9f }, "#5080FF", "@materials/tube_blue"),
        [StarColour.Violet] = new("Violet", "#B040FF", "#E070FF", new[] { 0.7f, 0.3f, 0.8f }, "#C060FF", "@materials/tube_blue"),
        [StarColour.Pink] = new("Pink", "#FF3C9A", "#FF80C0", new[] { 0.9f, 0.3f, 0.5f }, "#FF50A0", "@materials/tube_red"),
        [StarColour.Silver] = new("Silver", "#E4ECFF", "#FFFFFF", new[] { 0.9f, 0.9f, 1f }, "#F0F4FF", "@materials/tube_silver"),
    };

    public static StarLook Of(StarColour colour) => Looks[colour];
}
