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
    private readonly List<(Collider collider, ColliderShape shape)> _active = new();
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
            if (c.IsActive) _active.Add((c, c.WorldShape));
        _nextContacts.Clear();
        _current.Clear();
        for (int i = 0; i < _active.Count; i++)
        {
            var (a, shapeA) = _active[i];
            for (int j = i + 1; j < _active.Count; j++)
            {
                var (b, shapeB) = _active[j];
                if (!(a.IsTrigger || b.IsTrigger)) continue;
                if (ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
                if (!Intersections.Overlaps(shapeA, shapeB)) continue;
                var contact = new Contact(a, b);
                _nextContacts.Add(contact);
                _current.Add(contact.Key);
            }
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
            if (components[i] is not Behaviour b || !b.Created || !b.IsActiveAndEnabled) continue;
            if (stay) world.Invoke(b, "trigger stay", x => x.RunTriggerStay(other));
            else world.Invoke(b, "trigger exit", x => x.RunTriggerExit(other));
        }
    }
}
