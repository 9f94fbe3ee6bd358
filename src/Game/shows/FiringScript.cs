using System.Globalization;
using System.Numerics;
using System.Text;
using Fireworks.Engine.Assets;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// A cue of a firing script: light the effect at <see cref="Time"/> seconds, standing at
/// <see cref="Position"/> turned by <see cref="Rotation"/> (Euler angles in degrees, as show files
/// keep them); it first breaks <see cref="Rise"/> seconds after that and glows for
/// <see cref="Duration"/> seconds from its break.
/// </summary>
public sealed record FiringCue(double Time, Vector3 Position, string Effect, Vector3 Rotation, float Rise, float Duration);

/// <summary>A firing script read into a show (its fireworks and cues), and what could not be read, one located line each.</summary>
public sealed record FiringScriptRead(Show Show, IReadOnlyList<string> Problems);

/// <summary>
/// Firing scripts: a show as a plain CSV file, one cue a row, as show designers trade them. The
/// first row names the columns: <c>time,x,y,z,effect,angle,rise,duration</c> — the time the effect
/// is lit (seconds from the show's start), where it stands (metres), the catalogue's name of the
/// effect, how far it leans from upright (degrees towards +x, the audience's right at the front of
/// the site; or the whole rotation as three numbers "x y z"), and, written for the reader only,
/// its rise (lighting to first break) and its duration (first break to its last spark), both in
/// seconds. Reading takes the columns by name, in any order; y, angle, rise and duration may be
/// left out (a firework then stands at its own height, upright), and other columns are passed over.
/// An effect is found by its name in the catalogue, whatever its case, or by its id; a row whose
/// effect the catalogue has no name for, or whose numbers make no sense, is left out with a line
/// that names the file and the row's line.
/// </summary>
public static class FiringScript
{
    public const string Header = "time,x,y,z,effect,angle,rise,duration";

    private static readonly string[] Required = { "time", "x", "z", "effect" };

    /// <summary>The script of <paramref name="show"/>: a row for each firework something lights (a cue or a fuse), at the moment it is lit, in time order.</summary>
    public static List<FiringCue> Of(Show show, Func<int, Pyrotechnics?> template, BreakTimes breaks, ulong worldSeed)
    {
        var lit = LightingTimes.Of(show);
        var copies = new Dictionary<int, int>();
        var rows = new List<(FiringCue cue, int index)>();
        for (int i = 0; i < show.Fireworks.Count; i++)
        {
            var f = show.Fireworks[i];
            int copy = copies.GetValueOrDefault(f.Id);
            copies[f.Id] = copy + 1;
            var t = template(f.Id);
            if (lit[i] is not { } at || t == null) continue;
            rows.Add((new FiringCue(at, f.Position, t.SceneObject.Name, f.Rotation, breaks.Of(t, worldSeed, copy), breaks.DurationOf(t, worldSeed)), i));
        }
        return rows.OrderBy(r => r.cue.Time).ThenBy(r => r.index).Select(r => r.cue).ToList();
    }

    public static string Write(IEnumerable<FiringCue> cues)
    {
        var s = new StringBuilder(Header).Append('\n');
        foreach (var c in cues)
            s.Append(Number(c.Time, 3)).Append(',').Append(Number(c.Position.X, 3)).Append(',').Append(Number(c.Position.Y, 3)).Append(',')
                .Append(Number(c.Position.Z, 3)).Append(',').Append(Field(c.Effect)).Append(',').Append(Angle(c.Rotation)).Append(',')
                .Append(Number(c.Rise, 3)).Append(',').Append(Number(c.Duration, 2)).Append('\n');
        return s.ToString();
    }

    /// <summary>
    /// Reads a script (<paramref name="display"/> names it in messages) into a show of its fireworks,
    /// each lit by its own cue, from <paramref name="catalogue"/>'s fireworks; the rest of the show
    /// (venue, night, music) is left for the caller to set.
    /// </summary>
    public static FiringScriptRead Read(string display, string text, IReadOnlyList<Pyrotechnics> catalogue)
    {
        var problems = new List<string>();
        var show = new Show { Night = true };
        var rows = Rows(text);
        if (rows.Count == 0)
        {
            problems.Add($"{display}: no rows; expected a first row naming the columns ({Header})");
            return new FiringScriptRead(show, problems);
        }
        var (headerLine, header) = rows[0];
        var column = new Dictionary<string, int>();
        for (int i = 0; i < header.Count; i++) column.TryAdd(header[i].Trim().ToLowerInvariant(), i);
        var missing = Required.Where(n => !column.ContainsKey(n)).ToList();
        if (missing.Count > 0)
        {
            problems.Add($"{display}:{headerLine}: expected a first row naming the columns ({Header}); it lacks {string.Join(", ", missing)}");
            return new FiringScriptRead(show, problems);
        }
        var names = new Dictionary<string, Pyrotechnics>(StringComparer.OrdinalIgnoreCase);
        foreach (var t in catalogue) names.TryAdd(Simple(t.SceneObject.Name), t);
        foreach (var (line, fields) in rows.Skip(1))
        {
            string Get(string name) => column.TryGetValue(name, out int i) && i < fields.Count ? fields[i].Trim() : "";
            void Problem(string message) => problems.Add($"{display}:{line}: {message}; the row is left out");
            string effect = Get("effect");
            var firework = Find(effect, names, catalogue);
            if (firework == null)
            {
                Problem(effect.Length == 0 ? "effect: missing" : $"effect \"{effect}\": no firework of that name in the catalogue{NameSuggestion.Hint(Simple(effect), catalogue.Select(t => t.SceneObject.Name))}");
                continue;
            }
            if (Seconds(Get("time")) is not { } time) { Problem($"time: expected seconds from 0 to {ShowReader.MaxCueSeconds:0}, got \"{Get("time")}\""); continue; }
            if (Metres(Get("x")) is not { } x) { Problem($"x: expected metres within {ShowReader.FieldRadius:0} of the launch site, got \"{Get("x")}\""); continue; }
            if (Metres(Get("z")) is not { } z) { Problem($"z: expected metres within {ShowReader.FieldRadius:0} of the launch site, got \"{Get("z")}\""); continue; }
            float y = firework.Height;
            if (Get("y").Length > 0)
            {
                if (Metres(Get("y")) is not { } given) { Problem($"y: expected metres, got \"{Get("y")}\""); continue; }
                y = given;
            }
            if (new Vector2(x, z).Length() > ShowReader.FieldRadius) { Problem($"x, z: expected a place within {ShowReader.FieldRadius:0} m of the launch site, got {x:0.###}, {z:0.###}"); continue; }
            if (Rotation(Get("angle")) is not { } rotation) { Problem($"angle: expected degrees from upright (or three numbers \"x y z\"), got \"{Get("angle")}\""); continue; }
            show.Timeline.Add(new ShowCue((float)time, show.Fireworks.Count));
            show.Fireworks.Add(new ShowFirework(firework.Id, new Vector3(x, y, z), rotation));
        }
        return new FiringScriptRead(show, problems);
    }

    private static Pyrotechnics? Find(string effect, Dictionary<string, Pyrotechnics> names, IReadOnlyList<Pyrotechnics> catalogue)
    {
        if (names.TryGetValue(Simple(effect), out var named)) return named;
        return int.TryParse(effect, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? catalogue.FirstOrDefault(t => t.Id == id) : null;
    }

    /// <summary>A name without its case or runs of spaces, as names are matched.</summary>
    private static string Simple(string name) => string.Join(' ', name.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The rows of a CSV text with the line each starts on: fields split at commas, a field in double quotes may hold commas, line breaks and doubled quotes; blank lines are passed over.</summary>
    private static List<(int line, List<string> fields)> Rows(string text)
    {
        var rows = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        bool quoted = false, any = false;
        int line = 1, start = 1;
        void EndRow()
        {
            fields.Add(field.ToString());
            field.Clear();
            bool blank = fields.Count == 1 && fields[0].Trim().Length == 0;
            if (!blank) rows.Add((start, new List<string>(fields)));
            fields.Clear();
            any = false;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else
                {
                    if (c == '\n') line++;
                    field.Append(c);
                }
                continue;
            }
            if (!any) start = line;
            any = true;
            switch (c)
            {
                case '"': quoted = true; break;
                case ',': fields.Add(field.ToString()); field.Clear(); break;
                case '\r': break;
                case '\n': EndRow(); line++; break;
                default: field.Append(c); break;
            }
        }
        if (any || field.Length > 0) EndRow();
        return rows;
    }

    private static double? Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= ShowReader.MaxCueSeconds ? s : null;

    private static float? Metres(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && float.IsFinite(m) && Math.Abs(m) <= ShowReader.FieldRadius ? m : null;

    /// <summary>One number: a lean from upright towards +x; three: the rotation as show files keep it; nothing: upright.</summary>
    private static Vector3? Rotation(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i])) return null;
        return numbers.Length switch
        {
            0 => Vector3.Zero,
            1 when Math.Abs(numbers[0]) <= 90 => new Vector3(0, 0, -numbers[0]),
            3 => new Vector3(numbers[0], numbers[1], numbers[2]),
            _ => null,
        };
    }

    /// <summary>A lean towards +x when the rotation is one (a roll alone), else the three angles.</summary>
    private static string Angle(Vector3 rotation)
    {
        static double Signed(float degrees)
        {
            double a = degrees % 360.0;
            return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
        }
        double x = Signed(rotation.X), y = Signed(rotation.Y), z = Signed(rotation.Z);
        if (Math.Abs(x) < 0.005 && Math.Abs(y) < 0.005 && Math.Abs(z) <= 90) return Number(-z, 2);
        return $"{Number(x, 2)} {Number(y, 2)} {Number(z, 2)}";
    }

    private static string Field(string text) =>
        text.IndexOfAny(new[] { ',', '"', '\n', '\r' }) >= 0 || text != text.Trim() ? $"\"{text.Replace("\"", "\"\"")}\"" : text;

    private static string Number(double value, int digits)
    {
        double rounded = Math.Round(value, digits);
        if (rounded == 0) rounded = 0;
        return rounded.ToString(digits == 3 ? "0.###" : "0.##", CultureInfo.InvariantCulture);
    }
}
