using Fireworks.App.Commands;
using Fireworks.Engine.Assets;

namespace Fireworks.App.Tests;

/// <summary>
/// The firework designer in the real window under Xvfb, driven with xdotool as a player would:
/// "New firework", a willow in red and orange named "Test Willow", saved; back in the menu its cell
/// is the first, picked, at night, and lit with Space its burst lights the sky; and the files it saved
/// in the content folder check clean.
/// </summary>
public sealed class DesignerWindowTests
{
    [SkippableFact]
    public void AFireworkDesignedAndSavedIsInTheMenuAndLights()
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        using var session = new XdoSession();
        string content = Path.Combine(session.Folder, "data", "fireworks", "content");
        string template = Path.Combine(content, "templates", "fireworks", "designs", "test_willow.json");
        string pictures = Path.Combine(session.Folder, "pictures");
        // At 1280 x 720 the designer's panel runs from x 12 to 492: the Break row's ">" at (458, 229),
        // the second colour at (308, 319), the name at (312, 91), Save at (96, 668), Back at (408, 668).
        // The menu's first cell (the player's own come first) is at (220, 281).
        string output = session.Run("", $"""
            xdotool mousemove --window "$w" 1160 47 click 1; handled
            xdotool mousemove --window "$w" 458 229 click 1; handled
            xdotool mousemove --window "$w" 458 229 click 1; handled
            xdotool mousemove --window "$w" 308 319 click 1; handled
            xdotool mousemove --window "$w" 312 91 click 1; handled
            xdotool type --window "$w" --delay 60 "Test Willow"; handled
            xdotool key --window "$w" Return; handled
            xdotool mousemove --window "$w" 96 668 click 1
            for i in $(seq 1 60); do [ -f "{template}" ] && break; sleep 0.5; done
            handled
            xdotool mousemove --window "$w" 408 668 click 1; handled
            # The camera frames the picked firework and the sky darkens over game seconds.
            xdotool mousemove --window "$w" 220 281 click 1; sleep 3
            xdotool mousemove --window "$w" 1175 47 click 1; sleep 1
            # The picture handled takes after the pointer's move is the one before lighting; four of the burst follow.
            xdotool mousemove --window "$w" 640 300; handled
            xdotool key --window "$w" space; sleep 4.5
            for i in 1 2 3 4; do xdotool key --window "$w" F12; sleep 0.5; done
            xdotool key --window "$w" Escape; sleep 1
            xdotool key --window "$w" Escape
            """);
        Assert.True(File.Exists(template), "the design was not saved:\n" + output);
        Assert.True(File.Exists(Path.Combine(content, "sprites", "icons", "designs", "test_willow.png")), "no icon was saved:\n" + output);
        var report = new StringWriter();
        Assert.True(CheckCommand.Run(content, report, new StringWriter()) == 0, report.ToString());

        var shots = Directory.GetFiles(pictures, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(Luma).ToList();
        Assert.True(shots.Count >= 7, $"{shots.Count} pictures:\n{output}");
        var unlit = shots[^5];
        int brightest = shots.TakeLast(4).Max(lit => Brightened(unlit, lit));
        Assert.True(brightest > 500, $"no burst in the night sky after lighting the design ({brightest} pixels brightened at most):\n{output}");
    }

    private static int[] Luma(string path)
    {
        var picture = PngDecoder.Decode(path, File.ReadAllBytes(path));
        var luma = new int[picture.Width * picture.Height];
        for (int i = 0; i < luma.Length; i++)
            luma[i] = (picture.Pixels[i * 4] * 3 + picture.Pixels[i * 4 + 1] * 6 + picture.Pixels[i * 4 + 2]) / 10;
        return luma;
    }

    /// <summary>Pixels far brighter than in the picture before lighting: the burst's light.</summary>
    private static int Brightened(int[] before, int[] after) => before.Zip(after).Count(p => p.Second - p.First > 80);
}
