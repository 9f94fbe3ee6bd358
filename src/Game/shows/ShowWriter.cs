using System.Globalization;
using System.Numerics;
using System.Text;

namespace Fireworks.Game.Shows;

/// <summary>
/// Writes a show file: one firework, link or cue a line, numbers to a millimetre or a hundredth
/// of a degree, angles in [0, 360), so that a show saved, opened and saved again is the same file.
/// </summary>
public static class ShowWriter
{
    /// <param name="folder">The folder the show file goes into: the music's path is written from there.</param>
    public static string Write(Show show, string? folder = null)
    {
        var s = new StringBuilder();
        s.Append("{\n");
        s.Append($"  \"format\": \"{Show.Format}\",\n");
        s.Append($"  \"version\": {Show.Version},\n");
        s.Append($"  \"night\": {(show.Night ? "true" : "false")},\n");
        if (show.Venue is { } venue) s.Append($"  \"venue\": {Text(venue)},\n");
        if (show.Seat is { } seat) s.Append($"  \"seat\": {Text(seat)},\n");
        if (show.Camera is { } camera)
            s.Append($"  \"camera\": {{\"mode\": \"{camera.Mode}\", \"position\": {Vector(camera.Position, 3)}, \"rotation\": {Angles(camera.Rotation)}}},\n");
        if (show.Music is { } music)
            s.Append($"  \"music\": {{\"track\": {Text(Relative(music, folder))}}},\n");
        List("fireworks", show.Fireworks, f => $"{{\"id\": {f.Id}, \"position\": {Vector(f.Position, 3)}, \"rotation\": {Angles(f.Rotation)}}}", s);
        s.Append(",\n");
        List("links", show.Links, l => l.BurnSeconds is { } burn
            ? $"{{\"from\": {l.From}, \"to\": {l.To}, \"burn\": {Number(burn, 3)}}}"
            : $"{{\"from\": {l.From}, \"to\": {l.To}}}", s);
        s.Append(",\n");
        List("timeline", show.Timeline, c => $"{{\"at\": {Number(c.At, 3)}, \"light\": {c.Firework}}}", s);
        s.Append("\n}\n");
        return s.ToString();
    }

    private static string Text(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>The music file from the show's folder, with forward slashes, so the show and its music move together.</summary>
    private static string Relative(string music, string? folder)
    {
        if (folder is null || !Path.IsPathRooted(music)) return music.Replace('\\', '/');
        return Path.GetRelativePath(folder, music).Replace('\\', '/');
    }

    private static void List<T>(string key, List<T> items, Func<T, string> line, StringBuilder s)
    {
        // An empty list stays on one line as []. Neither branch ends the line, because the caller
        // appends the comma or the closing brace.
        if (items.Count == 0)
        {
            s.Append($"  \"{key}\": []");
            return;
        }
        s.Append($"  \"{key}\": [\n");
        for (int i = 0; i < items.Count; i++)
            s.Append("    ").Append(line(items[i])).Append(i + 1 < items.Count ? ",\n" : "\n");
        s.Append("  ]");
    }

    private static string Vector(Vector3 v, int digits) => $"[{Number(v.X, digits)}, {Number(v.Y, digits)}, {Number(v.Z, digits)}]";

    private static string Angles(Vector3 v) => $"[{Angle(v.X)}, {Angle(v.Y)}, {Angle(v.Z)}]";

    private static string Angle(float degrees)
    {
        // Rounding comes before the range checks because it can reach 360 itself: 359.999 becomes
        // 360 and then 0. The remainder keeps the sign, so -90 stays -90 here and becomes 270
        // below.
        double a = Math.Round(degrees % 360.0, 2);
        if (a < 0) a += 360.0;
        if (a >= 360.0) a -= 360.0;
        return Number(a, 2);
    }

    private static string Number(double value, int digits)
    {
        double rounded = Math.Round(value, digits);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString(digits == 3 ? "0.###" : "0.##", CultureInfo.InvariantCulture);
    }
}
