using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Physics;

/// <summary>
/// The colliders of one world and their trigger contacts. Each frame, in the Triggers phase:
/// first a stay report for every overlapping pair in which at least one collider is a trigger
/// (in the order the colliders joined the world), then an exit report for every pair that
/// overlapped last frame and no longer does, also because one side was destroyed or deactivated.
/// Reports go to the active, enabled behaviours of each side's object, with the other side's
/// collider as argument; after a destruction that collider already compares equal to null, but
/// its Tag, Name and SceneObject stay readable. Colliders on the same object never pair.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    private readonly List<Collider> _colliders = new();
    private List<Contact> _contacts = new();
    private List<Contact> _nextContacts = new();
    private readonly HashSet<(long, long)> _current = new();
    private List<Collider> _active = new();
    private List<Collider> _lastActive = new();
    private ColliderShape[] _shapes = Array.Empty<ColliderShape>();
    private ColliderShape[] _lastShapes = Array.Empty<ColliderShape>();
    private bool[] _triggers = Array.Empty<bool>();
    private bool _checkedBefore;
    private readonly SweepAndPrune _broadPhase = new();
    private readonly List<(int, int)> _candidates = new();
    private long _nextIndex;

    private readonly record struct Contact(Collider A, Collider B)
    {
        public (long, long) Key => (A.RegistrationIndex, B.RegistrationIndex);
    }

    public FramePhase Phase => FramePhase.Triggers;

    /// <summary>The live colliders, in the order they joined the world.</summary>
    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            _colliders.RemoveAll(c => c.IsDestroyed);
            return _colliders;
        }
    }

    internal void Add(Collider c)
    {
        c.RegistrationIndex = _nextIndex++;
        _colliders.Add(c);
    }

    public void Run(World world)
    {
        // When nothing moved, joined, left or changed its trigger flag, last step's contacts stand
        // and none ended: a launch site at rest costs its reports only.
        bool changed = CollectVolumes();
        if (changed) FindContacts();
        foreach (var c in changed ? _nextContacts : _contacts)
        {
            Report(world, c.A, c.B, stay: true);
            Report(world, c.B, c.A, stay: true);
        }
        if (!changed) return;
        foreach (var c in _contacts)
        {
            if (_current.Contains(c.Key)) continue;
            Report(world, c.A, c.B, stay: false);
            Report(world, c.B, c.A, stay: false);
        }
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    /// <summary>
    /// The active colliders and their world volumes, once per step rather than once per pair.
    /// True when anything differs from the last step: a collider joined, left, moved, turned,
    /// scaled or changed its trigger flag.
    /// </summary>
    private bool CollectVolumes()
    {
        (_active, _lastActive) = (_lastActive, _active);
        (_shapes, _lastShapes) = (_lastShapes, _shapes);
        _active.Clear();
        foreach (var c in Colliders)
            if (c.IsActive) _active.Add(c);
        if (_shapes.Length < _active.Count) _shapes = new ColliderShape[Math.Max(_active.Count, _shapes.Length * 2)];
        if (_triggers.Length < _active.Count) Array.Resize(ref _triggers, _shapes.Length);

        bool changed = !_checkedBefore || _active.Count != _lastActive.Count;
        _checkedBefore = true;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            _shapes[i] = c.WorldShape;
            changed = changed || !ReferenceEquals(c, _lastActive[i]) || c.IsTrigger != _triggers[i] || !_shapes[i].SameAs(_lastShapes[i]);
            _triggers[i] = c.IsTrigger;
        }
        return changed;
    }

    private void FindContacts()
    {
        _candidates.Clear();
        _broadPhase.FindPairs(_shapes.AsSpan(0, _active.Count), _candidates);
        // Reports keep the order of an all-pairs loop: by the first collider's joining, then the second's.
        _candidates.Sort();
        _nextContacts.Clear();
        _current.Clear();
        foreach (var (i, j) in _candidates)
        {
            Collider a = _active[i], b = _active[j];
            if (!(a.IsTrigger || b.IsTrigger)) continue;
            if (ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
            if (!Intersections.Overlaps(_shapes[i], _shapes[j])) continue;
            var contact = new Contact(a, b);
            _nextContacts.Add(contact);
            _current.Add(contact.Key);
        }
    }

    private static void Report(World world, Collider self, Collider other, bool stay)
    {
        // The object, not the collider: an object that lost its collider still hears that the contact ended.
        var obj = self.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var step = stay ? BehaviourSteps.TriggerStay : BehaviourSteps.TriggerExit;
        // By index on the object's current list: a behaviour added by a report here hears this one too.
        for (int i = 0; i < obj.TriggerListeners.Length; i++)
        {
            var b = obj.TriggerListeners[i];
            if ((b.Steps & step) == 0 || !b.Created || !b.IsActiveAndEnabled) continue;
            // Called here rather than through World.Invoke: a closure over the other collider would
            // be allocated for every report of every step.
            try
            {
                if (stay) b.RunTriggerStay(other);
                else b.RunTriggerExit(other);
            }
            catch (Exception e) { world.Errors.Report(b, stay ? "trigger stay" : "trigger exit", e); }
        }
    }
}
