/*
 * Turns a design into the JSON tree of its firework, choosing a builder by piece. Each builder
 * takes its measures from the size, has the emitters it needs registered through DesignParts,
 * writes the strings it gets back into one effect component (a battery, a rocket or a fountain's
 * smoke), and lets Root wrap that with the item, extent, collider and renderer. Mortar, cake and
 * candle share Battery, which leaves the shell and the tube layout for them to fill in. The root
 * is scaled to the body, so child positions and sizes are shares of it. JSON nodes can have one
 * parent only, so the helpers build new ones on each call.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

/// <summary>
/// The firework template of each piece, modelled on the built-in firework of its kind: a mortar
/// (shell_chrysanthemum, the display shells), a rocket (rocket_peony), a cake (cake_fan), a
/// candle (a battery of one tube, fired again and again) and a fountain (fountain). The design's
/// choices ride on the root as a FireworkDesign, for the designer to open again.
/// </summary>
internal static class PieceTemplates
{
    /// <summary>
    /// The clip lists are kept as plain strings, not as a JsonArray, because a node already placed
    /// in one template cannot be put in another; Clips makes a new array from them each time.
    /// </summary>
    private static readonly string[] Shots = { "@sounds/shot_1", "@sounds/shot_2", "@sounds/shot_3" };
    private static readonly string[] Whistles = { "@sounds/whistle_1", "@sounds/whistle_2", "@sounds/whistle_3" };
    private static readonly string[] Crackles = { "@sounds/crackle_1", "@sounds/crackle_2", "@sounds/crackle_3" };
    private static readonly string[] Reports = { "@sounds/report_1", "@sounds/report_2" };

    public sealed record Identity(string Name, int Id, string Slug, DesignExtent Extent);

    /// <summary>
    /// The last arm takes whatever the others do not, so a new Piece without an arm of its own
    /// would quietly come out as a fountain. Besides returning the tree, a call registers the
    /// piece's emitters in the parts.
    /// </summary>
    public static JsonObject Make(FireworkDesign d, Identity who, DesignParts parts) => d.Piece switch
    {
        Piece.Shell => Mortar(d, who, parts),
        Piece.Rocket => Rocket(d, who, parts),
        Piece.Cake => Cake(d, who, parts),
        Piece.Candle => Candle(d, who, parts),
        _ => Fountain(d, who, parts),
    };

    private static JsonObject Mortar(FireworkDesign d, Identity who, DesignParts parts)
    {
        bool display = Calibre.IsDisplay(d.Piece, d.Size);
        var k = Calibre.Break(d.Piece, d.Size);
        // The break is made first, because the battery needs its asset and sounds and the shell
        // its second break's delay.
        var burst = BreakRecipes.Make(d, k, parts, forRocket: false);
        // Indexed by the size, as are the tables in the other builders: a further PieceSize needs
        // an entry in each, or the lookup throws.
        var tube = new[] { new Vector3(0.25f, 0.6f, 0.25f), new Vector3(0.333f, 0.9f, 0.333f), new Vector3(0.5f, 1.1f, 0.5f), new Vector3(0.75f, 1.4f, 0.75f) }[(int)d.Size];
        var battery = Battery(d, burst, parts);
        battery["snarad"] = PieceParts.Shell(parts, Calibre.Flight(d.Piece, d.Size), k, 0f, burst.SecondBreak, d.Break == BreakStyle.Palm, display);
        Single(battery);
        // The item's height is half the tube's, which puts the centre of a 0.9 tube 0.45 up. The
        // collider is in shares of the body: 2.2 around a tube 0.25 wide is 0.55, a margin that
        // makes a thin tube easier to hit.
        return Root(d, who, tube, Item(who, 2.5f, display ? 300f : 45f, 5f, tube.Y / 2f, display ? new Vector3(0f, 60f, 420f) : new Vector3(0f, 28f, 85f), -40f, 40f), battery,
            Collider(new Vector3(2.2f, 1.1f, 2.2f)), Body("@meshes/cylinder", Palette.Of(d.UsedColours[0]).Tube, "@materials/cake_top"),
            new JsonArray(Fuse(tube, new Vector3(0.3f, 0.5f, 0f), 0.3f, new Vector3(0f, -0.08f, 0f)), Sound(0.75f, display ? 60f : 20f, display ? 2500f : 250f)));
    }

    private static JsonObject Cake(FireworkDesign d, Identity who, DesignParts parts)
    {
        bool display = Calibre.IsDisplay(d.Piece, d.Size);
        var k = Calibre.Break(d.Piece, d.Size);
        var burst = BreakRecipes.Make(d, k, parts, forRocket: false);
        // The default 12 shots give 2 rows of 6. The shot count itself is not written to the
        // battery, which knows it only through the rows and columns below.
        var (rows, columns) = Grid(d.Shots);
        float spacing = new[] { 0.1f, 0.13f, 0.16f, 0.22f }[(int)d.Size];
        // Each tube takes one spacing and the walls add 0.05 in all: 2 rows of 6 at 0.1 make a box
        // 0.65 wide and 0.25 deep.
        var body = new Vector3(columns * spacing + 0.05f, new[] { 0.3f, 0.4f, 0.5f, 0.7f }[(int)d.Size], rows * spacing + 0.05f);
        var battery = Battery(d, burst, parts);
        // The spacing as a share of the body's width, since the tubes are placed in the scaled
        // body: 0.1 / 0.65 is about 0.154.
        float step = spacing / body.X;
        // With a single column no tube stands at the end of a row to lean, so the fan is dropped.
        battery["snarad"] = PieceParts.Shell(parts, Calibre.Flight(d.Piece, d.Size), k, columns > 1 ? d.Fan : 0f, burst.SecondBreak, d.Break == BreakStyle.Palm, display);
        // These hold the last index, not the count: 2 rows of 6 are written as 1 and 5, and 0
        // means a single tube.
        battery["z_size"] = rows - 1;
        battery["x_size"] = columns - 1;
        battery["step"] = DesignJson.Number(step);
        // Half the row's length from the middle, so the tubes are centred: 6 columns start at 2.5
        // steps, 0.385 of a 0.65 body, or 0.25. The rows start from the negative side instead.
        battery["start_x"] = DesignJson.Number((columns - 1) / 2f * step);
        battery["start_z"] = DesignJson.Number(-(rows - 1) / 2f * step);
        // The pause between rows is twice the pace, so each row reads as a group. With one row
        // there is nothing to part and a token 0.1 is written.
        Pace(battery, d.Pace, rows > 1 ? 2f * d.Pace : 0.1f);
        return Root(d, who, body, Item(who, 3f, display ? 300f : 45f, 6f, body.Y / 2f, display ? new Vector3(0f, 60f, 420f) : new Vector3(0f, 24f, 80f), -40f, 30f), battery,
            Collider(new Vector3(1.05f, 1.1f, 1.05f)), Body("@meshes/box", "@materials/cake_random", "@materials/cake_top"),
            new JsonArray(Fuse(body, new Vector3(0.46f, 0.5f, -0.4f), 0.3f, new Vector3(0f, -0.08f, 0f)), Sound(0.75f, display ? 60f : 20f, display ? 2500f : 250f)));
    }

    private static JsonObject Candle(FireworkDesign d, Identity who, DesignParts parts)
    {
        var k = Calibre.Break(d.Piece, d.Size);
        var burst = BreakRecipes.Make(d, k, parts, forRocket: false);
        float grow = new[] { 0.75f, 1f, 1.2f, 1.4f }[(int)d.Size];
        var body = new Vector3(0.09f * grow, 1.1f * grow, 0.09f * grow);
        var battery = Battery(d, burst, parts);
        // The flying star shows only the first colour; the break, made above from the whole
        // design, may use them all.
        battery["snarad"] = PieceParts.CandleStar(parts, Calibre.Flight(d.Piece, d.Size), d.UsedColours[0], k);
        // Replaces the mortar shots Battery has just set, so it must come after that call. A
        // whistling candle keeps the whistles.
        if (!d.Whistle) battery["ShotSound"] = new JsonArray("@sounds/candle_shot");
        // Must come before the next two lines, which replace the single shot's x_size and pauses.
        // The step of 0 it sets is kept, so all the shots leave from the same point: 12 shots are
        // written as x_size 11 with no distance between them.
        Single(battery);
        // A candle stops at 32 shots, though the design allows 64 for a cake; 64 here gives 31,
        // the last index.
        battery["x_size"] = Math.Clamp(d.Shots, 2, 32) - 1;
        Pace(battery, d.Pace, 0.1f);
        // Sized in shares of the thin tube: 3.5 times a width of 0.09 is a board about 0.32
        // across, and 0.03 of a height of 1.1 is 0.033 thick. At -0.5 it sits at the tube's foot.
        var stand = new JsonObject
        {
            ["name"] = "Base", ["position"] = EmitterSpec.Vector(new Vector3(0f, -0.5f, 0f)), ["scale"] = EmitterSpec.Vector(new Vector3(3.5f, 0.03f, 3.5f)),
            ["components"] = new JsonArray(Body("@meshes/box", "@materials/wood")),
        };
        return Root(d, who, body, Item(who, 2f, 30f, 4f, body.Y / 2f, new Vector3(0f, 12f, 38f), -25f, 20f), battery,
            Collider(new Vector3(2.5f, 1.05f, 2.5f)), Body("@meshes/cylinder", "@materials/candle_tube", "@materials/clay"),
            new JsonArray(Fuse(body, new Vector3(0.3f, 0.5f, 0f), 0.364f, new Vector3(0f, -0.1f, 0f)), Sound(0.75f, 20f, 250f), stand));
    }

    private static JsonObject Rocket(FireworkDesign d, Identity who, DesignParts parts)
    {
        var k = Calibre.Break(d.Piece, d.Size);
        var burst = BreakRecipes.Make(d, k, parts, forRocket: true);
        var motor = Calibre.RocketMotor(d.Size);
        float grow = new[] { 0.8f, 1f, 1.2f, 1.4f }[(int)d.Size];
        var body = new Vector3(0.1f, 0.8f, 0.1f) * grow;
        // A rocket has one break instead of a list of charges, and flies by its own motor
        // settings, so neither Battery nor a shell is used. Its smoke is tagged "Exp", where a
        // shell's has no tag.
        var rocket = new JsonObject
        {
            ["type"] = "rocket",
            ["max_speed"] = DesignJson.Number(motor.MaxSpeed), ["forward"] = DesignJson.Number(motor.Step),
            ["veterMin"] = -6, ["veterMax"] = 6,
            ["LifeTimeMin"] = DesignJson.Number(motor.TimeMin), ["LifeTimeMax"] = DesignJson.Number(motor.TimeMax),
            ["fire"] = PieceParts.RocketFlame(parts),
            ["boom"] = burst.Asset,
            ["smoke"] = PieceParts.BreakSmoke(parts, k, "Exp"),
            ["VzletSound"] = Clips(d.Whistle ? Whistles : new[] { "@sounds/launch_1", "@sounds/launch_2", "@sounds/launch_3" }),
            ["BoomSound"] = Clips(burst.Sounds),
        };
        if (burst.Crackles) rocket["TreskSound"] = Clips(Crackles);
        // Just below the body's lower end, which is at -0.5.
        rocket["pos"] = EmitterSpec.Vector(new Vector3(0f, -0.55f, 0f));
        rocket["FIRE_COLOR"] = new JsonArray(new JsonArray(0, "#FFE8B0"), new JsonArray(1, "#FF9040"));
        var look = Palette.Of(d.UsedColours[0]);
        // Stick and nose are in shares of the body. The nose, 0.225 high, is centred at 0.5 plus
        // half of that, 0.6125, so its base meets the tube's top; change one number and the other
        // must follow. The fuse is turned half round to hang from the lower end, and its scale is
        // undone so it keeps its own size.
        var children = new JsonArray(
            Sound(0.5f, 10f, 350f),
            Include("@templates/parts/fuse", "FIT", new Vector3(0f, -0.5f, 0f), new Vector3(180f, 0f, 0f), Undo(body),
                new JsonObject { ["type"] = "fitil", ["pipka"] = 1, ["fitil_depth"] = -0.25, ["fit_speed"] = EmitterSpec.Vector(new Vector3(0f, -0.12f, 0f)) }),
            Part("Stick", new Vector3(0.7f, -0.5f, 0f), new Vector3(0.2f, 1.5f, 0.2f), Body("@meshes/cylinder", "@materials/wood")),
            Part("Nose", new Vector3(0f, 0.6125f, 0f), new Vector3(1.1f, 0.225f, 1.1f), Body("@meshes/cone", Cone(d.UsedColours[0]))));
        // The stick reaches 0.5 + 0.75 = 1.25 body lengths below the centre, and 1.25 times 0.8 is
        // 1, so a height of 1 times the scale stands its tip on the ground.
        var item = Item(who, 2.5f, 40f * grow, 5f, 1f * grow, new Vector3(0f, 28f, 85f), -40f, 40f);
        // Written out instead of using Collider because it needs a centre: from -0.15, a height of
        // 2.2 spans -1.25 to 0.95 and so takes in the stick's tip as well as the nose.
        var collider = new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Center"] = EmitterSpec.Vector(new Vector3(0.2f, -0.15f, 0f)), ["Size"] = EmitterSpec.Vector(new Vector3(3f, 2.2f, 3f)) };
        return Root(d, who, body, item, rocket, collider, Body("@meshes/cylinder", look.Tube, "@materials/clay"), children);
    }

    /// <summary>
    /// The one piece with no break: its effect is the jet itself, so BreakRecipes is not called.
    /// </summary>
    private static JsonObject Fountain(FireworkDesign d, Identity who, DesignParts parts)
    {
        float grow = new[] { 0.8f, 1f, 1.25f, 1.5f }[(int)d.Size];
        var body = new Vector3(0.2f, 0.45f, 0.2f) * grow;
        float seconds = DesignEstimate.FountainSeconds(d.Size);
        var jet = PieceParts.FountainJet(parts, d);
        // The burn time varies by a tenth either way, so 20 seconds becomes 18 to 22. The part is
        // a path to the child built below and must match the names "Level" and "Sparks"; renaming
        // either breaks the link to the jet.
        var smoke = new JsonObject
        {
            ["type"] = "SMOKE",
            ["LifeTimeMin"] = DesignJson.Number(seconds * 0.9f), ["LifeTimeMax"] = DesignJson.Number(seconds * 1.1f),
            ["part"] = "#Level/Sparks",
            ["sound"] = d.Whistle ? "@sounds/whistle_1" : "@sounds/fountain_roar",
            ["volume"] = 0.8,
        };
        // The jet hangs under a holder at 0.5, the top of the body, and is included by the string
        // FountainJet returned.
        var level = new JsonObject
        {
            ["name"] = "Level", ["position"] = EmitterSpec.Vector(new Vector3(0f, 0.5f, 0f)),
            ["children"] = new JsonArray(new JsonObject { ["include"] = jet, ["name"] = "Sparks" }),
        };
        // Built with Include directly, because Fuse has no way to pass the extra Wait.
        var fuse = Include("@templates/parts/fuse", "FIT", new Vector3(0.15f, 0.2f, 0f), Vector3.Zero, Undo(body),
            new JsonObject { ["type"] = "fitil", ["fitil_depth"] = -0.1, ["fit_speed"] = EmitterSpec.Vector(new Vector3(0f, -0.1f, 0f)), ["Wait"] = 1.2 });
        return Root(d, who, body, Item(who, 1.5f, 30f, 4f, body.Y / 2f, new Vector3(0f, 5f, 24f), -20f, 20f), smoke,
            Collider(new Vector3(2.2f, 1.1f, 2.2f)), Body("@meshes/cone", Cone(d.UsedColours[0]), "@materials/clay"),
            new JsonArray(level, Sound(1f, 4f, 120f), fuse));
    }

    /// <summary>A battery's common part: its muzzle flash, its charges (the break twice: the last is the finale charge) and sounds.</summary>
    private static JsonObject Battery(FireworkDesign d, BreakResult burst, DesignParts parts)
    {
        // The caller must fill in snarad, which is null until then, and the layout and pauses,
        // which are not here at all. The y of 0.5 is the top of the body in its own scale, where
        // the tubes' mouths are.
        var battery = new JsonObject
        {
            ["type"] = "bs",
            ["zalp"] = PieceParts.MuzzleFlash(parts),
            ["snarad"] = null,
            ["y"] = 0.5,
            ["Zaradi"] = new JsonArray(burst.Asset, burst.Asset),
            ["ShotSound"] = Clips(d.Whistle ? Whistles : Shots),
            ["ZaradSound"] = Clips(burst.Sounds),
        };
        // Crackle wins over a second break: a burst with both gets only the crackle clips, and one
        // with neither gets no key.
        if (burst.Crackles) battery["TreskSound"] = Clips(Crackles);
        else if (burst.SecondBreak > 0f) battery["ShellkSound"] = Clips(Reports);
        return battery;
    }

    /// <summary>One tube at the middle of the body, fired once.</summary>
    private static void Single(JsonObject battery)
    {
        // Sizes are last indices, so 0 by 0 is one tube, and zero offsets put it in the middle. A
        // builder that wants more shots must write its values after this call, or they are lost.
        battery["z_size"] = 0;
        battery["x_size"] = 0;
        battery["step"] = 0;
        battery["start_x"] = 0;
        battery["start_z"] = 0;
        Pace(battery, 0.1f, 0.1f);
    }

    /// <summary>Seconds between shots (a tenth either way at random), and between rows.</summary>
    private static void Pace(JsonObject battery, float pace, float rowPause)
    {
        // A pace of 0.4 gives 0.36 to 0.44. The row pause is never shortened, only stretched by up
        // to a fifth: 0.8 gives 0.8 to 0.96.
        battery["WaitMin"] = DesignJson.Number(pace * 0.9f);
        battery["WaitMax"] = DesignJson.Number(pace * 1.1f);
        battery["EndMin"] = DesignJson.Number(rowPause);
        battery["EndMax"] = DesignJson.Number(rowPause * 1.2f);
    }

    /// <summary>Rows and tubes a row for <paramref name="shots"/>: as few rows as keep a row to eight tubes, every row full (a number that will not divide so is fired in one long row, or two).</summary>
    public static (int Rows, int Columns) Grid(int shots)
    {
        // Nothing below 2 or above 64 gets through, so the divisions below have a sensible count
        // even for 0 or a negative one.
        shots = Math.Clamp(shots, 2, 64);
        // The first match has the fewest rows, and stopping at the square root keeps rows from
        // outnumbering columns: 12 fails at one row of 12 and gives 2 by 6, while 64 is met only
        // at 8 by 8.
        for (int rows = 1; rows * rows <= shots; rows++)
            if (shots % rows == 0 && shots / rows <= 8) return (rows, shots / rows);
        // For counts such as 13, which gives one row of 13. Above 32 the half is rounded up, so 37
        // becomes 2 rows of 19 and fires 38, one more than asked.
        return shots <= 32 ? (1, shots) : (2, (shots + 1) / 2);
    }

    /// <summary>
    /// Puts the shared parts around a piece's effect. The nodes passed in must be new and not yet
    /// placed anywhere, since adding a node that has a parent throws. The scale set here also
    /// stretches the children, which is why fuses carry the inverse.
    /// </summary>
    private static JsonObject Root(FireworkDesign d, Identity who, Vector3 scale, JsonObject item, JsonObject effect, JsonObject collider, JsonObject renderer, JsonArray children)
    {
        var extent = new JsonObject
        {
            ["type"] = "ShowExtent",
            ["Top"] = DesignJson.Number(who.Extent.Top), ["Bottom"] = DesignJson.Number(who.Extent.Bottom),
            ["Radius"] = DesignJson.Number(who.Extent.Radius), ["Seconds"] = DesignJson.Number(who.Extent.Seconds),
        };
        return new JsonObject
        {
            ["name"] = who.Name,
            ["tag"] = "Pyro",
            ["scale"] = EmitterSpec.Vector(scale),
            ["components"] = new JsonArray(item, extent, effect, collider, renderer, Choices(d)),
            ["children"] = children,
        };
    }

    /// <summary>
    /// Distances, height and view are written as given, in the scene's units and not in shares of
    /// the body, so callers pass half the body's real height.
    /// </summary>
    private static JsonObject Item(Identity who, float near, float far, float start, float height, Vector3 view, float zoomMin, float zoomMax) => new()
    {
        ["type"] = "Pyrotechnics",
        ["_id"] = who.Id,
        ["_sprite"] = $"@sprites/icons/designs/{who.Slug}",
        ["_minDistance"] = DesignJson.Number(near), ["_maxDistance"] = DesignJson.Number(far), ["_startDistance"] = DesignJson.Number(start),
        ["_height"] = DesignJson.Number(height),
        ["ViewPos"] = EmitterSpec.Vector(view), ["ZoomMin"] = DesignJson.Number(zoomMin), ["ZoomMax"] = DesignJson.Number(zoomMax),
    };

    /// <summary>The choices, as the designer reads them back.</summary>
    private static JsonObject Choices(FireworkDesign d) => new()
    {
        ["type"] = "FireworkDesign",
        ["Piece"] = d.Piece.ToString(),
        ["Size"] = d.Size.ToString(),
        ["Break"] = d.Break.ToString(),
        ["Colours"] = new JsonArray(d.UsedColours.Select(c => (JsonNode)c.ToString()).ToArray()),
        ["ColourChange"] = d.ColourChange,
        ["Stars"] = d.Stars.ToString(),
        ["Tails"] = d.Tails, ["Glitter"] = d.Glitter, ["Crackle"] = d.Crackle, ["Whistle"] = d.Whistle,
        ["Shots"] = d.Shots, ["Fan"] = DesignJson.Number(d.Fan), ["Pace"] = DesignJson.Number(d.Pace),
    };

    private static JsonObject Collider(Vector3 size) => new() { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = EmitterSpec.Vector(size) };

    private static JsonObject Body(string mesh, params string[] materials) => new() { ["type"] = "Renderer", ["Mesh"] = mesh, ["Materials"] = Clips(materials) };

    private static JsonObject Sound(float blend, float near, float far) => new()
    {
        ["name"] = "Sound",
        ["components"] = new JsonArray(new JsonObject { ["type"] = "AudioSource", ["SpatialBlend"] = DesignJson.Number(blend), ["MinDistance"] = DesignJson.Number(near), ["MaxDistance"] = DesignJson.Number(far) }),
    };

    /// <summary>The fuse on a body of <paramref name="body"/>'s size, keeping its own size; it burns down to <paramref name="depth"/>.</summary>
    private static JsonObject Fuse(Vector3 body, Vector3 at, float depth, Vector3 speed) =>
        Include("@templates/parts/fuse", "FIT", at, Vector3.Zero, Undo(body),
            new JsonObject { ["type"] = "fitil", ["fitil_depth"] = DesignJson.Number(depth), ["fit_speed"] = EmitterSpec.Vector(speed) });

    /// <summary>
    /// Cancels the root's scale for a child: a width of 0.25 gives 4, and 4 times 0.25 is 1 again.
    /// A zero side would give infinity, so body measures must stay above zero.
    /// </summary>
    private static Vector3 Undo(Vector3 scale) => new(1f / scale.X, 1f / scale.Y, 1f / scale.Z);

    private static JsonObject Include(string template, string name, Vector3 position, Vector3 rotation, Vector3 scale, JsonObject component)
    {
        var part = new JsonObject { ["include"] = template, ["name"] = name, ["position"] = EmitterSpec.Vector(position) };
        // A rotation of zero is left out of the JSON; only the rocket's fuse has one. That half
        // turn keeps the child's axes in line with the body's, so the inverse scale still cancels
        // exactly.
        if (rotation != Vector3.Zero) part["rotation"] = EmitterSpec.Vector(rotation);
        part["scale"] = EmitterSpec.Vector(scale);
        part["components"] = new JsonArray(component);
        return part;
    }

    /// <summary>
    /// Unlike an included fuse, the scale is not undone, so it is a share of the body: 0.2 on a
    /// body 0.1 wide is 0.02.
    /// </summary>
    private static JsonObject Part(string name, Vector3 position, Vector3 scale, JsonObject renderer) => new()
    {
        ["name"] = name, ["position"] = EmitterSpec.Vector(position), ["scale"] = EmitterSpec.Vector(scale), ["components"] = new JsonArray(renderer),
    };

    /// <summary>
    /// Ten colours share four cones, each going to the nearest. Gold and yellow take the last arm,
    /// as would a colour added later.
    /// </summary>
    private static string Cone(StarColour colour) => colour switch
    {
        StarColour.Red or StarColour.Orange or StarColour.Pink => "@materials/cone_red",
        StarColour.Blue or StarColour.Aqua or StarColour.Violet => "@materials/cone_blue",
        StarColour.Silver or StarColour.Green => "@materials/cone_silver",
        _ => "@materials/cone_gold",
    };

    /// <summary>
    /// The cast turns each string into a JSON value, which the array's constructor needs, as a
    /// string array is not an array of nodes. The order is kept, which matters for a renderer's
    /// materials.
    /// </summary>
    private static JsonArray Clips(IEnumerable<string> paths) => new(paths.Select(p => (JsonNode)p).ToArray());
}
