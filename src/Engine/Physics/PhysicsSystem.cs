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
    private readonly List<Collider> _active = new();
    private ColliderShape[] _shapes = Array.Empty<ColliderShape>();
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
        // World volumes once per frame, not once per pair.
        _active.Clear();
        foreach (var c in Colliders)
            if (c.IsActive) _active.Add(c);
        if (_shapes.Length < _active.Count) _shapes = new ColliderShape[Math.Max(_active.Count, _shapes.Length * 2)];
        for (int i = 0; i < _active.Count; i++) _shapes[i] = _active[i].WorldShape;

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

        foreach (var c in _nextContacts)
        {
            Report(world, c.A, c.B, stay: true);
            Report(world, c.B, c.A, stay: true);
        }
        foreach (var c in _contacts)
        {
            if (_current.Contains(c.Key)) continue;
            Report(world, c.A, c.B, stay: false);
            Report(world, c.B, c.A, stay: false);
        }
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
    }

    private static void Report(World world, Collider self, Collider other, bool stay)
    {
        // The object, not the collider: an object that lost its collider still hears that the contact ended.
        var obj = self.SceneObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Created || !b.IsActiveAndEnabled || !TriggerListeners.Hears(b, stay)) continue;
            if (stay) world.Invoke(b, "trigger stay", x => x.RunTriggerStay(other));
            else world.Invoke(b, "trigger exit", x => x.RunTriggerExit(other));
        }
    }
}
