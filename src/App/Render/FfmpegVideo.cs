/*
 * Makes one video with two ffmpeg runs. The constructor starts the encoder, Write feeds it frames,
 * and Finish ends that run and starts a second one that joins the silent picture file with the
 * WAV. Write must not be called after Finish, which closes the pipe.
 */
using System.Diagnostics;
using System.Globalization;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Render;

/// <summary>
/// One MP4 through ffmpeg: raw frames (rows from the bottom, hence the flip) go down a pipe into an H.264 encoder as they render; at the
/// end the sound is added as AAC, without encoding the pictures again.
/// </summary>
public sealed class FfmpegVideo : IFrameSink
{
    private readonly string _output;
    private readonly string _pictures;
    private readonly Process _encoder;
    private readonly Stream _pipe;

    public FfmpegVideo(string ffmpeg, string output, int width, int height, double fps)
    {
        _output = output;
        // For out.mp4 the silent pictures go to out.mp4.video.mp4, kept until the sound is joined.
        _pictures = output + ".video.mp4";
        // A comma-decimal culture would turn 29.97 into "29,97" on the command line.
        string rate = fps.ToString(CultureInfo.InvariantCulture);
        _encoder = Start(ffmpeg, $"-y -loglevel error -f rawvideo -pix_fmt rgba -s {width}x{height} -r {rate} -i - -vf vflip " +
                                 $"-c:v libx264 -pix_fmt yuv420p -preset medium -crf 18 \"{_pictures}\"", input: true);
        _pipe = _encoder.StandardInput.BaseStream;
        Ffmpeg = ffmpeg;
    }

    private string Ffmpeg { get; }

    /// <summary>ffmpeg on the PATH, or none.</summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Raw video has no frame markers, so each frame must be exactly width x height x 4 bytes (1920
    /// x 1080 gives 8,294,400), or later pictures shift.
    /// </summary>
    public void Write(VideoFrame frame) => _pipe.Write(frame.Rgba);

    public string Finish(string wav, int frames)
    {
        // End of input is what lets the encoder finish; waiting before closing would hang.
        _pipe.Dispose();
        _encoder.WaitForExit();
        if (_encoder.ExitCode != 0) return $"ffmpeg could not encode the pictures (exit code {_encoder.ExitCode}); the sound is in {wav}";
        using var mux = Start(Ffmpeg, $"-y -loglevel error -i \"{_pictures}\" -i \"{wav}\" -c:v copy -c:a aac -b:a 192k -shortest -movflags +faststart \"{_output}\"", input: false);
        mux.WaitForExit();
        if (mux.ExitCode != 0) return $"ffmpeg could not add the sound (exit code {mux.ExitCode}); the pictures are in {_pictures}, the sound in {wav}";
        // Reached only after both runs succeed, so the files named in a failure message are still
        // there.
        File.Delete(_pictures);
        File.Delete(wav);
        return $"{frames} frames with their sound are in {_output}";
    }

    private static Process Start(string ffmpeg, string arguments, bool input)
    {
        var psi = new ProcessStartInfo(ffmpeg, arguments) { RedirectStandardInput = input, UseShellExecute = false };
        return Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
    }

    public void Dispose()
    {
        // Also ends the encoder when Finish was never called.
        _pipe.Dispose();
        if (!_encoder.HasExited) _encoder.WaitForExit();
        _encoder.Dispose();
    }
}
