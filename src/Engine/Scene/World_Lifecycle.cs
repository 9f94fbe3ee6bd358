/*
 * Takes components from registration through creation, enabling, the first frame and the repeated
 * frame step, and answers typed queries over the live ones. New components enter through
 * OnComponentAdded or BringToLife, which index them by exact type and then create and enable their
 * behaviours. Enabling queues a behaviour for RunFirstFrames, which moves those with a frame step
 * into the list that RunFrames walks. Step calls those two in that order, so a behaviour's first
 * frame step can follow its first-frame step within one step.
 */
namespace Fireworks.Engine.Scene;

public sealed partial class World
{
    private readonly List<Behaviour> _awaitingFirstFrame = new();
    private readonly List<Behaviour> _frameBehaviours = new();
    private readonly Dictionary<Type, List<Component>> _componentsByType = new();

    /// <summary>Every live component of type <typeparamref name="T"/> (including subclasses), in creation order per type.</summary>
    public IEnumerable<T> All<T>() where T : class
    {
        foreach (var (type, list) in _componentsByType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            // By index, so a component of this same type may join while the caller enumerates; it
            // is then yielded too.
            for (int i = 0; i < list.Count; i++)
                if (!list[i].IsDestroyed && list[i] is T t) yield return t;
        }
    }

    /// <summary>A new component on a live object: creation, then enable when active.</summary>
    internal void OnComponentAdded(Component component)
    {
        Register(component);
        if (component is Behaviour b) CreateAndEnable(new[] { b });
    }

    /// <summary>Registers the components of a new copy, then runs all creation steps, then all enable steps.</summary>
    internal void BringToLife(IReadOnlyList<Component> components)
    {
        var behaviours = new List<Behaviour>();
        foreach (var c in components)
        {
            Register(c);
            if (c is Behaviour b) behaviours.Add(b);
        }
        CreateAndEnable(behaviours);
    }

    private void Register(Component c)
    {
        if (!_componentsByType.TryGetValue(c.GetType(), out var list))
            _componentsByType[c.GetType()] = list = new List<Component>();
        list.Add(c);
        c.NotifyRegistered();
    }

    private void CreateAndEnable(IReadOnlyList<Behaviour> behaviours)
    {
        foreach (var b in behaviours)
        {
            if (b.IsDestroyed) continue;
            // Set before the step runs, because NotifyActivityChanged ignores behaviours not yet
            // created: a sibling later in the batch cannot be enabled ahead of its own creation
            // step.
            b.Created = true;
            Invoke(b, "creation step", static x => x.RunCreate());
        }
        // Activity is read only now, so a behaviour whose object was switched off during creation
        // is not enabled.
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b.IsActiveAndEnabled) Activated(b);
    }

    private void Activated(Behaviour b)
    {
        Invoke(b, "enable step", static x => x.RunEnable());
        // Enabling can recur, but the first-frame step runs once; the flag keeps an off-and-on
        // toggle from queuing the behaviour twice.
        if (b.HadFirstFrame || b.AwaitsFirstFrame) return;
        b.AwaitsFirstFrame = true;
        _awaitingFirstFrame.Add(b);
    }

    internal void NotifyActivityChanged(Dictionary<Behaviour, bool> before)
    {
        foreach (var (b, wasActive) in before)
        {
            if (!b.Created || b.IsDestroyed) continue;
            bool now = b.IsActiveAndEnabled;
            if (now == wasActive) continue;
            if (now) Activated(b);
            else Invoke(b, "disable step", static x => x.RunDisable());
        }
    }

    internal void NotifyBehaviourActivity(Behaviour b, bool wasActive) =>
        NotifyActivityChanged(new Dictionary<Behaviour, bool> { [b] = wasActive });

    private void RunFirstFrames()
    {
        if (_awaitingFirstFrame.Count == 0) return;
        var batch = _awaitingFirstFrame.ToArray();
        _awaitingFirstFrame.Clear();
        // Cleared for the whole batch first. If A's step turns B off and on, B is queued again,
        // still runs in this batch, and the next batch skips it through HadFirstFrame.
        foreach (var b in batch) b.AwaitsFirstFrame = false;
        foreach (var b in batch)
        {
            if (b.IsDestroyed || b.HadFirstFrame) continue;
            if (!b.IsActiveAndEnabled) continue; // comes back when it is activated
            b.HadFirstFrame = true;
            Invoke(b, "first-frame step", static x => x.RunFirstFrame());
            if ((b.Steps & BehaviourSteps.Frame) != 0 && !b.InFrameList)
            {
                b.InFrameList = true;
                _frameBehaviours.Add(b);
            }
        }
    }

    private void RunFrames()
    {
        // Behaviours that join during this loop wait for the next frame.
        int count = _frameBehaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _frameBehaviours[i];
            // Inactive behaviours keep their place in the list and resume in the same order.
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            try { b.RunFrame(); }
            catch (Exception e) { Errors.Report(b, "frame step", e); }
        }
    }

    /// <summary>Runs one step of one behaviour; an exception is reported and the frame goes on.</summary>
    internal void Invoke(Behaviour b, string step, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Errors.Report(b, step, e); }
    }

    /// <summary>
    /// Shifts list indices, so it must not run inside RunFrames, whose count is fixed beforehand.
    /// </summary>
    private void ForgetDestroyedComponents()
    {
        _frameBehaviours.RemoveAll(b => b.IsDestroyed);
        foreach (var list in _componentsByType.Values) list.RemoveAll(c => c.IsDestroyed);
    }
}
