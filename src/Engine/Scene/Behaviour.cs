using System.Collections;
using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Scene;

/// <summary>
/// A class of the game attached to a scene object. The world calls its steps on the main thread:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> at once when the behaviour is created (for a copied template or a
/// loaded scene, after the whole copy exists);</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever active-and-enabled changes;</item>
/// <item><see cref="OnFirstFrame"/> before its first frame, then <see cref="OnFrame"/> every frame
/// while active and enabled; a type that does not override <see cref="OnFrame"/> costs nothing per frame;</item>
/// <item>trigger and pointer callbacks in their phases of the frame;</item>
/// <item><see cref="OnDestroy"/> when destruction takes effect at the end of the frame.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private BehaviourSteps _steps;

    internal bool Created;
    internal bool HadFirstFrame;
    // In the world's list of behaviours waiting for their first frame (a flag, not a search of that list: placing a thousand fireworks stays linear).
    internal bool AwaitsFirstFrame;
    internal bool InFrameList;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool before = IsActiveAndEnabled;
            _enabled = value;
            World?.NotifyBehaviourActivity(this, before);
        }
    }

    /// <summary>Which optional steps this behaviour's class has of its own.</summary>
    internal BehaviourSteps Steps => _steps != BehaviourSteps.None ? _steps : _steps = BehaviourStepTable.Of(GetType());

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnPointerClick(PointerEvent e) { }
    protected virtual void OnPointerDown(PointerEvent e) { }
    protected virtual void OnPointerUp(PointerEvent e) { }
    protected virtual void OnPointerEnter(PointerEvent e) { }
    protected virtual void OnPointerExit(PointerEvent e) { }

    // The world calls the steps through these; the steps themselves stay protected.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunDestroy() => OnDestroy();
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunPointerClick(PointerEvent e) => OnPointerClick(e);
    internal void RunPointerDown(PointerEvent e) => OnPointerDown(e);
    internal void RunPointerUp(PointerEvent e) => OnPointerUp(e);
    internal void RunPointerEnter(PointerEvent e) => OnPointerEnter(e);
    internal void RunPointerExit(PointerEvent e) => OnPointerExit(e);

    protected World LiveWorld => World ?? throw new InvalidOperationException($"{this} is not in a world.");
    protected GameTime Time => LiveWorld.Time;
    /// <summary>The random stream of the nearest object up the hierarchy with a <see cref="RandomStream"/>, else the world's.</summary>
    protected GameRandom Random
    {
        get
        {
            var own = RandomStream.Of(SceneObject);
            return own != null ? own.Random : LiveWorld.Random;
        }
    }
    protected Log Log => LiveWorld.Log;

    /// <summary>Starts a timed sequence that ends when this behaviour's object is destroyed. Runs until its first wait at once.</summary>
    protected TimedSequence StartSequence(IEnumerator routine) => LiveWorld.Sequences.Start(this, routine);

    /// <summary>A copy of <paramref name="template"/>; one without a parent that this behaviour's object has a stream for takes a stream of its own from it (see <see cref="RandomStream"/>).</summary>
    protected T Instantiate<T>(T template, SceneObject? parent = null) where T : EngineObject
    {
        var own = parent == null ? RandomStream.Of(SceneObject) : null;
        if (own == null) return LiveWorld.Instantiate(template, parent);
        var pose = SourcePose(template);
        return LiveWorld.InstantiateOwnStream(template, pose.Position, pose.Rotation, own.NextCopySeed());
    }

    protected T Instantiate<T>(T template, Vector3 position, Quaternion rotation, SceneObject? parent = null) where T : EngineObject
    {
        var own = parent == null ? RandomStream.Of(SceneObject) : null;
        return own != null ? LiveWorld.InstantiateOwnStream(template, position, rotation, own.NextCopySeed()) : LiveWorld.Instantiate(template, position, rotation, parent);
    }

    /// <summary>Where a copy without a parent stands when no place is given: where its template's root stands.</summary>
    private static Transform SourcePose(EngineObject template) => template switch
    {
        SceneObject o => o.Transform,
        Component c => c.SceneObject.Transform,
        _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}."),
    };

    protected void Destroy(EngineObject target, float delaySeconds = 0f) => LiveWorld.Destroy(target, delaySeconds);
}
