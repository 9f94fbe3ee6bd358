using System.Numerics;
using System.Runtime.CompilerServices;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// The fuse links of the scene and how fire runs along them. Each frame, a link whose first
/// firework is lit starts burning from the moment that firework was lit, and once its burn time
/// has passed it lights the second firework, unless that one is lit already (so a loop lights each
/// firework once). Fire that arrives within a frame runs on along the next links in the same frame,
/// each from its exact arrival time, so a chain keeps its timing to the step however long it is.
/// A link goes when either of its fireworks does.
/// </summary>
public sealed class FuseLinks : Behaviour
{
    /// <summary>Burn time of a fuse by length: seconds for each metre of cord.</summary>
    public float secondsPerMetre = 0.5f;
    public float shortSeconds = 0.5f;
    public float mediumSeconds = 2f;
    public float longSeconds = 4f;

    /// <summary>The link object: a <see cref="FuseLink"/> with its cord, burnt cord and spark.</summary>
    public ObjectTemplate? linkTemplate;

    private readonly List<FuseLink> _links = new();
    // The link from one firework to another, by the two (a show of 10,000 fireworks opened in seconds, not minutes, once this was no longer a search).
    private readonly Dictionary<(Pyrotechnics From, Pyrotechnics To), FuseLink> _byEnds = new(new EndsComparer());
    private readonly Dictionary<Pyrotechnics, double> _litAt = new();

    public static FuseLinks? Instance { get; private set; }

    static FuseLinks() => Singletons.Register(typeof(FuseLinks), () => Instance = null);

    public IReadOnlyList<FuseLink> Links => _links;

    /// <summary>When each firework that fire reached (or that was lit while it had fuses) was lit, in game time.</summary>
    public IReadOnlyDictionary<Pyrotechnics, double> LitTimes => _litAt;

    /// <summary>A spark is on its way along some fuse.</summary>
    public bool Burning => _links.Any(l => l.Started && !l.Arrived);

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Seconds a fuse of this timing burns between two ground points.</summary>
    public float BurnSeconds(FuseTiming timing, Vector3 from, Vector3 to) => timing switch
    {
        FuseTiming.Short => shortSeconds,
        FuseTiming.Medium => mediumSeconds,
        FuseTiming.Long => longSeconds,
        _ => Math.Max(0.05f, secondsPerMetre * new Vector2(to.X - from.X, to.Z - from.Z).Length()),
    };

    /// <summary>
    /// Runs a fuse from one placed firework to another; none for a firework to itself, a preview or
    /// a firework that is gone. A second link between the same two in the same direction only sets
    /// the first one's burn time.
    /// </summary>
    public FuseLink? Link(Pyrotechnics from, Pyrotechnics to, float burnSeconds)
    {
        if (from == null || to == null || from == to || from.IsLayout || to.IsLayout) return null;
        if (!float.IsFinite(burnSeconds) || burnSeconds < 0f) return null;
        if (_byEnds.TryGetValue((from, to), out var existing) && existing != null)
        {
            existing.BurnSeconds = burnSeconds;
            return existing;
        }
        var link = linkTemplate != null
            ? LiveWorld.Instantiate(linkTemplate).GetComponent<FuseLink>()
            : null;
        if (link == null) link = new SceneObject(LiveWorld, "Fuse Link").AddComponent<FuseLink>();
        link.Join(from, to, burnSeconds);
        _links.Add(link);
        _byEnds[(from, to)] = link;
        return link;
    }

    public void Remove(FuseLink link)
    {
        if (!_links.Remove(link)) return;
        Forget(link);
        if (link != null) Destroy(link.SceneObject);
    }

    /// <summary>Removes every link (a show that opens brings its own).</summary>
    public void Clear()
    {
        foreach (var link in _links)
            if (link != null) Destroy(link.SceneObject);
        _links.Clear();
        _byEnds.Clear();
        _litAt.Clear();
    }

    protected override void OnFrame()
    {
        ForgetBrokenLinks();
        double now = Time.PreciseTime;
        // Arrivals light fireworks whose own links may be due in this same frame.
        bool lit = true;
        while (lit)
        {
            lit = false;
            foreach (var link in _links)
            {
                if (!link.Started && link.From!.Lit) link.StartedAt = LitAt(link.From, now);
                if (!link.Started || link.Arrived) continue;
                double arrival = link.StartedAt + link.BurnSeconds;
                if (now < arrival - 1e-6) continue;
                link.Arrived = true;
                lit |= Light(link.To!, arrival);
            }
        }
    }

    /// <summary>Lights a firework as of game time <paramref name="at"/>, so fuses from it burn from then; false when it was lit already.</summary>
    public bool Light(Pyrotechnics firework, double at)
    {
        if (firework.Lit) return false;
        firework.Lit = true;
        _litAt[firework] = at;
        return true;
    }

    /// <summary>When the firework was lit: as recorded by a link that lit it, otherwise now (the frame it is first seen lit).</summary>
    private double LitAt(Pyrotechnics firework, double now)
    {
        if (_litAt.TryGetValue(firework, out double at)) return at;
        _litAt[firework] = now;
        return now;
    }

    private void ForgetBrokenLinks()
    {
        for (int i = _links.Count - 1; i >= 0; i--)
        {
            var link = _links[i];
            if (link != null && link.From != null && link.To != null) continue;
            _links.RemoveAt(i);
            Forget(link!);
            if (link != null) Destroy(link.SceneObject);
        }
        foreach (var gone in _litAt.Keys.Where(k => k == null).ToList()) _litAt.Remove(gone);
    }

    private void Forget(FuseLink link)
    {
        // By the very objects it joined, removed or not.
        var ends = (link.From!, link.To!);
        if (_byEnds.TryGetValue(ends, out var held) && ReferenceEquals(held, link)) _byEnds.Remove(ends);
    }

    /// <summary>The two ends as the very objects they are: a removed firework compares equal to none, and to every other removed one.</summary>
    private sealed class EndsComparer : IEqualityComparer<(Pyrotechnics From, Pyrotechnics To)>
    {
        public bool Equals((Pyrotechnics From, Pyrotechnics To) a, (Pyrotechnics From, Pyrotechnics To) b) => ReferenceEquals(a.From, b.From) && ReferenceEquals(a.To, b.To);

        public int GetHashCode((Pyrotechnics From, Pyrotechnics To) ends) => HashCode.Combine(RuntimeHelpers.GetHashCode(ends.From), RuntimeHelpers.GetHashCode(ends.To));
    }
}
