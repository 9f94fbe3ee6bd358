/*
 * Feeds small broken content files to the asset loader and compares its report with the expected
 * text, line by line. Cases builds the rows through its local function Case, while Hand, Kinds,
 * Tone and Damaged supply content that rows share. For each row the theory writes the files into a
 * new ContentFolder and calls CheckLines, which loads the folder and turns each error into one
 * line. A row passes only when the lines agree in text, number and order, so its files must hold
 * no mistake besides the expected ones.
 */
using System.Text;

namespace Fireworks.Engine.Tests.Assets;

/// <summary>Every kind of mistake an author can make in a data file, each with the exact lines `fireworks check` must print.</summary>
public class MalformedInputTests
{
    /// <summary>
    /// Starts with a comma because Kinds puts it right after the closing bracket of the components
    /// list. Arm has no components and Hand has a Marker and a Probe; the reference rows below rely
    /// on exactly that.
    /// </summary>
    private const string Hand = """, "children": [{"name": "Arm", "children": [{"name": "Hand", "components": [{"type": "Marker"}, {"type": "Probe"}]}]}]""";

    /// <summary>A template "t" with one AllKinds component holding <paramref name="fields"/>, and an Arm/Hand child.</summary>
    private static string Kinds(string fields) => $$"""{"components": [{"type": "AllKinds", {{fields}}}]{{Hand}}}""";

    /// <summary>
    /// Serves as the near name to suggest in the missing-asset row and as the second file in the
    /// two-files row. It must load without errors, or those rows would get an extra line.
    /// </summary>
    private static readonly byte[] Tone = TestMedia.Wav16(0, 100, -100);

    /// <summary>
    /// Each row holds name, files and expected lines, in the parameter order of
    /// EachMistakeGivesItsMessage.
    /// </summary>
    public static TheoryData<string, (string path, byte[] bytes)[], string[]> Cases()
    {
        var data = new TheoryData<string, (string, byte[])[], string[]>();
        // Takes the expected lines before the files because a params list must come last, then
        // adds them in the row's own order. Content is either a byte array, stored as it is, or a
        // string, encoded as UTF-8; another type would fail the cast.
        void Case(string name, string[] expected, params (string path, object content)[] files) =>
            data.Add(name, files.Select(f => (f.path, f.content as byte[] ?? Encoding.UTF8.GetBytes((string)f.content))).ToArray(), expected);
        // The "assets" prefix is ContentFolder's default display name, not part of the path on
        // disk, so rows write "templates/t.json" and expect this longer form.
        const string T = "assets/templates/t.json";

        // Syntax and shape
        Case("syntax error", new[] { $"{T}: line 2, column 15: ',' is an invalid start of a property name. Expected a '\"'" },
            ("templates/t.json", "{\n  \"name\": \"a\",,\n}"));
        // The text has 13 characters, so column 14 is one past its end. The space before the
        // closing quotes keeps the JSON quote apart from the raw string's delimiter, and it counts
        // as a column.
        Case("cut short", new[] { $"{T}: line 1, column 14: the file ends inside an object or a list (a '}}' or ']' is missing)" },
            ("templates/t.json", """{"name": "a" """));
        // Written as bytes because encoding a string would give valid UTF-8. The byte 0xFF cannot
        // occur in UTF-8 and is the eleventh byte, hence column 11.
        Case("not UTF-8", new[] { $"{T}: line 1, column 11: the file is not UTF-8 text" },
            ("templates/t.json", new byte[] { (byte)'{', (byte)'"', (byte)'n', (byte)'a', (byte)'m', (byte)'e', (byte)'"', (byte)':', (byte)' ', (byte)'"', 0xFF, (byte)'"', (byte)'}' }));
        // Doubled braces in these interpolated strings print as single ones.
        Case("root is not an object", new[] { $"{T}: expected a scene object {{\"name\": ..., \"components\": [...]}}, got an array of 1 value" },
            ("templates/t.json", "[1]"));
        Case("unknown object key", new[] { $"{T}: nmae: unknown key \"nmae\" (did you mean \"name\"?)" },
            ("templates/t.json", """{"nmae": "x"}"""));
        // Both values are valid strings, so the repeated key is the only mistake.
        Case("key given twice", new[] { $"{T}: name: \"name\" is given twice" },
            ("templates/t.json", """{"name": "a", "name": "b"}"""));
        // The raw string leaves the backslash escape as plain ASCII in the file, so the half pair
        // appears only when the JSON is decoded. A real lone surrogate in the C# string would be
        // replaced during UTF-8 encoding and never reach the loader.
        Case("key with half a surrogate pair", new[] { $"{T}: children[0]: a key holds half of a UTF-16 surrogate pair (a \\ud800-\\udfff escape without its other half)" },
            ("templates/t.json", """{"children": [{"t\ud800ag": "Exp"}]}"""));
        // References use '/' between object names and ':' before a component type, as in
        // "#Arm/Hand:Probe", so a name holding either could not be told from a longer path.
        Case("name with a slash", new[] { $"{T}: children[0].name: a name must not be empty nor contain '/' or ':', got \"a/b\"" },
            ("templates/t.json", """{"children": [{"name": "a/b"}]}"""));
        Case("scale of the wrong shape", new[] { $"{T}: scale: expected [x, y, z] or a number, got \"big\"" },
            ("templates/t.json", """{"scale": "big"}"""));
        // An array without elements is described as "an empty array", whereas the root row above
        // counts its values.
        Case("scene without objects", new[] { "assets/scenes/s.json: expected a scene {\"objects\": [...]}, got an empty array" },
            ("scenes/s.json", "[]"));

        // Component types
        Case("unknown component type, near a known one", new[] { $"{T}: components[0].type: unknown component type \"AllKind\" (did you mean \"AllKinds\"?)" },
            ("templates/t.json", """{"components": [{"type": "AllKind"}]}"""));
        // No known type is close to this name, so the message ends without a suggestion.
        Case("unknown component type", new[] { $"{T}: components[0].type: unknown component type \"Zzzzzzzz\"" },
            ("templates/t.json", """{"components": [{"type": "Zzzzzzzz"}]}"""));
        // The path ends in ".type" although the file has no such key: it points to where the key
        // belongs.
        Case("component without type", new[] { $"{T}: components[0].type: a component needs \"type\": the name of its class" },
            ("templates/t.json", """{"components": [{"count": 1}]}"""));
        // Left.Twin and Right.Twin share their short name. The message writes the nested classes
        // with dots, not with the '+' that .NET reflection puts between an outer and a nested
        // class.
        Case("ambiguous component type", new[] { $"{T}: components[0].type: component type \"Twin\" is ambiguous; write one of Fireworks.Engine.Tests.Assets.Left.Twin, Fireworks.Engine.Tests.Assets.Right.Twin" },
            ("templates/t.json", """{"components": [{"type": "Twin"}]}"""));

        // Names older than the code: files use the data names alone, and a C# name is refused with the data name
        Case("component type by its C# name", new[] { $"{T}: components[0].type: unknown component type \"Renamed\"; files call it \"fitilish\"" },
            ("templates/t.json", """{"components": [{"type": "Renamed"}]}"""));
        // The namespace stays and only the last part changes to the data name.
        Case("component type by its C# full name", new[] { $"{T}: components[0].type: unknown component type \"Fireworks.Engine.Tests.Assets.Renamed\"; files call it \"Fireworks.Engine.Tests.Assets.fitilish\"" },
            ("templates/t.json", """{"components": [{"type": "Fireworks.Engine.Tests.Assets.Renamed"}]}"""));
        // The message also calls the component by its data name, fitilish, rather than Renamed.
        Case("field by its C# name", new[] { $"{T}: components[0].Sparks: unknown field \"Sparks\" on fitilish; files call it \"iskr\"" },
            ("templates/t.json", """{"components": [{"type": "fitilish", "Sparks": 1}]}"""));
        // The list gives "iskr" for Sparks, which has a data name, and "plain" under its C# name,
        // because that field has none.
        Case("unknown field of a renamed component", new[] { $"{T}: components[0].zzzzzz: unknown field \"zzzzzz\" on fitilish; its fields are iskr, plain" },
            ("templates/t.json", """{"components": [{"type": "fitilish", "zzzzzz": 1}]}"""));
        Case("field near a data name", new[] { $"{T}: components[0].isk: unknown field \"isk\" on fitilish (did you mean \"iskr\"?)" },
            ("templates/t.json", """{"components": [{"type": "fitilish", "isk": 1}]}"""));
        // "#:fitilish" has an empty path, which means the template's root object. The target
        // stands later in the same components list than the click that names it, and is still
        // found.
        Case("click call by the C# method name", new[] { $"{T}: components[0].click[0].method: fitilish has no public method \"Light\" without parameters; files call it \"Zazhech\"" },
            ("templates/t.json", """{"components": [{"type": "AllKinds", "click": [{"target": "#:fitilish", "method": "Light"}]}, {"type": "fitilish"}]}"""));
        // Arm has no fitilish either, but the report is about the type: a named type that cannot
        // fit the field is refused before the object is searched.
        Case("reference to a missing renamed component", new[] { $"{T}: components[0].marker: \"#Arm:fitilish\" names a fitilish, but the field holds a Marker" },
            ("templates/t.json", Kinds("\"marker\": \"#Arm:fitilish\"")));

        // Fields and values; every error of the file is listed
        Case("all errors of a file", new[]
            {
                $"{T}: components[0].type: unknown component type \"Rockt\"",
                $"{T}: components[2].max_speed: expected a number, got \"fast\"",
                $"{T}: components[2].max_sped: unknown field \"max_sped\" on AllKinds (did you mean \"max_speed\"?)",
                $"{T}: components[2].flag: expected true or false, got \"yes\"",
            },
            ("templates/t.json", """{"components": [{"type": "Rockt"}, {"type": "Marker"}, {"type": "AllKinds", "max_speed": "fast", "max_sped": 1, "flag": "yes"}]}"""));
        // Marker's only public field is fired, so adding a field there changes this line.
        Case("unknown field, none near", new[] { $"{T}: components[0].zzzzzz: unknown field \"zzzzzz\" on Marker; its fields are fired" },
            ("templates/t.json", """{"components": [{"type": "Marker", "zzzzzz": 1}]}"""));
        // The list stops after eight names and ends in "...", so renaming one of these AudioSource
        // fields breaks the row.
        Case("enabled on a component that is not a behaviour", new[] { $"{T}: components[0].enabled: unknown field \"enabled\" on AudioSource; its fields are Clip, Volume, Pitch, SpatialBlend, MinDistance, MaxDistance, Loop, PlayOnCreate, ..." },
            ("templates/t.json", """{"components": [{"type": "AudioSource", "enabled": false}]}"""));
        Case("field of a type data cannot set", new[] { $"{T}: components[0].callback: field \"callback\" of AllKinds has type Action, which a data file cannot set" },
            ("templates/t.json", Kinds("\"callback\": 1")));
        // A fraction is refused, not rounded or cut to 1.
        Case("whole number given a fraction", new[] { $"{T}: components[0].count: expected a whole number from -2147483648 to 2147483647, got 1.5" },
            ("templates/t.json", Kinds("\"count\": 1.5")));
        // The limits are those of int, and the value is echoed as the file writes it, not expanded
        // to its digits.
        Case("whole number too large", new[] { $"{T}: components[0].count: expected a whole number from -2147483648 to 2147483647, got 1e20" },
            ("templates/t.json", Kinds("\"count\": 1e20")));
        // 256 is the first value past the byte range, so it would wrap to 0 if it were cast
        // unchecked.
        Case("byte out of range", new[] { $"{T}: components[0].small: expected a whole number from 0 to 255, got 256" },
            ("templates/t.json", Kinds("\"small\": 256")));
        // 1e40 fits a double but not a float, where a plain conversion would give infinity.
        Case("float out of range", new[] { $"{T}: components[0].max_speed: expected a number from -3.4028235E+38 to 3.4028235E+38, got 1e40" },
            ("templates/t.json", Kinds("\"max_speed\": 1e40")));
        Case("text for a string given a number", new[] { $"{T}: components[0].label: expected a string, got 5" },
            ("templates/t.json", Kinds("\"label\": 5")));
        // Enum names are matched with their case: "wild" is refused although Wild exists.
        Case("unknown enum name", new[] { $"{T}: components[0].mood: unknown Mood \"wild\"; expected one of Calm, Wild" },
            ("templates/t.json", Kinds("\"mood\": \"wild\"")));
        // 1 is the underlying value of Wild, yet only names are accepted.
        Case("enum given a number", new[] { $"{T}: components[0].mood: expected one of Calm, Wild, got 1" },
            ("templates/t.json", Kinds("\"mood\": 1")));
        Case("vector of the wrong length", new[] { $"{T}: components[0].v3: expected [x, y, z], got an array of 2 values" },
            ("templates/t.json", Kinds("\"v3\": [1, 2]")));
        // The index in the path counts from 0, so v3[1] is the y value.
        Case("vector with a bad element", new[] { $"{T}: components[0].v3[1]: expected a number, got \"a\"" },
            ("templates/t.json", Kinds("\"v3\": [1, \"a\", 3]")));
        // Five digits fit neither form, which need six or eight.
        Case("bad hex colour", new[] { $"{T}: components[0].hexColor: \"#12345\" is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"" },
            ("templates/t.json", Kinds("\"hexColor\": \"#12345\"")));
        // The first index picks the gradient key and the second its time, so fade[0][0] is the 2
        // in the file.
        Case("gradient time outside 0..1", new[] { $"{T}: components[0].fade[0][0]: expected a time from 0 to 1, got 2" },
            ("templates/t.json", Kinds("\"fade\": [[2, \"#FFFFFF\"]]")));
        Case("curve without keys", new[] { $"{T}: components[0].curve: a curve needs at least one key" },
            ("templates/t.json", Kinds("\"curve\": []")));
        // Each key is valid alone; together they leave open which form is meant, so the whole
        // object is refused.
        Case("particle colour of two forms", new[] { $"{T}: components[0].single: expected a colour, {{\"color\": c}}, {{\"between\": [c1, c2]}} or {{\"gradient\": g}}, got an object" },
            ("templates/t.json", Kinds("\"single\": {\"color\": \"#FFFFFF\", \"between\": [\"#000000\", \"#FFFFFF\"]}")));
        Case("list with a bad element", new[] { $"{T}: components[0].ints[1]: expected a whole number from -2147483648 to 2147483647, got \"x\"" },
            ("templates/t.json", Kinds("\"ints\": [1, \"x\"]")));
        Case("settings given a number", new[] { $"{T}: components[0].settings: expected an object with the fields of SparkSettings, got 3" },
            ("templates/t.json", Kinds("\"settings\": 3")));
        // The path follows the nesting from settings to look, and the suggestion comes from
        // SparkLook's fields, not from those of AllKinds.
        Case("unknown field of nested settings", new[] { $"{T}: components[0].settings.look.tnt: unknown field \"tnt\" on SparkLook (did you mean \"tint\"?)" },
            ("templates/t.json", Kinds("\"settings\": {\"look\": {\"tnt\": \"#FFFFFF\"}}")));

        // References
        Case("missing asset", new[] { $"{T}: components[0].clip: no asset \"@sounds/tone_1\" (did you mean \"@sounds/tone\"?)" },
            ("templates/t.json", Kinds("\"clip\": \"@sounds/tone_1\"")), ("sounds/tone.wav", Tone));
        // No grain texture is written here: the folder in the reference is checked against the
        // field's type before the asset is looked up.
        Case("asset of the wrong kind", new[] { $"{T}: components[0].clip: expected a reference \"@sounds/...\", got \"@textures/grain\"" },
            ("templates/t.json", Kinds("\"clip\": \"@textures/grain\"")));
        Case("unknown mesh", new[] { $"{T}: components[0].mesh: no mesh \"@meshes/torus\"; the meshes are @meshes/box, @meshes/cylinder, @meshes/cone, @meshes/sphere, @meshes/plane, @meshes/quad" },
            ("templates/t.json", Kinds("\"mesh\": \"@meshes/torus\"")));
        Case("object reference of the wrong form", new[] { $"{T}: components[0].child: expected a reference \"#Path/To/Object\" or \"@templates/...\", got 5" },
            ("templates/t.json", Kinds("\"child\": 5")));
        Case("missing object path", new[] { $"{T}: components[0].child: no object \"#Arm/Hnd\" in this file (did you mean \"#Arm/Hand\"?)" },
            ("templates/t.json", Kinds("\"child\": \"#Arm/Hnd\"")));
        // Arm exists, so the path resolves and only the search for a component fails.
        Case("component missing on the object", new[] { $"{T}: components[0].marker: object \"#Arm\" has no Marker" },
            ("templates/t.json", Kinds("\"marker\": \"#Arm\"")));
        // Hand does hold a Marker, but a type written after ':' is taken at its word and not
        // replaced by one that fits.
        Case("named component of another type", new[] { $"{T}: components[0].marker: \"#Arm/Hand:Probe\" names a Probe, but the field holds a Marker" },
            ("templates/t.json", Kinds("\"marker\": \"#Arm/Hand:Probe\"")));
        Case("transform reference naming a component", new[] { $"{T}: components[0].childTransform: \"#Arm:Marker\": a Transform reference names no component; drop the \":Marker\"" },
            ("templates/t.json", Kinds("\"childTransform\": \"#Arm:Marker\"")));
        // "{}" is a valid template, so part.json adds no error of its own and the fault is
        // reported at the reference.
        Case("template without the component on its root", new[] { $"{T}: components[0].burstEmitter: \"@templates/part\" has no Emitter on its root object" },
            ("templates/t.json", Kinds("\"burstEmitter\": \"@templates/part\"")), ("templates/part.json", "{}"));
        // A bare "#" is refused in a scene even when, as here, the scene has just one root object.
        Case("a scene has no single root", new[] { "assets/scenes/s.json: objects[0].components[0].child: a scene has several root objects: write \"#RootName\"" },
            ("scenes/s.json", """{"objects": [{"components": [{"type": "AllKinds", "child": "#"}]}]}"""));
        Case("click call to a missing method", new[] { $"{T}: components[0].click[0].method: Marker has no public method \"Fir\" without parameters (did you mean \"Fire\"?)" },
            ("templates/t.json", Kinds("\"click\": [{\"target\": \"#Arm/Hand:Marker\", \"method\": \"Fir\"}]")));
        // The target names no type, so the components on Hand are searched together. Marker has
        // WithArgument, but it takes an int and does not count.
        Case("click call to a method with parameters", new[] { $"{T}: components[0].click[0].method: no component on \"#Arm/Hand\" has a public method \"WithArgument\" without parameters" },
            ("templates/t.json", Kinds("\"click\": [{\"target\": \"#Arm/Hand\", \"method\": \"WithArgument\"}]")));
        // Without the leading '#' the target is refused, and the method is then not reported as
        // well.
        Case("click target that is not an object path", new[] { $"{T}: components[0].click[0].target: expected a reference \"#Path/To/Object:Type\"" },
            ("templates/t.json", Kinds("\"click\": [{\"target\": \"Hand\", \"method\": \"Fire\"}]")));
        // Two lines are expected: the cause in bad.json, then the reference that fails because of
        // it. The order counts, and bad.json comes first although t.json is written first.
        Case("reference to a file with errors", new[]
            {
                "assets/templates/bad.json: tag: expected a string, got 1",
                $"{T}: components[0].template: \"@templates/bad\" could not be loaded (see its errors)",
            },
            ("templates/t.json", Kinds("\"template\": \"@templates/bad\"")), ("templates/bad.json", """{"tag": 1}"""));

        // Includes
        Case("template that includes itself", new[] { $"{T}: children[0].include: template includes itself: @templates/t -> @templates/t" },
            ("templates/t.json", """{"children": [{"include": "@templates/t"}]}"""));
        // Loading a leads to b, whose include returns to a. The loop is reported in b, where it
        // closes, with the whole chain, while a only says that b failed.
        Case("templates that include each other", new[]
            {
                "assets/templates/a.json: include: \"@templates/b\" could not be loaded (see its errors)",
                "assets/templates/b.json: include: template includes itself: @templates/a -> @templates/b -> @templates/a",
            },
            ("templates/a.json", """{"include": "@templates/b"}"""), ("templates/b.json", """{"include": "@templates/a"}"""));
        Case("include of a scene", new[] { $"{T}: include: expected a reference \"@templates/...\" or \"@emitters/...\", got \"@scenes/main\"" },
            ("templates/t.json", """{"include": "@scenes/main"}"""));
        // The same "{}" passes as a plain template in the part.json row; the emitters folder asks
        // for more.
        Case("emitter template without an emitter", new[] { "assets/emitters/e.json: an emitter template needs an Emitter component on its root object" },
            ("emitters/e.json", "{}"));

        // Materials, sounds, images and the folders
        Case("unknown material key", new[] { "assets/materials/m.json: colour: unknown key \"colour\" (did you mean \"color\"?)" },
            ("materials/m.json", """{"colour": "#FFFFFF"}"""));
        Case("material reflection past 1", new[] { "assets/materials/m.json: reflection: expected a number from 0 to 1, got 1.5" },
            ("materials/m.json", """{"reflection": 1.5}"""));
        Case("not a WAV file", new[] { "assets/sounds/s.wav: not a WAV file (no RIFF/WAVE header)" },
            ("sounds/s.wav", "ID3 not a wave"));
        // The message repeats the first and third arguments, format 2 and 4 bits.
        Case("compressed WAV", new[] { "assets/sounds/s.wav: unsupported WAV encoding (format 2, 4 bits); save as PCM 8, 16, 24 or 32 bits, or 32-bit float" },
            ("sounds/s.wav", TestMedia.Wav(2, 1, 4, 8000, new byte[] { 1, 2 })));
        Case("not an Ogg file", new[] { "assets/sounds/s.ogg: not an Ogg file (no OggS header)" },
            ("sounds/s.ogg", "just text"));
        Case("not a PNG file", new[] { "assets/textures/t.png: not a PNG file (no PNG signature)" },
            ("textures/t.png", "GIF89a"));
        // The PNG standard defines interlace methods 0 and 1, so 2 is the first unknown one.
        Case("PNG of an unknown interlace method", new[] { "assets/sprites/i.png: unknown PNG interlace method 2" },
            ("sprites/i.png", TestMedia.Png(1, 1, 8, 0, new[] { new byte[] { 0 } }, interlace: 2)));
        Case("PNG with a damaged chunk", new[] { "assets/textures/t.png: the IDAT chunk is damaged (its checksum does not match)" },
            ("textures/t.png", Damaged(TestMedia.Png(2, 2, 8, 0, new[] { new byte[] { 1, 2 }, new byte[] { 3, 4 } }), "IDAT")));
        // The 8-byte signature and the 25-byte IHDR chunk take 33 of the 60 bytes kept, so the cut
        // falls in a later chunk.
        Case("PNG cut short", new[] { "assets/textures/t.png: a chunk runs past the end of the file (it was cut short)" },
            ("textures/t.png", TestMedia.Png(2, 2, 8, 0, new[] { new byte[] { 1, 2 }, new byte[] { 3, 4 } })[..60]));
        // The extension alone decides this, so the content does not matter.
        Case("file of the wrong type for its folder", new[] { "assets/sounds/boom.mp3: sounds/ holds .wav or .ogg files; this one is not read" },
            ("sounds/boom.mp3", "ID3"));
        // Both files are good sounds, leaving the shared name as the only mistake, and the .wav is
        // the one refused. The .ogg is read from the test output folder while the rows are built;
        // if it is missing there, Cases throws and no row is produced.
        Case("two files for one asset", new[] { "assets/sounds/a.wav: assets/sounds/a.ogg already gives @sounds/a; keep one of the two" },
            ("sounds/a.ogg", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Media", "tone_440hz_stereo.ogg"))), ("sounds/a.wav", Tone));
        return data;
    }

    /// <summary>
    /// The name plays no part in the check; it labels the row in the failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachMistakeGivesItsMessage(string name, (string path, byte[] bytes)[] files, string[] expected)
    {
        using var content = new ContentFolder();
        foreach (var (path, bytes) in files) content.Write(path, bytes);
        // The failure text is built even when the row passes, so the folder is loaded twice each
        // time.
        Assert.True(expected.SequenceEqual(content.CheckLines()), $"{name}:\n  expected: {string.Join("\n            ", expected)}\n  got:      {string.Join("\n            ", content.CheckLines())}");
    }

    /// <summary>The file with one byte of the first <paramref name="chunk"/>'s data changed.</summary>
    private static byte[] Damaged(byte[] png, string chunk)
    {
        // Works on a copy so that the caller's array stays as it was.
        var copy = (byte[])png.Clone();
        // ASCII decoding gives one character for each byte, with '?' for those above 127, so the
        // index in the string is also the index in the array.
        int at = Encoding.ASCII.GetString(copy).IndexOf(chunk, StringComparison.Ordinal);
        // Skips the four letters of the chunk type to reach its first data byte. Length and stored
        // checksum stay unchanged, so only the checksum test can notice. The chunk must be
        // present: an index of -1 would change byte 3, inside the signature.
        copy[at + 4] ^= 0x01;
        return copy;
    }
}
