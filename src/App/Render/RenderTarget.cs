using Fireworks.Engine.Files;

namespace Fireworks.App.Render;

/// <summary>
/// Where a render goes: one MP4 through ffmpeg (an .mp4 output with ffmpeg on the PATH), or a
/// folder of numbered PNG frames and the sound's WAV (a folder output, or an .mp4 one without
/// ffmpeg: its name without .mp4). Settled before anything is drawn, so an output that is in the
/// way or cannot be written is said at once.
/// </summary>
public sealed record RenderTarget(string Output, string? Ffmpeg, string Folder, string Wav)
{
    public bool IsVideo => Ffmpeg is not null;

    public static RenderTarget For(string output)
    {
        bool mp4 = output.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase);
        string? ffmpeg = mp4 ? FfmpegVideo.Find() : null;
        if (ffmpeg is not null)
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
            return new RenderTarget(output, ffmpeg, folder, $"{output}.{Environment.ProcessId}.sound.wav");
        }
        string frames = mp4 ? output[..^".mp4".Length] : output;
        return new RenderTarget(output, null, frames, Path.Combine(frames, ShowRender.SoundFile));
    }

    /// <summary>What an earlier render left where this one goes (replaced only with --force), or null.</summary>
    public string? Existing()
    {
        if (IsVideo) return File.Exists(Output) ? $"{Output} already exists" : Directory.Exists(Output) ? $"{Output} is a folder" : null;
        if (File.Exists(Folder)) return $"{Folder} is a file, not a folder for the frames";
        if (!Directory.Exists(Folder)) return null;
        bool frames = Directory.EnumerateFiles(Folder, "frame_*.png").Any() || File.Exists(Wav);
        return frames ? $"{Folder} already holds a render's frames" : null;
    }

    /// <summary>Why nothing can be written there, or null: made where it must be, then checked with a file that is at once deleted.</summary>
    public string? Unwritable()
    {
        try
        {
            FileStore.Disk.CreateFolder(Folder);
            PartFile.Begin(IsVideo ? Output : Wav).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileProblem.OfWrite(e, IsVideo ? Output : Folder);
        }
    }
}
