using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>
/// Collects what a firework template lacks, with the checks the kinds share. Places are written
/// "component.field" on the root, "FIT.component.field" on the fuse and "children[i]" by index.
/// </summary>
public sealed class TemplateCheck
{
    private readonly List<TemplateProblem> _problems = new();

    public IReadOnlyList<TemplateProblem> Problems => _problems;

    public void Add(string where, string message) => _problems.Add(new TemplateProblem(where, message));

    /// <summary>At least <paramref name="least"/> clips, none of them empty.</summary>
    public void NeedClips(string where, List<AudioClip> clips, int least, string why)
    {
        if (clips.Count < least) Add(where, clips.Count == 0 ? $"no clips; {why}" : $"has {clips.Count} clip{(clips.Count == 1 ? "" : "s")}; {why}");
        NoEmptyClips(where, clips);
    }

    public void NoEmptyClips(string where, List<AudioClip> clips)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] is null) Add($"{where}[{i}]", "is empty");
    }

    /// <summary>An emitter; with <paramref name="waitsIdle"/>, one that does not play by itself, because the firework plays it.</summary>
    public void NeedEmitter(string where, Emitter? emitter, string what, bool waitsIdle = false)
    {
        if (emitter == null) Add(where, $"no {what}");
        else if (waitsIdle && emitter.PlayOnCreate)
            Add(where, $"the {what} plays by itself when it is created (PlayOnCreate); the firework plays it at the right moment");
    }

    public void NeedChildAudio(SceneObject root, int index, string what)
    {
        if (root.ChildCount <= index || root.GetChild(index).GetComponent<AudioSource>() == null)
            Add($"children[{index}]", $"no AudioSource: the {what}");
    }

    public void NeedOwnAudio(SceneObject root, string what)
    {
        if (root.GetComponent<AudioSource>() == null) Add("components", $"no AudioSource on the root object: the {what}");
    }

    /// <summary>Whether <paramref name="component"/> sits on <paramref name="part"/> or below it.</summary>
    public static bool Holds(SceneObject part, Component? component)
    {
        if (component == null) return false;
        for (var o = component.SceneObject; o != null; o = o.Parent)
            if (o == part) return true;
        return false;
    }
}
