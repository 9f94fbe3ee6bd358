using Fireworks.Engine.Audio;
using Fireworks.Engine.Audio.Analysis;
using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Threading;

namespace Fireworks.Game.Shows;

// The show's music: played in step with the show's clock, and analysed beside the frame for the timeline.
public sealed partial class ShowStage
{
    private string? _music;
    private BackgroundTask<TrackAnalysis>? _analysis;

    /// <summary>The full path of the music the show plays to; none without music.</summary>
    public string? Music => _music;

    /// <summary>The music's onsets, tempo and beats once its analysis (started when the show opened) is done; none before or without music.</summary>
    public TrackAnalysis? MusicAnalysis => _analysis != null && _analysis.IsDone ? _analysis.Result : null;

    /// <summary>The music is still being read and analysed.</summary>
    public bool AnalysingMusic => _analysis != null && !_analysis.IsDone;

    /// <summary>Blocks until the music's analysis is done and gives it (for commands and tests, never the frame); none without music.</summary>
    public TrackAnalysis? WaitForMusicAnalysis() => _analysis != null ? _analysis.Wait() : null;

    /// <summary>Plays the show to <paramref name="path"/> from now on (none: no music); a track it plays already goes on where it is.</summary>
    public void UseMusic(string? path)
    {
        if (path == _music) return;
        _music = path;
        if (_analysis != null) _analysis.Cancel();
        _analysis = null;
        var player = LiveWorld.GetOrAddSystem<AudioSystem>().Music;
        IMusicStream? stream = null;
        if (path != null)
        {
            try { stream = MusicFile.Open(path); }
            catch (MusicFileException e)
            {
                Log.Write($"{path}: {e.Message}");
                _music = null;
            }
        }
        player.Load(stream);
        if (_music is { } track)
            _analysis = new BackgroundTask<TrackAnalysis>("music analysis", cancel =>
            {
                using var reading = MusicFile.Open(track);
                return TrackAnalyzer.Read(reading, cancel);
            });
    }

    /// <summary>Keeps the music with the show's clock; a run ahead is not heard, so it waits for the moment it brings the show to.</summary>
    private void FollowMusic()
    {
        if (_music is null || LiveWorld.IsRunningAhead) return;
        var player = LiveWorld.GetOrAddSystem<AudioSystem>().Music;
        if (player.TakeFailure() is { } failure)
        {
            Log.Write($"{_music}: {failure}");
            return;
        }
        double at = ShowTime;
        if (at < 0 || (MusicAnalysis is { } analysis && at >= analysis.Seconds)) return;
        player.Follow(at);
    }
}
