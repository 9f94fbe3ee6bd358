using System.Buffers.Binary;

namespace Fireworks.App.Tests;

/// <summary>
/// `fireworks render` of the demo show: the same seed gives the same frames and the same sound,
/// byte for byte; with ffmpeg, one MP4 with an H.264 picture and an AAC sound.
/// </summary>
public class RenderTests
{
    [SkippableFact]
    public void RenderingTheDemoTwiceWithOneSeedGivesTheSameFramesAndSound()
    {
        Skip.If(AppProcess.XvfbMissing, "xvfb-run is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-render-").FullName;
        try
        {
            string[] outputs = { Path.Combine(dir, "first"), Path.Combine(dir, "second") };
            foreach (var output in outputs)
            {
                var run = AppProcess.Run($"render demo --out \"{output}\" --size 320x180 --fps 30 --seconds 5 --seed 5", screen: "640x360");
                Assert.True(run.exitCode == 0, $"render exited with {run.exitCode}:\n{run.output}");
                Assert.Contains("150 frames and the sound are in", run.output);
            }
            var files = Directory.GetFiles(outputs[0]).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(151, files.Count);
            Assert.Equal(files, Directory.GetFiles(outputs[1]).Select(Path.GetFileName).Order().ToList());
            foreach (var name in files)
                Assert.True(File.ReadAllBytes(Path.Combine(outputs[0], name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(outputs[1], name!))),
                    $"{name} differs between the two renders");

            // The video shows the show alone: no "Opened demo.json." note over its first second, where notes stand (top centre).
            var first = Engine.Assets.PngDecoder.TryDecode("frame", File.ReadAllBytes(Path.Combine(outputs[0], "frame_000001.png")), out string problem);
            Assert.True(first != null, problem);
            int lettered = 0;
            for (int y = 8; y < 36; y++)
                for (int x = 80; x < 240; x++)
                    if (first.Pixels[(y * first.Width + x) * 4] > 150) lettered++;
            Assert.True(lettered == 0, $"{lettered} bright pixels where a note stands in the first frame");

            // Five seconds of stereo 16-bit sound, and the first rocket is heard going up (its launch reaches the camera at about 4 s).
            var wav = File.ReadAllBytes(Path.Combine(outputs[0], "sound.wav"));
            int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
            Assert.InRange(dataBytes / 4, 44100 * 5 - 1470, 44100 * 5);
            Assert.Contains(Enumerable.Range(0, dataBytes / 2), i => Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))) > 300);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void WithFfmpegTheRenderIsOneMp4WithPictureAndSound()
    {
        Skip.If(AppProcess.XvfbMissing, "xvfb-run is not installed");
        Skip.If(AppProcess.FindOnPath("ffmpeg") is null || AppProcess.FindOnPath("ffprobe") is null, "ffmpeg is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-mp4-").FullName;
        try
        {
            string video = Path.Combine(dir, "demo.mp4");
            var run = AppProcess.Run($"render demo --out \"{video}\" --size 320x180 --fps 30 --seconds 2", screen: "640x360");
            Assert.True(run.exitCode == 0, $"render exited with {run.exitCode}:\n{run.output}");
            Assert.Equal(new[] { "demo.mp4" }, Directory.GetFiles(dir).Select(Path.GetFileName));
            var (_, streams) = Probe(video, "stream=codec_name,width,height");
            Assert.Equal(new[] { "h264,320,180", "aac" }, streams.Select(l => l.TrimEnd(',')));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void CtrlCDuringAnMp4RenderKeepsAPlayableVideoOfWhatWasRenderedAndExits130()
    {
        Skip.If(AppProcess.XvfbMissing, "xvfb-run is not installed");
        Skip.If(AppProcess.FindOnPath("ffmpeg") is null || AppProcess.FindOnPath("ffprobe") is null, "ffmpeg is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-ctrl-c-").FullName;
        try
        {
            string video = Path.Combine(dir, "show.mp4");
            // As a terminal does: the render in a process group of its own (job control), and SIGINT to the whole group once frames are encoding.
            // Without a display the render starts its own, which must outlast the Ctrl+C until the video is done, and no longer.
            var script = Path.Combine(dir, "interrupt.sh");
            File.WriteAllText(script, $$"""
                set -m
                unset DISPLAY
                dotnet "{{AppProcess.App}}" render demo --out "{{video}}" --size 320x180 --fps 30 --seconds 3600 > "{{dir}}/render.txt" 2>&1 &
                pid=$!
                # Interrupted once two fragments (a second of pictures each) are in the file, whatever they hold:
                # a dark opening compresses to almost nothing, so the file's size says little. An hour of video
                # takes longer to render than this waits, so the render is still going when it is interrupted.
                for i in $(seq 1 600); do
                  f=$(ls "{{video}}".*.pictures.mp4 2>/dev/null | head -1)
                  [ -n "$f" ] && [ "$(grep -a -o moof "$f" | wc -l)" -ge 2 ] && break
                  sleep 0.1
                done
                kill -INT -- -$pid
                wait $pid; echo "exit $?"
                sleep 2; pgrep -f "watch $pid " > /dev/null && echo "the render's display is left"
                cat "{{dir}}/render.txt"
                """.Replace("\r", ""));
            var run = AppProcess.Run($"\"{script}\"", shell: true, window: !XvfbInstalled, screen: "640x360");
            Assert.Contains("exit 130", run.output);
            Assert.DoesNotContain("display is left", run.output);
            Assert.Contains("stopped after", run.output);
            Assert.DoesNotContain("   at ", run.output);
            Assert.Equal(new[] { "interrupt.sh", "render.txt", "show.mp4" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            var (exitCode, lines) = Probe(video, "stream=codec_name:format=duration");
            Assert.Equal(0, exitCode);
            Assert.Equal(new[] { "h264", "aac" }, lines.Take(2));
            // Some of the show, not all the hour of it.
            Assert.InRange(double.Parse(lines[2], System.Globalization.CultureInfo.InvariantCulture), 0.5, 3590);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>What ffprobe says of <paramref name="video"/>'s <paramref name="entries"/>, a line each (trimmed), and its exit code.</summary>
    private static (int exitCode, List<string> lines) Probe(string video, string entries)
    {
        using var probe = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(AppProcess.FindOnPath("ffprobe")!,
            $"-v error -show_entries {entries} -of csv=p=0 \"{video}\"") { RedirectStandardOutput = true })!;
        var lines = probe.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToList();
        probe.WaitForExit();
        return (probe.ExitCode, lines);
    }

    private static bool XvfbInstalled => OperatingSystem.IsLinux() && AppProcess.FindOnPath("Xvfb") is not null;

    [SkippableFact]
    public void TheDisplayARenderStartsGoesAwayEvenWhenTheRenderIsKilled()
    {
        Skip.IfNot(XvfbInstalled, "needs Xvfb");
        var dir = Directory.CreateTempSubdirectory("fireworks-own-display-").FullName;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet", $"\"{AppProcess.App}\" render demo --out \"{dir}/frames\" --size 320x180 --fps 30 --seconds 120")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment.Remove("DISPLAY");
        using var render = System.Diagnostics.Process.Start(psi)!;
        var display = new List<int>();
        try
        {
            // Once frames come, the render's display is up, a server started by the render.
            Assert.True(Poll(() => Directory.Exists(Path.Combine(dir, "frames")) && Directory.GetFiles(Path.Combine(dir, "frames")).Length > 3, 60), "the render drew no frames");
            display.AddRange(DescendantsOf(render.Id).Where(pid => CommandLine(pid).Contains("Xvfb")));
            Assert.NotEmpty(display);
            // As SIGKILL from outside would: the render alone, not its children.
            render.Kill(entireProcessTree: false);
            render.WaitForExit();
            Assert.True(Poll(() => display.All(pid => !File.Exists($"/proc/{pid}/cmdline")), 10), "the render's display outlived it");
        }
        finally
        {
            if (!render.HasExited) render.Kill(entireProcessTree: true);
            // A test that fails here must not leave the server behind either.
            foreach (var pid in display.Where(pid => CommandLine(pid).Contains("Xvfb")))
            {
                try { System.Diagnostics.Process.GetProcessById(pid).Kill(); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
            }
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The processes started by <paramref name="root"/>, and by those, and so on.</summary>
    private static List<int> DescendantsOf(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var proc in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(proc), out int pid)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(proc, "stat"));
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        var found = new List<int> { root };
        for (int i = 0; i < found.Count; i++) found.AddRange(parents.Where(p => p.Value == found[i]).Select(p => p.Key));
        return found.Skip(1).ToList();
    }

    private static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' '); }
        catch (IOException) { return ""; }
    }

    private static bool Poll(Func<bool> done, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            Thread.Sleep(100);
        }
        return done();
    }
}
