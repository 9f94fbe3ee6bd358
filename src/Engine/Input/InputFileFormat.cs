using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fireworks.Engine.Input;

/// <summary>
/// The input recording file: UTF-8 JSON lines. The first line is the header
/// <c>{"format":"fireworks-input","version":2,"screen":[1280,720],"seed":1,"start":{"view":"wide"}}</c>
/// (the screen size when the recording began, the seed and the game's start settings; the last two
/// may be missing); every further line is one simulation step of 1/60 s and holds what happened
/// in it, the input events as the step received them (see the other part of this class):
/// <c>{}</c> for a step without input, <c>{"press":[10,20]}</c>, <c>{"move":[12,20]}</c>,
/// <c>{"release":[12,20],"keys":["M"]}</c>, <c>{"text":"My show"}</c>, <c>{"wheel":[0,1]}</c>, <c>{"shift":true}</c>, <c>{"ctrl":true}</c>
/// (either Control key held from that step on; files recorded before it was kept have none, and read as never held),
/// <c>{"screen":[800,600]}</c>, real touches as <c>{"touches":[{"id":0,"pos":[10,20],"delta":[0,0],"phase":"Began"}]}</c>.
/// Version 1 files, written before, hold each step's whole state instead:
/// <c>{"dt":0.016666668,"held":true,"pointer":[10,20],"wheel":[0,0],"shift":false,"screen":[1280,720],"keys":["F11"],"touches":[...],"from_mouse":true}</c>;
/// they are still read. Missing values take the value of an empty step; unknown names are errors.
/// </summary>
internal static partial class InputFileFormat
{
    public const string FormatName = "fireworks-input";
    public const int Version = 2;

    /// <summary>The first version, one line of whole state per step.</summary>
    public const int StateVersion = 1;

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        Converters = { new JsonStringEnumConverter<TouchPhase>(allowIntegerValues: false) },
    };

    public sealed class Header
    {
        public string? Format { get; set; }
        public int Version { get; set; }
        public int[]? Screen { get; set; }

        /// <summary>The seed the session ran with (from version 2 on; older files leave it to --seed).</summary>
        public ulong? Seed { get; set; }

        /// <summary>The game's start settings by name, as <see cref="RecordingStart.Settings"/>.</summary>
        public Dictionary<string, string>? Start { get; set; }
    }

    public sealed class TouchLine
    {
        [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
        public int Id { get; set; }
        public float[]? Pos { get; set; }
        public float[]? Delta { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
        public TouchPhase Phase { get; set; }
    }

    public sealed class FrameLine
    {
        public float? Dt { get; set; }
        public TouchLine[]? Touches { get; set; }
        public bool Held { get; set; }
        public float[]? Pointer { get; set; }
        public float[]? Wheel { get; set; }
        public bool Shift { get; set; }
        public int[]? Screen { get; set; }
        public string[]? Keys { get; set; }
        public bool FromMouse { get; set; }
    }

    /// <summary>The frame a version 1 line stands for; throws <see cref="FormatException"/> naming the bad value.</summary>
    public static InputFrame FromLine(FrameLine line)
    {
        var screen = line.Screen ?? new[] { 1280, 720 };
        if (screen.Length != 2 || screen[0] <= 0 || screen[1] <= 0 || screen[0] > Hosting.WindowLimits.MaxSide || screen[1] > Hosting.WindowLimits.MaxSide)
            throw new FormatException($"screen: expected two whole numbers [width, height] from 1 to {Hosting.WindowLimits.MaxSide}");
        return new InputFrame
        {
            Touches = Touches(line.Touches),
            PrimaryHeld = line.Held,
            PointerPosition = Vector("pointer", line.Pointer),
            WheelDelta = Vector("wheel", line.Wheel),
            LeftShift = line.Shift,
            ScreenWidth = screen[0],
            ScreenHeight = screen[1],
            KeysPressed = line.Keys ?? Array.Empty<string>(),
            TouchesFromMouse = line.FromMouse,
        };
    }

    private static Touch[] Touches(TouchLine[]? lines)
    {
        var touches = lines ?? Array.Empty<TouchLine>();
        var result = new Touch[touches.Length];
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i] ?? throw new FormatException($"touches[{i}]: expected a touch object");
            result[i] = new Touch(t.Id, Vector($"touches[{i}].pos", t.Pos), Vector($"touches[{i}].delta", t.Delta), t.Phase);
        }
        return result;
    }

    private static TouchLine[]? TouchLines(Touch[] touches) => touches.Length == 0 ? null : Array.ConvertAll(touches, t => new TouchLine
    {
        Id = t.FingerId,
        Pos = Pair(t.Position),
        Delta = Pair(t.DeltaPosition),
        Phase = t.Phase,
    });

    private static float[] Pair(Vector2 v) => new[] { v.X, v.Y };

    private static Vector2 Vector(string name, float[]? values)
    {
        if (values is null) return Vector2.Zero;
        if (values.Length != 2 || !float.IsFinite(values[0]) || !float.IsFinite(values[1]))
            throw new FormatException($"{name}: expected two numbers [x, y]");
        return new Vector2(values[0], values[1]);
    }
}
