/*
 * Supplies the named designs that the design tests share. All() first walks the BreakStyle enum to
 * give a shell for each break, then yields hand-written rows that pair extreme values of size,
 * stars, shots, fan and pace. The name is the key: tests look rows up by it, pass it as theory
 * data and save the firework under it, so it has to be unique. A property left out of a row keeps
 * the default of FireworkDesign.
 */
using Fireworks.Game.Designs;

namespace Fireworks.Game.Tests.Designs;

/// <summary>
/// Designs that cover the designer's choices: every break on a consumer shell, every piece, and the
/// edges of each row (the smallest and largest sizes, fewest and most stars, one colour and three
/// changing, every switch off and on, a cake's fewest and most shots, no fan and the widest, the
/// quickest and slowest pace).
/// </summary>
internal static class DesignTable
{
    /// <summary>
    /// This is an iterator that builds new design objects on each enumeration, so a test that
    /// changed one would not affect another test's copy.
    /// </summary>
    public static IEnumerable<(string Name, FireworkDesign Design)> All()
    {
        var colours = Enum.GetValues<StarColour>();
        int n = 0;
        // Going through the enum means a break added later gets a row without an edit here. Its
        // name is "shell " and the enum name, as in "shell Crossette", which DesignReadingTests
        // asks for.
        foreach (var style in Enum.GetValues<BreakStyle>())
        {
            // The remainder wraps the index when there are more breaks than colours: with ten
            // colours, the eleventh break would have n at 10 and take colour 0 again.
            var c = colours[n++ % colours.Length];
            yield return ($"shell {style}", new FireworkDesign { Break = style, Colours = new() { c } });
        }
        yield return ("plain few-star peony", new FireworkDesign { Stars = StarCount.Few, Tails = false });
        // Three colours, the colour change and every effect switch set here are combined on the
        // largest size with the most stars, so the effects are tried together and not just one at
        // a time.
        yield return ("8-inch kamuro, everything on", new FireworkDesign
        {
            Size = PieceSize.Largest, Break = BreakStyle.Kamuro, Stars = StarCount.Most, Colours = new() { StarColour.Gold, StarColour.Silver, StarColour.Red },
            ColourChange = true, Glitter = true, Crackle = true, Whistle = true,
        });
        // Three colours without ColourChange, in contrast to the row above, which has three
        // colours and changes between them.
        yield return ("5-inch multi-break of three", new FireworkDesign { Size = PieceSize.Large, Break = BreakStyle.MultiBreak, Colours = new() { StarColour.Blue, StarColour.Gold, StarColour.Green } });
        yield return ("3-inch pistil", new FireworkDesign { Size = PieceSize.Medium, Break = BreakStyle.Pistil, Colours = new() { StarColour.Violet } });
        yield return ("3-inch heart changing colour", new FireworkDesign { Size = PieceSize.Medium, Break = BreakStyle.Heart, Colours = new() { StarColour.Pink, StarColour.Red }, ColourChange = true });
        yield return ("small rocket fish with crackle", new FireworkDesign { Piece = Piece.Rocket, Size = PieceSize.Small, Break = BreakStyle.Fish, Crackle = true });
        yield return ("largest rocket ring, whistling", new FireworkDesign { Piece = Piece.Rocket, Size = PieceSize.Largest, Break = BreakStyle.Ring, Whistle = true, Colours = new() { StarColour.Green } });
        yield return ("rocket time rain", new FireworkDesign { Piece = Piece.Rocket, Break = BreakStyle.TimeRain, Stars = StarCount.Few });
        yield return ("rocket crossette", new FireworkDesign { Piece = Piece.Rocket, Size = PieceSize.Large, Break = BreakStyle.Crossette, Colours = new() { StarColour.Silver } });
        // The low end of shots, fan and pace together; the next row takes the high end of all
        // three.
        yield return ("cake of the fewest shots, straight up, quickest", new FireworkDesign { Piece = Piece.Cake, Size = PieceSize.Small, Break = BreakStyle.Crossette, Shots = 4, Fan = 0f, Pace = 0.1f });
        yield return ("3-inch cake of the most shots, widest, slowest", new FireworkDesign { Piece = Piece.Cake, Size = PieceSize.Largest, Break = BreakStyle.Peony, Shots = 49, Fan = 60f, Pace = 1.2f, Stars = StarCount.Few });
        yield return ("cake of palms in two rows", new FireworkDesign { Piece = Piece.Cake, Break = BreakStyle.Palm, Shots = 12, Fan = 30f, Pace = 0.3f, Colours = new() { StarColour.Gold } });
        // 13 is prime, so it cannot be split into equal rows, unlike the 12 shots of the row
        // above, which make two rows of six.
        yield return ("cake of shots that will not divide", new FireworkDesign { Piece = Piece.Cake, Break = BreakStyle.Strobe, Shots = 13, Whistle = true });
        // The two candle rows cross the extremes: few shots with the slowest pace here, many shots
        // with the quickest in the next. The cake rows pair them the other way round.
        yield return ("small candle of hearts", new FireworkDesign { Piece = Piece.Candle, Size = PieceSize.Small, Break = BreakStyle.Heart, Shots = 3, Pace = 1.2f });
        yield return ("largest candle of willows", new FireworkDesign { Piece = Piece.Candle, Size = PieceSize.Largest, Break = BreakStyle.Willow, Shots = 16, Pace = 0.1f, Whistle = true });
        // Fountains set no Break, and the test that plays the designs does not expect them to
        // break.
        yield return ("small fountain, glitter and crackle", new FireworkDesign { Piece = Piece.Fountain, Size = PieceSize.Small, Stars = StarCount.Few, Glitter = true, Crackle = true });
        yield return ("largest fountain of three changing colours", new FireworkDesign
        {
            Piece = Piece.Fountain, Size = PieceSize.Largest, Stars = StarCount.Most, Colours = new() { StarColour.Aqua, StarColour.Blue, StarColour.Violet }, ColourChange = true, Whistle = true,
        });
    }
}
