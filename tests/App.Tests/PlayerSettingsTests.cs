/*
 * Tests the remembered settings at three levels: saving and loading the file directly, applying
 * settings to a headless game's world and reading them back, and starting the real program under
 * Xvfb. Each test case works in its own temporary folder. The window tests hand that folder to the
 * program as its configuration home, so the settings path used here is the one the program reads.
 * They judge the result by the exit code, the output and the saved screenshot.
 */
using Fireworks.Engine.Assets;

namespace Fireworks.App.Tests;

/// <summary>The remembered settings: what is written reads back, a damaged file is one line and the defaults, and the game opens as it was left.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The fireworks subfolder does not exist at first. Saving creates it, but a test that writes
    /// the file by hand must create it beforehand.
    /// </summary>
    private string SettingsFile => Path.Combine(_dir, "fireworks", "settings.json");

    [Fact]
    public void WhatIsSavedReadsBack()
    {
        var saved = new PlayerSettings
        {
            Muted = true, Fullscreen = true, Width = 900, Height = 600, Position = new[] { 40, 30 }, CameraView = PlayerSettings.Wide,
            MasterVolume = 0.5f, EffectsVolume = 0.25f, MusicVolume = 0f, FrameCap = 30, ParticleQuality = PlayerSettings.Low, ShowCamera = false,
        };
        var notices = new StringWriter();
        saved.Save(SettingsFile, notices);
        var read = PlayerSettings.Load(SettingsFile, notices);
        // Equality of the settings compares the position array by reference, and loading makes a
        // new array. Borrowing the loaded array lets this line compare all the other values; the
        // next one compares the position by its contents.
        Assert.Equal(saved with { Position = read.Position }, read);
        Assert.Equal(new[] { 40, 30 }, read.Position);
        Assert.Equal("", notices.ToString());
        // Saving must leave just the settings file in its folder, with no temporary file beside
        // it.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(Path.GetDirectoryName(SettingsFile)!).Select(Path.GetFileName));
    }

    [Fact]
    public void TheSettingsDialogsChoicesGoIntoTheGameAndComeBackOut()
    {
        using var player = new Game.Tests.Support.PlayerDriver();
        var chosen = new PlayerSettings { MasterVolume = 0.5f, EffectsVolume = 0.75f, MusicVolume = 0.1f, FrameCap = 144, ParticleQuality = PlayerSettings.Medium, ShowCamera = false };
        chosen.ApplyTo(player.World);
        player.Wait(2);
        Assert.Equal(Engine.Particles.ParticleQuality.Medium, player.World.GetSystem<Engine.Particles.ParticleSystem>()!.Quality);
        // The volume setting is not used directly as a gain: 0.5 comes out as 0.25.
        Assert.Equal(0.25f, Engine.Audio.AudioSystem.Gain(player.World.GetSystem<Engine.Audio.AudioSystem>()!.MasterVolume));
        // Reading into a fresh object means the chosen values can only have come from the world,
        // not from the object that was applied.
        var read = new PlayerSettings().ReadFrom(player.World);
        Assert.Equal(chosen with { Position = read.Position }, read);
    }

    [Fact]
    public void ASettingsPathThatIsAFolderIsOneLineAndTheDefaults()
    {
        // Puts a folder where the file should be. Unlike a damaged file it is not replaced: the
        // message ends differently, and the folder must still be there afterwards.
        Directory.CreateDirectory(SettingsFile);
        var notices = new StringWriter();
        var read = PlayerSettings.Load(SettingsFile, notices);
        Assert.Equal(new PlayerSettings().Width, read.Width);
        Assert.Equal($"fireworks: {SettingsFile}: damaged settings (it is a folder, not a file); the defaults are used", notices.ToString().Trim());
        Assert.True(Directory.Exists(SettingsFile));
    }

    /// <summary>
    /// Each case pairs a file's content with a part of the reason reported. They cover broken JSON,
    /// an empty file, a wrong top-level type, an unknown key and values out of range. One bad entry
    /// condemns the whole file: the unknown key "volume" is reported although "muted" beside it is
    /// valid.
    /// </summary>
    [Theory]
    [InlineData("{\"muted\": tru", "line 1")]
    [InlineData("[1, 2]", "expected an object {\"muted\": false, ...}, got a list")]
    [InlineData("", "the file is empty")]
    [InlineData("{", "line 1")]
    [InlineData("{\"muted\": true, \"volume\": 3}", "volume")]
    [InlineData("{\"width\": 20, \"height\": 20}", "width and height: expected 480 to 7680 by 270 to 7680 pixels, got 20 x 20")]
    [InlineData("{\"width\": 16384, \"height\": 16384}", "width and height: expected 480 to 7680 by 270 to 7680 pixels, got 16384 x 16384")]
    [InlineData("{\"camera_view\": \"sideways\"}", "camera_view: expected \"close-up\" or \"wide\", got \"sideways\"")]
    [InlineData("{\"position\": [1]}", "position: expected [x, y]")]
    [InlineData("{\"master_volume\": 1.5}", "master_volume: expected a number from 0 to 1, got 1.5")]
    [InlineData("{\"music_volume\": -0.1}", "music_volume: expected a number from 0 to 1, got -0.1")]
    [InlineData("{\"frame_cap\": -5}", "frame_cap: expected 0 (the display's rate) or frames a second up to 1000, got -5")]
    [InlineData("{\"particle_quality\": \"ultra\"}", "particle_quality: expected \"high\", \"medium\" or \"low\", got \"ultra\"")]
    [InlineData("null", "expected an object")]
    public void ADamagedFileIsOneLineAndIsReplacedWithTheDefaults(string content, string reason)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, content);
        var notices = new StringWriter();
        var read = PlayerSettings.Load(SettingsFile, notices);

        Assert.Equal(new PlayerSettings().Width, read.Width);
        // Splitting without empty entries and asking for a single one proves that the whole report
        // fits on one line.
        var line = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"fireworks: {SettingsFile}: damaged settings (", line);
        Assert.Contains(reason, line);
        Assert.EndsWith("; replaced with the defaults", line);
        // A type name such as System.Text.Json.JsonException in the line would mean that a raw
        // exception had leaked into a message meant for the player.
        Assert.DoesNotContain("System.", line);
        Assert.Equal(1280, PlayerSettings.Load(SettingsFile, TextWriter.Null).Width);
    }

    [SkippableFact]
    public void TheWindowOpensAtTheRememberedSize()
    {
        Skip.IfNot(AppProcess.HasXvfb, "xvfb-run is not installed");
        // Written before the program starts, since the window takes its size from this file when
        // it opens.
        new PlayerSettings { Width = 900, Height = 600, Muted = true }.Save(SettingsFile, TextWriter.Null);
        string shot = Path.Combine(_dir, "shot.png");

        var (exitCode, output) = AppProcess.Run($"--screenshot \"{shot}\" --after 0.1", configHome: _dir);
        Assert.True(exitCode == 0, $"fireworks exited with {exitCode}:\n{output}");
        var picture = PngDecoder.Decode(shot, File.ReadAllBytes(shot));
        // The screenshot has the size of the window, so its dimensions stand for the size the
        // window opened at.
        Assert.Equal((900, 600), (picture.Width, picture.Height));
    }

    /// <summary>
    /// Width and height are limited separately, without keeping the proportions: 1000 x 500 on an
    /// 800 x 600 screen opens at 800 x 500, as only the width is too large. When both sides are too
    /// large, the window takes the size of the screen.
    /// </summary>
    [SkippableTheory]
    [InlineData(1280, 720, "800x600", 800, 600)]
    [InlineData(1000, 500, "800x600", 800, 500)]
    [InlineData(1920, 1080, "1280x720", 1280, 720)]
    public void AWindowBiggerThanTheScreenOpensFittingIt(int width, int height, string screen, int fitWidth, int fitHeight)
    {
        Skip.IfNot(AppProcess.HasXvfb, "xvfb-run is not installed");
        new PlayerSettings { Width = width, Height = height }.Save(SettingsFile, TextWriter.Null);
        string shot = Path.Combine(_dir, "shot.png");

        // The screen argument sets the size of the virtual display that the window has to fit.
        var (exitCode, output) = AppProcess.Run($"--screenshot \"{shot}\" --after 0.1", configHome: _dir, screen: screen);
        Assert.True(exitCode == 0, $"fireworks exited with {exitCode}:\n{output}");
        var picture = PngDecoder.Decode(shot, File.ReadAllBytes(shot));
        Assert.Equal((fitWidth, fitHeight), (picture.Width, picture.Height));
    }

    [SkippableFact]
    public void ADamagedFileDoesNotStopTheGame()
    {
        Skip.IfNot(AppProcess.HasXvfb, "xvfb-run is not installed");
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        // The object is never closed, so this is broken JSON as well as a width of the wrong type.
        File.WriteAllText(SettingsFile, "{\"width\": \"wide\"");
        string shot = Path.Combine(_dir, "shot.png");

        var (exitCode, output) = AppProcess.Run($"--screenshot \"{shot}\" --after 0.1", configHome: _dir);
        Assert.True(exitCode == 0, $"fireworks exited with {exitCode}:\n{output}");
        // Exactly one output line may mention the settings file, so the damage is reported and not
        // repeated. The screenshot then shows that the game went on to draw.
        Assert.Single(output.Split('\n'), l => l.Contains("settings.json"));
        Assert.True(File.Exists(shot));
    }
}
