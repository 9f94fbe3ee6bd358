/*
 * Writes a show file into a temporary folder, opens it through ShowFiles in a running game scene,
 * and checks the music on ShowStage and the lines written to Messages. The two tests share the
 * same show text; only the first also creates the track it names. The PlayerDriver has to be built
 * before ShowFiles.Instance is used, because it loads the scene.
 */
using Fireworks.Engine.Audio;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Shows;

/// <summary>A show's music: kept relative to the show file, played in step with the show, and a track that cannot be played is one located line while the show opens without it.</summary>
public sealed class ShowMusicTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-show-music-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string Show = """
        {"format": "fireworks-show", "version": 2, "night": true, "music": {"track": "music/song.wav"},
         "fireworks": [{"id": 1, "position": [0, 1, 4]}], "timeline": [{"at": 0.5, "light": 0}]}
        """;

    /// <summary>Two seconds of a quiet 16-bit mono tone at 22.05 kHz.</summary>
    private static byte[] Song()
    {
        // Two seconds make 44100 frames. A mono 16-bit frame takes two bytes, so the header is
        // given 88200 bytes of data.
        const int rate = 22050, frames = 2 * rate;
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        var header = new byte[WavHeader.Size];
        WavHeader.Write(header, 1, rate, 2 * frames);
        w.Write(header);
        for (int i = 0; i < frames; i++) w.Write((short)(3000 * Math.Sin(2 * Math.PI * 330 * i / rate)));
        return s.ToArray();
    }

    [Fact]
    public void TheMusicPlaysWithTheShowAndIsSavedFromTheShowsNewFolder()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "music"));
        File.WriteAllBytes(Path.Combine(_folder, "music", "song.wav"), Song());
        string path = Path.Combine(_folder, "show.json");
        File.WriteAllText(path, Show);
        using var player = new PlayerDriver();
        var files = ShowFiles.Instance!;
        var messages = new StringWriter();
        files.Messages = messages;
        // Saving goes to a folder beside music, not above it, so the track has to be rewritten:
        // music/song.wav as seen from the show becomes ../music/song.wav as seen from saved.
        files.Folder = Path.Combine(_folder, "saved");
        Assert.True(files.Open(path));
        // One second is half the song, so the music must still be playing when it is checked.
        player.WaitSeconds(1f);
        var stage = ShowStage.Instance!;
        Assert.Equal(Path.Combine(_folder, "music", "song.wav"), stage.Music);
        var music = player.World.GetSystem<Engine.Audio.AudioSystem>()!.Music;
        Assert.True(music.IsPlaying);
        // The allowed 0.05 seconds is three frames of 1/60 s.
        Assert.InRange(music.Position - stage.ShowTime, -0.05, 0.05);
        Assert.Equal("", messages.ToString());

        string saved = files.Save()!;
        Assert.Contains("\"music\": {\"track\": \"../music/song.wav\"}", File.ReadAllText(saved));
        // The analysis may not be ready at once, so frames are run until it appears.
        Assert.True(player.WaitUntil(() => stage.MusicAnalysis is not null, 5f), "the music was never analysed");
        Assert.Equal(2.0, stage.MusicAnalysis!.Seconds, 2);
    }

    [Fact]
    public void AMissingTrackIsOneLocatedLineAndTheShowOpensWithoutIt()
    {
        string path = Path.Combine(_folder, "show.json");
        File.WriteAllText(path, Show);
        using var player = new PlayerDriver();
        var files = ShowFiles.Instance!;
        var messages = new StringWriter();
        files.Messages = messages;
        Assert.True(files.Open(path, "show.json"));
        player.Wait(2);
        // Comparing the whole text also proves that nothing else was reported. The name before the
        // first colon is the second argument of Open, not the full path.
        Assert.Equal("show.json: music.track: cannot play \"music/song.wav\": no such file; the show opens without music\n", messages.ToString());
        Assert.Null(ShowStage.Instance!.Music);
        Assert.Single(ShowStage.Instance.Fireworks);
    }
}
