using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Files;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.App.Render;

/// <summary>What to render: the show, where to, the picture size and rate, how long, the seed.</summary>
public sealed record RenderSettings(string ShowPath, RenderTarget Target, int Width, int Height, int Fps, float? Seconds, ulong Seed);

/// <summary>
/// `fireworks render`: plays a show at the fixed step in the game's own scene, drawn by the game's
/// renderer at the video's size (the game's buttons hidden), and writes every frame and the sound
/// mix: into one MP4 through ffmpeg when the output is an .mp4 file and ffmpeg is on the PATH,
/// otherwise as numbered PNGs and a WAV in a folder. Ctrl+C stops after the frame being drawn and
/// keeps what was written, as does a disk that fills up (with one line saying so). The same show,
/// settings and seed give the same frames and sound.
/// </summary>
public static class ShowRender
{
    /// <summary>Without --seconds a show plays until it is over, but not longer than this.</summary>
    public const int MaxSeconds = 600;

    public const string SoundFile = "sound.wav";
    public const int Interrupted = 130;

    public static int Run(RenderSettings s, TextWriter output, TextWriter errors)
    {
        var target = s.Target;
        if (target.Output.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) && !target.IsVideo)
            output.WriteLine($"fireworks: render: ffmpeg is not on the PATH; writing PNG frames and the sound into {target.Folder} instead");

        var content = PlayerContent.Load(ContentRoot.Default(), CheckCommand.GameAssemblies);
        var assets = content.Assets;
        foreach (var error in assets.LoadAll().Errors.Concat(content.GaveWay)) errors.WriteLine($"skipped: {error}");

        WavRecorder recorder;
        try
        {
            recorder = new WavRecorder(target.Wav);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"fireworks: render: cannot write the sound to {target.Wav}: {FileProblem.OfWrite(e, target.Wav)}");
            return 1;
        }
        IFrameSink? sink = null;
        using var backend = VideoBackend.Open(s.Width, s.Height, s.Fps, recorder, frame => sink!.Write(frame), out var problem);
        if (backend is null)
        {
            recorder.Dispose();
            errors.WriteLine($"fireworks: render: {problem}; run it under Xvfb: {XvfbDisplay.Line(s.Width, s.Height)}");
            return PlayCommand.NoDisplay;
        }
        var (width, height) = backend.Size;
        if (width != s.Width || height != s.Height)
        {
            recorder.Dispose();
            errors.WriteLine($"fireworks: render: the window is {width}x{height}, not {s.Width}x{s.Height} (the display is too small); run it under Xvfb: {XvfbDisplay.Line(s.Width, s.Height)}");
            return 1;
        }
        using (sink = target.Ffmpeg is { } ffmpeg ? new FfmpegVideo(ffmpeg, target.Output, width, height, s.Fps) : new PngSequence(target.Folder, s.Fps))
        {
            var world = new World(s.Seed);
            var loop = new FrameLoop(backend, world);
            if (!StageShow(world, assets, s.ShowPath, width, height, errors))
            {
                recorder.Dispose();
                return 1;
            }

            bool stopped = false;
            ConsoleCancelEventHandler stop = (_, e) =>
            {
                e.Cancel = true;
                stopped = true;
                backend.CloseRequested = true;
            };
            Console.CancelKeyPress += stop;
            int frames = 0;
            string? full = null;
            try
            {
                (frames, full) = RenderFrames(s, loop, world, backend, sink, recorder, errors);
            }
            finally
            {
                recorder.Dispose();
            }
            try
            {
                // Ctrl+C while the video is completed waits for it.
                full ??= recorder.Problem;
                if (full is not null) errors.WriteLine($"fireworks: render: stopped at frame {frames}: {full}; the frames and sound before it are kept");
                output.WriteLine(sink.Finish(target.Wav, frames));
            }
            finally
            {
                Console.CancelKeyPress -= stop;
            }
            if (full is not null) return 1;
            if (!stopped) return 0;
            output.WriteLine($"fireworks: render: stopped after {Counted.Of(frames, "frame")}; what was written is kept");
            return Interrupted;
        }
    }

    /// <summary>
    /// The game's scene at the video's size with the show on its field; the video shows the show,
    /// not the game's buttons or its notes ("Opened demo.json."). False when either could not be
    /// opened (said on <paramref name="errors"/>).
    /// </summary>
    private static bool StageShow(World world, AssetRegistry assets, string showPath, int width, int height, TextWriter errors)
    {
        world.Input.Apply(new InputFrame { ScreenWidth = width, ScreenHeight = height });
        if (!GameSession.Start(world, assets, errors) || !ShowLaunch.Open(showPath, showPath, errors)) return false;
        foreach (var canvas in world.All<Canvas>().ToList()) canvas.SceneObject.SetActive(false);
        world.GetOrAddSystem<ScreenNotes>().Hidden = true;
        return true;
    }

    /// <summary>
    /// Plays the show and writes its frames until its --seconds are up, or without them until it is
    /// over, or until Ctrl+C closes the window, with a progress bar and at the end what a frame took.
    /// Gives how many frames were written and, when the disk would not take a frame or the sound,
    /// why the render stopped there (what came before it stays).
    /// </summary>
    private static (int Frames, string? Full) RenderFrames(RenderSettings s, FrameLoop loop, World world, VideoBackend backend, IFrameSink sink, WavRecorder recorder, TextWriter errors)
    {
        int? total = s.Seconds is { } seconds ? (int)Math.Round(seconds * s.Fps) : null;
        int limit = total ?? MaxSeconds * s.Fps;
        var end = new ShowEnd();
        var progress = new RenderProgress(errors, total, s.Fps, live: !Console.IsErrorRedirected);
        double stepMs = 0, drawMs = 0, writeMs = 0;
        int frames = 0;
        string? full = null;
        while (!backend.CloseRequested && frames < limit)
        {
            var times = loop.RunFrame();
            stepMs += times.StepMs;
            drawMs += times.DrawMs;
            writeMs += times.PresentMs;
            frames++;
            // The show is on the field after the first frame.
            var stage = frames == 1 ? ShowStage.Instance : null;
            if (stage != null && ShowLength.Estimate(stage.Capture()) is { } length) progress.Expect((int)Math.Ceiling(length * s.Fps));
            progress.Frame(frames, world.Time.PreciseTime);
            if ((full = sink.Problem ?? recorder.Problem) is not null) break;
            if (total is null && end.Over(world)) break;
        }
        progress.Done(frames, world.Time.PreciseTime);
        int n = Math.Max(1, frames);
        errors.WriteLine($"each frame: simulation {stepMs / n:0.0} ms, drawing and reading back {drawMs / n:0.0} ms, handing on to the encoder {writeMs / n:0.0} ms");
        return (frames, full);
    }
}
