using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Finds sub-emitters that would do nothing or never stop: one whose template has no emitter on its
/// root (the trail it was meant to be never shows), and one that leads back to the emitter that
/// starts it (itself, or through other templates), so that every particle would start the same
/// emitter again, without end.
/// </summary>
internal static class SubEmitterChecks
{
    /// <summary>Reports each sub-emitter of <paramref name="emitter"/> that starts nothing or loops back, at "path.Settings.SubEmitters[i].Template".</summary>
    public static void Check(Emitter emitter, string path, FileContext file)
    {
        var subs = emitter.Settings.SubEmitters;
        for (int i = 0; i < subs.Count; i++)
        {
            if (subs[i].Template is not { } first) continue;
            if (first.Root.GetComponent<Emitter>() is null)
            {
                file.Error($"{path}.Settings.SubEmitters[{i}].Template", $"{first.Name} has no Emitter on its root object, so this sub-emitter would start nothing");
                continue;
            }
            var chain = new List<ObjectTemplate> { first };
            if (!LeadsBack(first, emitter, chain)) continue;
            var names = new[] { file.File.AssetPath }.Concat(chain.Select(t => t.Name));
            file.Error($"{path}.Settings.SubEmitters[{i}].Template",
                $"the sub-emitters lead back to this emitter ({string.Join(" -> ", names)}), so every particle would start it again without end");
        }
    }

    private static bool LeadsBack(ObjectTemplate template, Emitter start, List<ObjectTemplate> chain)
    {
        var emitter = template.Root.GetComponent<Emitter>();
        if (emitter == null) return false;
        if (emitter == start) return true;
        foreach (var sub in emitter.Settings.SubEmitters)
        {
            // A loop that does not pass through the start is reported by the file it starts in.
            if (sub.Template is not { } next || chain.Contains(next)) continue;
            chain.Add(next);
            if (LeadsBack(next, start, chain)) return true;
            chain.RemoveAt(chain.Count - 1);
        }
        return false;
    }
}
