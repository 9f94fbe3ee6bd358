using Fireworks.Engine.Raylib;

namespace Fireworks.App.Render;

/// <summary>Where the rendered pictures go, frame after frame; <see cref="Finish"/> completes the output with the sound.</summary>
public interface IFrameSink : IDisposable
{
    void Write(VideoFrame frame);

    /// <summary>Why frames stopped being kept (the disk is full), or null while all goes well; frames handed on after it are dropped.</summary>
    string? Problem { get; }

    /// <summary>Waits for every written frame, then joins the sound in <paramref name="wav"/>; returns what to tell the player.</summary>
    string Finish(string wav, int frames);
}
