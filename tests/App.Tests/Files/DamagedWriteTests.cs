/*
 * Runs each way the game writes a player's file against a DamagedFolder, whose path and store are
 * handed to the writer under test. Every entry in Kinds pairs a target name with a function that
 * performs the write and returns its messages as lines, so one theory can judge them all by the
 * same rules. Two further tests let space run out partway, one through a FullStore with a byte
 * budget and one by running the real program on a small mounted disk, and check that what remains
 * is whole.
 */
using Fireworks.App.Render;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Tests.Files;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests.Files;

/// <summary>
/// Each kind of file the game writes for a player, into a folder where writing goes wrong: on a
/// full disk and in a read-only folder the file that was there stays as it was, nothing is left
/// beside it, one line says so and the write returns; with a folder where the file should go, a
/// file saved under a new name takes the next one, and one with a set name is one line.
/// </summary>
public sealed class DamagedWriteTests
{
    private static readonly byte[] Old = "what was there before"u8.ToArray();

    /// <summary>A kind of player file: the name it is written under, whether a new name is found when that one is taken, and the write (its messages, line by line).</summary>
    private sealed record PlayerFile(string Target, bool NewName, Func<DamagedFolder, IReadOnlyList<string>> Write, byte[]? Before = null);

    /// <summary>
    /// The theory passes only the key and looks the entry up here, so its cases are plain strings
    /// and not delegates. The player's own show starts from the demo show's bytes because
    /// SaveOwnShow must open the file before saving it; other kinds start from Old.
    /// </summary>
    private static readonly Dictionary<string, PlayerFile> Kinds = new()
    {
        ["a show saved into its own file"] = new("mine.json", false, SaveOwnShow, File.ReadAllBytes(ShowFolder.Demo()!)),
        ["a show saved as a new one"] = new("show-2.json", true, folder => SaveShow(folder, open: null)),
        ["the settings"] = new("settings.json", false, folder => Lines(w => new PlayerSettings { Muted = true }.Save(Path.Combine(folder.Path, "settings.json"), w, folder.Store))),
        ["an input recording"] = new("play.input", false, Record),
        ["a screenshot"] = new("fireworks-20270103-120000-2.png", true, Screenshot),
        ["a render's frames"] = new("frame_000001.png", false, Frames),
        ["a render's sound"] = new(ShowRender.SoundFile, false, Sound),
    };

    public static TheoryData<string, Damage, bool> Cases()
    {
        var cases = new TheoryData<string, Damage, bool>();
        foreach (var kind in Kinds.Keys)
            foreach (var damage in Enum.GetValues<Damage>())
            {
                // This kind opens mine.json first, which cannot work when a folder has that name.
                if (damage == Damage.FolderInTheWay && kind == "a show saved into its own file") continue;
                cases.Add(kind, damage, false);
                // The mounted variant is added only where mounting is possible, and not for a
                // folder in the way, which needs no special disk.
                if (damage != Damage.FolderInTheWay && DamagedFolder.CanMount) cases.Add(kind, damage, true);
            }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ADamagedWriteLeavesTheOldFileSaysSoInOneLineAndReturns(string kind, Damage damage, bool realDisk)
    {
        var file = Kinds[kind];
        var before = new Dictionary<string, byte[]>();
        // With a folder in the way the target name belongs to that folder, so no file is put
        // there.
        if (damage != Damage.FolderInTheWay) before[file.Target] = file.Before ?? Old;
        // Taken names for those that find a new one: the one before it, and this one.
        if (file.NewName) before[TakenBefore(file.Target)] = Old;
        using var folder = new DamagedFolder(damage, before, new[] { file.Target }, realDisk);
        Assert.Equal(realDisk, folder.Real);
        var namesBefore = folder.Names();

        // The write is synchronous, so it runs on a pool thread; a write that hangs then fails the
        // test after 30 seconds instead of blocking it.
        var lines = await Task.Run(() => file.Write(folder)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(folder.Unchanged(out var what), what);
        // The one combination where the write succeeds: no message, and exactly one new name in
        // the folder.
        if (damage == Damage.FolderInTheWay && file.NewName)
        {
            Assert.Empty(lines);
            Assert.Single(folder.Names().Except(namesBefore));
            return;
        }
        // No name may be added or lost, so a leftover temporary file fails here.
        Assert.Equal(namesBefore, folder.Names());
        var line = Assert.Single(lines);
        // A read-only folder has two wordings: a disk really mounted read-only is reported as
        // such, while the simulated one is a matter of permission.
        Assert.Contains(damage switch
        {
            Damage.FullDisk => "the disk is full",
            Damage.ReadOnlyFolder when folder.Real => "the disk is read-only",
            Damage.ReadOnlyFolder => "no permission to write",
            _ => "a folder of that name is in the way",
        }, line);
    }

    [Fact]
    public void ADiskThatFillsMidRenderKeepsTheWholeFramesAndSoundSoFar()
    {
        var dir = Directory.CreateTempSubdirectory("fireworks-filling-").FullName;
        try
        {
            var frame = new VideoFrame(Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i * 7)).ToArray(), 64, 64);
            int size = PngEncoder.Encode(frame.Rgba, 64, 64).Length;
            // The budget is three and a half encoded frames. The frames are identical and so
            // equally long: three fit, and the fourth runs out halfway.
            using (var frames = new PngSequence(dir, 30, new FullStore(3 * size + size / 2)))
            {
                // One frame at a time, as a slow machine would hand them on.
                for (int i = 0; i < 6 && frames.Problem is null; i++)
                {
                    frames.Write(frame);
                    frames.Finish("", i + 1);
                }
                Assert.Equal("the disk is full", frames.Problem);
            }
            // The fourth frame was begun but must leave no file, not even a partial one.
            Assert.Equal(new[] { "frame_000001.png", "frame_000002.png", "frame_000003.png" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());

            string wav = Path.Combine(dir, ShowRender.SoundFile);
            // Room for the 44-byte WAV header and 100,000 bytes of sound, less than the two
            // seconds recorded below need.
            var recorder = new WavRecorder(wav, new FullStore(44 + 100_000));
            recorder.Connect(new AudioMixer());
            for (int i = 0; i < 120; i++) recorder.Update(1f / 60f);
            recorder.Dispose();
            Assert.Equal("the disk is full", recorder.Problem);
            var bytes = File.ReadAllBytes(wav);
            Assert.InRange(bytes.Length, 44 + 1, 44 + 100_000);
            // In a WAV file with a 44-byte header, the four bytes at offset 40 hold the length of
            // the sound data. It must match what reached the disk, or players would read past the
            // end. The next check makes sure the sound is not cut inside a four-byte group.
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(0, (bytes.Length - 44) % 4);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void ARenderIntoAFullDiskStopsWithOneLineAndKeepsWhatIsWhole()
    {
        Skip.IfNot(AppProcess.HasXvfb && DamagedFolder.CanMount, "needs xvfb-run and a disk to mount (root on Linux)");
        using var folder = new DamagedFolder(Damage.FullDisk, new Dictionary<string, byte[]>(), Array.Empty<string>(), real: true);
        // Room again for half a megabyte of frames and sound.
        File.Delete(Path.Combine(folder.Path, ".filler"));
        // The sum is 1,048,576 - 524,288 = 524,288 bytes. The old filler is deleted first so that
        // its space is free for this one.
        File.WriteAllBytes(Path.Combine(folder.Path, ".filler"), new byte[(1 << 20) - (512 << 10)]);
        string output = Path.Combine(folder.Path, "frames");
        // 20 seconds at 30 frames a second would be 600 frames, so the disk fills long before the
        // render is done.
        var run = AppProcess.Run($"render demo --out \"{output}\" --size 320x180 --fps 30 --seconds 20", screen: "640x360");
        Assert.True(run.exitCode == 1, $"render exited with {run.exitCode}:\n{run.output}");
        var stopped = run.output.Split('\n').Where(l => l.Contains("stopped at frame")).ToList();
        Assert.Single(stopped);
        Assert.Contains("the disk is full", stopped[0]);
        // Stack trace lines in .NET begin this way, so this rules out an exception printed to the
        // player.
        Assert.DoesNotContain("   at ", run.output);
        var frames = Directory.GetFiles(output, "frame_*.png").Select(Path.GetFileName).Order().ToList();
        Assert.NotEmpty(frames);
        // The names must run from 1 without a gap: with three files, exactly frames 1, 2 and 3.
        Assert.Equal(Enumerable.Range(1, frames.Count).Select(PngSequence.FrameName), frames);
        Assert.All(frames, f => Assert.True(new FileInfo(Path.Combine(output, f!)).Length > 100));
    }

    /// <summary>For a kind that takes the next free name, the name before <paramref name="target"/>.</summary>
    private static string TakenBefore(string target) => target switch
    {
        "show-2.json" => "show-1.json",
        _ => "fireworks-20270103-120000.png",
    };

    private static IReadOnlyList<string> SaveOwnShow(DamagedFolder folder) => SaveShow(folder, open: Path.Combine(folder.Path, "mine.json"));

    /// <summary>
    /// With a path in open, that show is opened first and Save writes back to it; with null, Save
    /// has to find a new name.
    /// </summary>
    private static IReadOnlyList<string> SaveShow(DamagedFolder folder, string? open)
    {
        using var player = new PlayerDriver();
        player.Wait(2);
        var files = ShowFiles.Instance!;
        // Folder, store and message writer are set before Open and Save, so that both work in the
        // damaged folder and their messages are caught.
        files.Folder = folder.Path;
        files.Files = folder.Store;
        var messages = new StringWriter();
        files.Messages = messages;
        if (open is not null) Assert.True(files.Open(open));
        player.Wait(2);
        files.Save();
        return Split(messages);
    }

    /// <summary>
    /// A failure can come from the constructor or from a later write. Both end up in the same
    /// notices writer, and the recorder is disposed before Lines splits the text, so messages
    /// written on closing count too.
    /// </summary>
    private static IReadOnlyList<string> Record(DamagedFolder folder) => Lines(notices =>
    {
        InputRecorder recorder;
        try
        {
            recorder = new InputRecorder(new ScriptedInput().Tap(10, 10).Wait(100), Path.Combine(folder.Path, "play.input"), notices: notices, store: folder.Store);
        }
        catch (IOException e)
        {
            // As the game says it when the recording cannot start.
            notices.WriteLine(e.Message);
            return;
        }
        using (recorder)
            for (int i = 0; i < 120; i++) recorder.Next(1f / 60f);
    });

    private static IReadOnlyList<string> Screenshot(DamagedFolder folder)
    {
        // The fixed time makes the file name predictable: it gives the name in TakenBefore, and
        // the target is that name with -2. Old serves as the picture's bytes, since nothing here
        // decodes them.
        var notice = ScreenshotFile.Write(Old, folder.Path, new DateTime(2027, 1, 3, 12, 0, 0), folder.Store);
        return notice.Problem is null ? Array.Empty<string>() : new[] { notice.ToString() };
    }

    private static IReadOnlyList<string> Frames(DamagedFolder folder)
    {
        using var frames = new PngSequence(folder.Path, 30, folder.Store);
        // Only the first frame's name is damaged, yet the two after it must not appear either,
        // because the test compares the folder's names before and after.
        for (int i = 0; i < 3; i++) frames.Write(new VideoFrame(new byte[16 * 16 * 4], 16, 16));
        frames.Finish(Path.Combine(folder.Path, ShowRender.SoundFile), 3);
        return frames.Problem is { } problem ? new[] { problem } : Array.Empty<string>();
    }

    private static IReadOnlyList<string> Sound(DamagedFolder folder)
    {
        WavRecorder recorder;
        try
        {
            // Opening the file can already fail, and then the exception is turned into the
            // player's line. Later failures are read from Problem, after Dispose has closed the
            // recording.
            recorder = new WavRecorder(Path.Combine(folder.Path, ShowRender.SoundFile), folder.Store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { Engine.Files.FileProblem.OfWrite(e, Path.Combine(folder.Path, ShowRender.SoundFile)) };
        }
        recorder.Connect(new AudioMixer());
        recorder.Update(0.5f);
        recorder.Dispose();
        return recorder.Problem is { } problem ? new[] { problem } : Array.Empty<string>();
    }

    private static IReadOnlyList<string> Lines(Action<TextWriter> write)
    {
        var lines = new StringWriter();
        write(lines);
        return Split(lines);
    }

    /// <summary>
    /// Empty entries are dropped, so a write that says nothing gives an empty list and a final
    /// newline adds no extra line.
    /// </summary>
    private static IReadOnlyList<string> Split(StringWriter text) => text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
