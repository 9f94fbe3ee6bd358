/*
 * Turns the bytes of a show file into a Show and a list of located problems, so that one bad entry
 * does not cost the rest. Read parses the JSON, checks the top-level values, then takes the
 * fireworks before the links and the timeline, because those name fireworks by their index in the
 * file and need the map that ReadFireworks returns. The checking helpers report through one shared
 * callback and signal failure by null or by clearing a ref flag, so a single entry can give
 * several messages before it is dropped. A null Show comes back when the text does not parse or
 * its root is not an object. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Shows;

/// <summary>What reading a show file gave: the show (all of it that is good; none when the file is not a show at all) and one located message per problem.</summary>
public sealed record ShowReadResult(Show? Show, IReadOnlyList<AssetError> Problems);

/// <summary>
/// Reads a show file (JSON with comments and trailing commas). Whatever is wrong is reported with
/// the file, the JSON path and what was expected, and left out: a firework the catalogue lacks or
/// with bad values is left out with its fuses and cues, a bad fuse or cue alone, a bad camera
/// leaves the view as it is. The rest of the show opens.
/// </summary>
public static class ShowReader
{
    /// <summary>How far from the launch site a firework may stand (the ground reaches 600 m).</summary>
    public const float FieldRadius = 500f;

    /// <summary>The largest show file read: some 100,000 fireworks.</summary>
    public const long MaxBytes = 16 << 20;

    /// <summary>
    /// Upper ends for a fuse's burn and for a cue's time, both inclusive. A value above them is
    /// reported and its fuse or cue dropped, not clamped.
    /// </summary>
    public const float MaxBurnSeconds = 600f;
    public const float MaxCueSeconds = 3600f;

    /// <summary>
    /// Top-level names, matched with case. A new top-level value needs its name here as well as
    /// code to read it; otherwise it is reported as unknown even though it is read.
    /// </summary>
    private static readonly string[] Keys = { "format", "version", "night", "venue", "seat", "camera", "fireworks", "links", "timeline", "music" };

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <param name="file">How messages name the file.</param>
    /// <param name="isKnownId">Whether the catalogue has a firework with this id.</param>
    public static ShowReadResult Read(string file, byte[] bytes, Func<int, bool> isKnownId)
    {
        var problems = new List<AssetError>();
        // Passed on to the helpers as their problem callback, so messages gather in the order the
        // checks run.
        void Problem(string where, string message) => problems.Add(new AssetError(file, where, message));

        JsonDocument document;
        try
        {
            // Editors may start a UTF-8 file with a byte-order mark; the JSON reader does not take one.
            int start = bytes.AsSpan().StartsWith(RegularFile.Utf8Mark) ? RegularFile.Utf8Mark.Length : 0;
            // The document reads from this memory without copying it, so the bytes must stay
            // unchanged until the document is disposed.
            document = JsonDocument.Parse(bytes.AsMemory(start), Options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            Problem(where, "not valid JSON: " + JsonErrorText.Reason(e));
            return new ShowReadResult(null, problems);
        }
        // Elements cannot be read once the document is disposed. What goes into the show is
        // strings, numbers and vectors taken out of them, so the result outlives this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("", $"expected a show: an object with \"format\": \"{Show.Format}\", got {Describe(root)}");
                return new ShowReadResult(null, problems);
            }
            var show = new Show();
            // An unknown key here is only reported. Inside a camera, firework, fuse or cue it
            // makes OnlyKeys fail, and that entry is dropped.
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(Keys, property.Name) < 0)
                    Problem(property.Name, $"unknown key \"{property.Name}\"; a show has {string.Join(", ", Keys)}");

            // A missing or wrong format does not stop the reading: the caller gets the message
            // together with a show.
            if (!root.TryGetProperty("format", out var format)) Problem("format", $"missing; expected \"{Show.Format}\"");
            else if (format.ValueKind != JsonValueKind.String || format.GetString() != Show.Format)
                Problem("format", $"expected \"{Show.Format}\", got {Describe(format)}");

            // A bad version is reported in the same way and reading goes on, even for a newer one.
            // WholeNumber comes first so that the range tests have a number to compare.
            if (!root.TryGetProperty("version", out var version)) Problem("version", $"missing; expected {Show.Version}");
            else if (WholeNumber(version) is not { } v) Problem("version", $"expected a whole number, got {Describe(version)}");
            else if (v > Show.Version) Problem("version", $"the show was written by a newer game (version {v}); this game reads version {Show.Version}");
            else if (v < 1) Problem("version", $"expected 1 to {Show.Version}, got {v}");

            // Without the key, Night keeps the value a new Show starts with.
            if (root.TryGetProperty("night", out var night))
            {
                if (night.ValueKind is JsonValueKind.True or JsonValueKind.False) show.Night = night.GetBoolean();
                else Problem("night", $"expected true or false, got {Describe(night)}");
            }
            show.Venue = OptionalText(root, "venue", "a venue's scene, \"@scenes/venues/...\"", Problem);
            // Only the start of the path is tested, with case. A path that fails is cleared, so
            // the show carries no venue rather than a wrong one.
            if (show.Venue != null && !show.Venue.StartsWith("@scenes/", StringComparison.Ordinal))
            {
                Problem("venue", $"expected a venue's scene, \"@scenes/venues/...\", got \"{show.Venue}\"");
                show.Venue = null;
            }
            show.Seat = OptionalText(root, "seat", "a seat's name", Problem);
            if (root.TryGetProperty("camera", out var camera)) show.Camera = ReadCamera(camera, Problem);

            if (root.TryGetProperty("music", out var music)) show.Music = ReadMusic(music, Problem);

            // Must run before the next two calls, which turn file indexes into places in
            // show.Fireworks through this array.
            var opened = ReadFireworks(root, show, isKnownId, Problem);
            ReadLinks(root, show, opened, Problem);
            ReadTimeline(root, show, opened, Problem);
            return new ShowReadResult(show, problems);
        }
    }

    /// <summary>
    /// Null means absent or unusable, but only the second is reported. An empty string and a JSON
    /// null both count as unusable.
    /// </summary>
    private static string? OptionalText(JsonElement root, string key, string what, Action<string, string> problem)
    {
        if (!root.TryGetProperty(key, out var value)) return null;
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text) return text;
        problem(key, $"expected {what}, got {Describe(value)}");
        return null;
    }

    /// <summary>
    /// All or nothing: the checks go on after a failure so that one reading names every problem,
    /// and a view is built only if all of them passed.
    /// </summary>
    private static ShowView? ReadCamera(JsonElement camera, Action<string, string> problem)
    {
        if (camera.ValueKind != JsonValueKind.Object)
        {
            problem("camera", $"expected an object with mode, position and rotation, got {Describe(camera)}");
            return null;
        }
        bool ok = OnlyKeys(camera, "camera", problem, "mode", "position", "rotation");
        CameraMode mode = CameraMode.View;
        if (!camera.TryGetProperty("mode", out var m)) { problem("camera.mode", "missing; expected \"View\" or \"Object\""); ok = false; }
        else if (m.ValueKind == JsonValueKind.String && Enum.TryParse(m.GetString(), ignoreCase: false, out CameraMode parsed) && Enum.IsDefined(parsed)) mode = parsed;
        else { problem("camera.mode", $"expected \"View\" or \"Object\", got {Describe(m)}"); ok = false; }
        // float.MaxValue stands for no limit here: any three finite numbers that fit a float will
        // do.
        var position = RequiredVector(camera, "position", "camera", problem, float.MaxValue, ref ok);
        var rotation = RequiredVector(camera, "rotation", "camera", problem, float.MaxValue, ref ok);
        return ok ? new ShowView(mode, position, rotation) : null;
    }

    /// <summary>The music's path as the file gives it (relative to the show file's folder, or full).</summary>
    private static string? ReadMusic(JsonElement music, Action<string, string> problem)
    {
        const string Expected = "an object with track: the music file's path, from the show file's folder";
        // Stops at the first problem, unlike the camera. An unknown key beside track is enough to
        // drop the music. Whether the track exists is not looked at here.
        if (music.ValueKind != JsonValueKind.Object) { problem("music", $"expected {Expected}, got {Describe(music)}"); return null; }
        if (!OnlyKeys(music, "music", problem, "track")) return null;
        if (!music.TryGetProperty("track", out var track)) { problem("music.track", "missing; expected the music file's path, from the show file's folder"); return null; }
        if (track.ValueKind == JsonValueKind.String && track.GetString() is { Length: > 0 } path) return path;
        problem("music.track", $"expected the music file's path (WAV, OGG or MP3), got {Describe(track)}");
        return null;
    }

    /// <summary>Reads the fireworks; returns, for each index in the file, its index among the opened ones (-1 when left out).</summary>
    private static int[] ReadFireworks(JsonElement root, Show show, Func<int, bool> isKnownId, Action<string, string> problem)
    {
        // Starts with every firework left out; those that read well get their place below. With
        // three in the file and the middle one bad the map ends as 0, -1, 1, so a fuse from 0 to 2
        // is stored as 0 to 1. A list that is missing or not an array gives an empty map.
        var opened = root.TryGetProperty("fireworks", out var list) && list.ValueKind == JsonValueKind.Array
            ? Enumerable.Repeat(-1, list.GetArrayLength()).ToArray()
            : Array.Empty<int>();
        EachObject(root, "fireworks", "a list of fireworks", "a firework: an object with id, position and rotation", problem, (item, at, i) =>
        {
            if (ReadFirework(item, at, isKnownId, problem) is not { } firework) return;
            // Taken before the Add, so the count is the index the firework is about to get.
            opened[i] = show.Fireworks.Count;
            show.Fireworks.Add(firework);
        });
        return opened;
    }

    /// <summary>
    /// Goes through every field even after a failure, to report them together. The catalogue is
    /// asked only about an id that is a whole number.
    /// </summary>
    private static ShowFirework? ReadFirework(JsonElement item, string at, Func<int, bool> isKnownId, Action<string, string> problem)
    {
        const string LeftOut = "; the firework is left out with its fuses";
        bool ok = OnlyKeys(item, at, problem, "id", "position", "rotation");
        int id = 0;
        if (!item.TryGetProperty("id", out var idValue)) { problem($"{at}.id", "missing; expected the catalogue id of a firework" + LeftOut); ok = false; }
        else if (WholeNumber(idValue) is not { } n) { problem($"{at}.id", $"expected a whole number (a catalogue id), got {Describe(idValue)}" + LeftOut); ok = false; }
        else if (!isKnownId(n)) { problem($"{at}.id", $"no firework with id {n} in the catalogue" + LeftOut); ok = false; }
        else id = n;
        var position = RequiredVector(item, "position", at, problem, FieldRadius, ref ok);
        var rotation = Vector3.Zero;
        // Rotation may be left out and is then zero, but one that is present and malformed drops
        // the firework.
        if (item.TryGetProperty("rotation", out var r))
        {
            if (Vector(r) is { } v) rotation = v;
            else { problem($"{at}.rotation", $"expected three angles in degrees [x, y, z], got {Describe(r)}"); ok = false; }
        }
        return ok ? new ShowFirework(id, position, rotation) : null;
    }

    private static void ReadLinks(JsonElement root, Show show, int[] opened, Action<string, string> problem) =>
        EachObject(root, "links", "a list of fuses", "a fuse: an object with from, to and burn", problem, (item, at, _) =>
        {
            // The flag gathers the result of every check. It has to be tested before from and to
            // index the map, since a failed FireworkIndex returns -1.
            bool ok = OnlyKeys(item, at, problem, "from", "to", "burn");
            int from = FireworkIndex(item, "from", at, opened, problem, ref ok);
            int to = FireworkIndex(item, "to", at, opened, problem, ref ok);
            // Stays null when the file gives no burn, which keeps that apart from a burn of 0.
            float? burn = null;
            if (item.TryGetProperty("burn", out var b))
            {
                if (Seconds(b, MaxBurnSeconds) is { } s) burn = s;
                else { problem($"{at}.burn", $"expected seconds from 0 to {MaxBurnSeconds:0}, got {Describe(b)}"); ok = false; }
            }
            // Tested only while all is well: two bad indexes are both -1 and would otherwise be
            // reported as a fuse to itself too.
            if (ok && from == to) { problem($"{at}.to", "a fuse cannot run from a firework to itself"); ok = false; }
            // A fuse to a firework that was left out goes with it; that firework's message says so.
            if (ok && opened[from] >= 0 && opened[to] >= 0) show.Links.Add(new ShowLink(opened[from], opened[to], burn));
        });

    private static void ReadTimeline(JsonElement root, Show show, int[] opened, Action<string, string> problem) =>
        EachObject(root, "timeline", "a list of cues", "a cue: an object with at (seconds) and light (a firework's index)", problem, (item, at, _) =>
        {
            bool ok = OnlyKeys(item, at, problem, "at", "light");
            float seconds = 0f;
            if (!item.TryGetProperty("at", out var a)) { problem($"{at}.at", "missing; expected the seconds after the show opens"); ok = false; }
            else if (Seconds(a, MaxCueSeconds) is { } s) seconds = s;
            else { problem($"{at}.at", $"expected seconds from 0 to {MaxCueSeconds:0}, got {Describe(a)}"); ok = false; }
            int firework = FireworkIndex(item, "light", at, opened, problem, ref ok);
            // A cue for a firework that was left out is dropped without a message of its own. Cues
            // keep the order of the file; nothing here sorts them by time.
            if (ok && opened[firework] >= 0) show.Timeline.Add(new ShowCue(seconds, opened[firework]));
        });

    /// <summary>Hands each object of the list under <paramref name="key"/> to <paramref name="read"/> with its path and index; a list that is none, or items that are not objects, are reported.</summary>
    private static void EachObject(JsonElement root, string key, string list, string item, Action<string, string> problem, Action<JsonElement, string, int> read)
    {
        // A missing list is allowed and gives no message.
        if (!root.TryGetProperty(key, out var items)) return;
        if (items.ValueKind != JsonValueKind.Array)
        {
            problem(key, $"expected {list}, got {Describe(items)}");
            return;
        }
        int i = 0;
        foreach (var element in items.EnumerateArray())
        {
            string at = $"{key}[{i}]";
            if (element.ValueKind == JsonValueKind.Object) read(element, at, i);
            else problem(at, $"expected {item}, got {Describe(element)}");
            // Counts items that are not objects too, so paths such as links[3] and the indexes
            // handed on match the positions in the file.
            i++;
        }
    }

    /// <summary>
    /// Compared as a double before the cast, both ends included, so negative and oversized numbers
    /// give null.
    /// </summary>
    private static float? Seconds(JsonElement value, float max) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double s) && s >= 0 && s <= max ? (float)s : null;

    /// <summary>
    /// Returns an index into the file's list, not into show.Fireworks. It can be valid and still
    /// name a firework that was left out, so callers look it up in opened afterwards.
    /// </summary>
    private static int FireworkIndex(JsonElement item, string key, string at, int[] opened, Action<string, string> problem, ref bool ok)
    {
        string where = $"{at}.{key}";
        // The empty case has its own wording because the range would otherwise read "0 to -1".
        string expected = opened.Length == 0 ? "a firework's index, but the show has no fireworks" : $"a firework's index, 0 to {opened.Length - 1}";
        if (!item.TryGetProperty(key, out var value)) problem(where, $"missing; expected {expected}");
        else if (WholeNumber(value) is { } n && n >= 0 && n < opened.Length) return n;
        else problem(where, $"expected {expected}, got {Describe(value)}");
        ok = false;
        return -1;
    }

    /// <summary>
    /// The limit is inclusive and applies to the absolute value on each axis: with 500, [500, 0, 0]
    /// passes and [501, 0, 0] is reported. It also chooses the wording of the message.
    /// </summary>
    private static Vector3 RequiredVector(JsonElement item, string key, string at, Action<string, string> problem, float limit, ref bool ok)
    {
        string where = $"{at}.{key}";
        string expected = limit < float.MaxValue ? $"[x, y, z] in metres, within {limit:0} of the launch site" : "three numbers [x, y, z]";
        if (!item.TryGetProperty(key, out var value)) problem(where, $"missing; expected {expected}");
        else if (Vector(value) is { } v && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit) return v;
        else problem(where, $"expected {expected}, got {Describe(value)}");
        ok = false;
        return Vector3.Zero;
    }

    /// <summary>
    /// Reports every unknown key, not just the first. A known key given twice passes, and
    /// TryGetProperty then takes the last one.
    /// </summary>
    private static bool OnlyKeys(JsonElement item, string at, Action<string, string> problem, params string[] keys)
    {
        bool ok = true;
        foreach (var property in item.EnumerateObject())
        {
            if (Array.IndexOf(keys, property.Name) >= 0) continue;
            problem($"{at}.{property.Name}", $"unknown key \"{property.Name}\"; expected {string.Join(", ", keys)}");
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Null for anything but exactly three usable numbers; the length test also keeps the index
    /// below within the span.
    /// </summary>
    private static Vector3? Vector(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) return null;
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (var n in value.EnumerateArray())
        {
            // The last test keeps a double such as 1e39, finite but too large for a float, from
            // turning into infinity in the cast.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return null;
            xyz[i++] = (float)d;
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// Goes by value, not spelling: 3, 3.0 and 3e0 all give 3, while 3.5 gives null. The range is
    /// tested before the cast, which could not hold a larger number.
    /// </summary>
    private static int? WholeNumber(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue
            ? (int)d
            : null;

    /// <summary>A value as a message quotes it: strings and numbers as written, other kinds by name.</summary>
    private static string Describe(JsonElement value)
    {
        // Lists of up to four items are quoted whole, so a vector with one number too few or too
        // many shows what was written; longer ones give only their count.
        string text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => value.GetArrayLength() <= 4 ? value.GetRawText() : $"a list of {value.GetArrayLength()}",
            JsonValueKind.Null => "null",
            _ => value.GetRawText(),
        };
        // Cuts to 37 characters plus three dots, 40 in all; a text of exactly 40 is left whole.
        return text.Length > 40 ? text[..37] + "..." : text;
    }
}
