using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fireworks.Engine.Files;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Render;

/// <summary>
/// One MP4 through ffmpeg: raw frames (rows from the bottom, hence the flip) go down a pipe into
/// an H.264 encoder as they render, into a fragmented MP4 beside the output that plays up to its
/// last whole second however it ends; at the end the sound is added as AAC, without encoding the
/// pictures again, into a temporary file renamed onto the output. ffmpeg runs outside the
/// terminal's process group, so Ctrl+C reaches the render alone, which then closes the video
/// cleanly. What ffmpeg says is kept, and when it fails it is told in one line of our own.
/// </summary>
public sealed class FfmpegVideo : IFrameSink
{
    private readonly string _output;
    private readonly string _pictures;
    private readonly string _ffmpeg;
    private readonly Process _encoder;
    private readonly Stream _pipe;
    private readonly StringBuilder _said = new();
    private bool _closed;

    public FfmpegVideo(string ffmpeg, string output, int width, int height, double fps)
    {
        _ffmpeg = ffmpeg;
        _output = output;
        _pictures = $"{output}.{Environment.ProcessId}.pictures.mp4";
        string rate = fps.ToString(CultureInfo.InvariantCulture);
        int keyframes = Math.Max(1, (int)Math.Round(fps));
        _encoder = Start(ffmpeg, $"-y -nostdin -loglevel error -f rawvideo -pix_fmt rgba -s {width}x{height} -r {rate} -i - -vf vflip " +
                                 $"-c:v libx264 -pix_fmt yuv420p -preset medium -crf 18 -g {keyframes} -movflags +frag_keyframe+empty_moov+default_base_moof \"{_pictures}\"",
                                 input: true, _said);
        _pipe = _encoder.StandardInput.BaseStream;
    }

    /// <summary>ffmpeg on the PATH, or none.</summary>
    public static string? Find() => OnPath(OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg");

    public string? Problem { get; private set; }

    public void Write(VideoFrame frame)
    {
        if (Problem is not null) return;
        try
        {
            _pipe.Write(frame.Rgba);
        }
        catch (IOException)
        {
            // The encoder has stopped reading: it ended, most often because the disk is full.
            _encoder.WaitForExit();
            Problem = $"ffmpeg stopped encoding ({Reason(_said.ToString())})";
        }
    }

    public string Finish(string wav, int frames)
    {
        Close();
        if (_encoder.ExitCode != 0 || Problem is not null)
            return $"ffmpeg could not encode all the pictures ({Reason(_said.ToString())}); those it encoded are in {_pictures}, without sound, and the sound is in {wav}";
        string part = $"{_output}.{Environment.ProcessId}.part";
        var said = new StringBuilder();
        using (var mux = Start(_ffmpeg, $"-y -nostdin -loglevel error -i \"{_pictures}\" -i \"{wav}\" -c:v copy -c:a aac -b:a 192k -shortest -movflags +faststart -f mp4 \"{part}\"", input: false, said))
        {
            mux.WaitForExit();
            if (mux.ExitCode == 0)
            {
                try
                {
                    FileStore.Disk.Replace(part, _output);
                    TryDelete(_pictures);
                    TryDelete(wav);
                    return $"{Counted.Of(frames, "frame")} with their sound are in {_output}";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    said.Append(FileProblem.OfWrite(e, _output));
                }
            }
        }
        TryDelete(part);
        return $"ffmpeg could not add the sound ({Reason(said.ToString())}); the pictures are in {_pictures}, the sound in {wav}";
    }

    /// <summary>Our words for why ffmpeg failed, from what it wrote.</summary>
    private static string Reason(string said) =>
        said.Contains("No space left", StringComparison.OrdinalIgnoreCase) ? "the disk is full"
        : said.Contains("Permission denied", StringComparison.OrdinalIgnoreCase) ? "there is no permission to write there"
        : said.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) ? "the disk is read-only"
        : said.Length == 0 ? "it gave no reason" : "it said: " + said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>
    /// Starts ffmpeg in a process group of its own (through setsid on Linux and the BSDs, a new
    /// process group on Windows), with what it writes to stderr kept in <paramref name="said"/>.
    /// </summary>
    private static Process Start(string ffmpeg, string arguments, bool input, StringBuilder said)
    {
        var setsid = OperatingSystem.IsWindows() ? null : OnPath("setsid");
        var psi = setsid is null ? new ProcessStartInfo(ffmpeg, arguments) : new ProcessStartInfo(setsid, $"\"{ffmpeg}\" {arguments}");
        psi.RedirectStandardInput = input;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        if (OperatingSystem.IsWindows()) psi.CreateNewProcessGroup = true;
        var process = Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (said) said.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        return process;
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Ends the pictures: closing the pipe lets ffmpeg write the last fragment and stop.</summary>
    private void Close()
    {
        if (_closed) return;
        _closed = true;
        try { _pipe.Dispose(); }
        catch (IOException) { }
        _encoder.WaitForExit();
    }

    public void Dispose()
    {
        Close();
        _encoder.Dispose();
    }
}
