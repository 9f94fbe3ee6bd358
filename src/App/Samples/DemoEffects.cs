/*
 * Builds the particle emitter templates that the demo launches, with the numbers for each effect
 * written in code. The constructor makes them all through Make, which puts one configured Emitter
 * on the root of a new ObjectTemplate; Burst and BreakBase hold what the aerial breaks have in
 * common. Small templates come first because larger ones refer to them as sub-emitters. DemoShow
 * instantiates the trail, muzzle, smoke and an entry of Breaks for each shell, and DemoScene
 * places the fountain. A copy emits once its user calls Play, and DemoShow also destroys its
 * copies after fixed delays, so lifetimes here must fit within those delays.
 */
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Samples;

/// <summary>
/// Emitter templates for the demo show, built in code: a shell's rising trail, four kinds of
/// break (peony with glittering trails, crackling chrysanthemum, drooping willow, ring), a
/// second break, crackle, smoke and a ground fountain.
/// </summary>
public sealed class DemoEffects
{
    /// <summary>
    /// Order matters: Make runs its lambda at once, so a template must be assigned before another
    /// one refers to it. If Glitter were still null when Peony is built, Burst would skip the trail
    /// without an error.
    /// </summary>
    public DemoEffects()
    {
        Glitter = Make("glitter", s =>
        {
            s.Space = SimulationSpace.World;
            s.RateOverTime = 22f;
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = 0f; s.SpeedMax = 0.6f;
            s.LifetimeMin = 0.35f; s.LifetimeMax = 0.8f;
            s.SizeMin = 0.12f; s.SizeMax = 0.2f;
            s.Gravity = 0.25f; s.Drag = 2f;
            s.ColorOverLife = new ColorGradient(new Color(1.4f, 1.2f, 0.8f), new Color(1f, 0.55f, 0.2f, 0.6f), new Color(0.6f, 0.2f, 0.05f, 0f));
        }, ParticleColor.Of(new Color(1f, 0.85f, 0.55f)));

        Crackle = Make("crackle", s =>
        {
            s.Space = SimulationSpace.World;
            // The random delay keeps crackles triggered together from popping in one instant. With
            // the burst at time 0, the last sparks are gone at most 0.45 + 0.25 = 0.7 s after the
            // trigger.
            s.StartDelayMin = 0.05f; s.StartDelayMax = 0.45f;
            s.Duration = 0.2f;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 7 });
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = 2f; s.SpeedMax = 6f;
            s.LifetimeMin = 0.08f; s.LifetimeMax = 0.25f;
            s.SizeMin = 0.18f; s.SizeMax = 0.3f;
            s.Drag = 3f;
            s.ColorOverLife = new ColorGradient(new Color(3f, 3f, 2.6f), new Color(1.5f, 1.2f, 0.8f, 0f));
            s.FlashIntensity = 0.35f; s.FlashColor = new Color(1f, 0.95f, 0.8f); s.FlashDuration = 0.08f; s.FlashRange = 30f;
        }, ParticleColor.Of(Color.White));

        SecondBreak = Make("second break", s =>
        {
            s.Space = SimulationSpace.World;
            s.StartDelayMin = 0.1f; s.StartDelayMax = 0.35f;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 40 });
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = 4f; s.SpeedMax = 5f;
            s.LifetimeMin = 0.7f; s.LifetimeMax = 1.1f;
            s.SizeMin = 0.25f; s.SizeMax = 0.35f;
            s.Drag = 1.5f; s.Gravity = 0.3f;
            s.Stretch = 0.05f;
            s.Texture = ParticleTextureKind.Spark;
            s.ColorOverLife = new ColorGradient(new Color(2.2f, 2.2f, 2.2f), new Color(1f, 1f, 1f), new Color(0.7f, 0.5f, 1f, 0f));
            s.FlashIntensity = 0.8f; s.FlashColor = new Color(0.8f, 0.8f, 1f); s.FlashDuration = 0.2f; s.FlashRange = 60f;
        }, ParticleColor.Between(new Color(0.5f, 1f, 0.6f), new Color(0.4f, 0.7f, 1f)));

        ShellTrail = Make("shell trail", s =>
        {
            // World space leaves the sparks where they were emitted while DemoShow moves the
            // emitter, which is what draws the trail.
            s.Space = SimulationSpace.World;
            // Flight time varies from shell to shell, so this emits until DemoShow calls Stop at
            // the break. The copy is destroyed 1.2 s later, enough for the longest spark life of
            // 0.9 s; a life above 1.2 s would be cut short.
            s.Looping = true;
            s.RateOverTime = 160f;
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = 0.2f; s.SpeedMax = 1.5f;
            s.LifetimeMin = 0.4f; s.LifetimeMax = 0.9f;
            s.SizeMin = 0.14f; s.SizeMax = 0.24f;
            s.Gravity = 0.4f; s.Drag = 1.5f;
            s.ColorOverLife = new ColorGradient(new Color(2f, 1.5f, 0.8f), new Color(1f, 0.45f, 0.1f, 0.7f), new Color(0.4f, 0.1f, 0.02f, 0f));
        }, ParticleColor.Of(new Color(1f, 0.8f, 0.5f)));

        Peony = Burst("peony", 700, 15f, 2.2f, trail: Glitter);
        // At a chance of 0.6, 550 stars give about 330 crackles of 7 sparks, roughly 2300 sparks.
        // Raising either number multiplies that load.
        Chrysanthemum = Burst("chrysanthemum", 550, 17f, 1.6f, death: Crackle, deathChance: 0.6f);
        Willow = Make("willow", s =>
        {
            BreakBase(s, 500, 13f, 3.2f);
            // Drag and gravity replace the values BreakBase has just set, so these lines must stay
            // after that call. More of both makes the stars slow down and hang.
            s.Drag = 1.6f;
            s.Gravity = 0.45f;
            // InheritColor is off so the glitter keeps its own gold, whereas the peony's glitter
            // takes the colour of its stars.
            s.SubEmitters.Add(new SubEmitter { Trigger = SubEmitterTrigger.Trail, Template = Glitter, InheritColor = false });
            s.ColorOverLife = new ColorGradient(new Color(2.5f, 2f, 1.2f), new Color(1.2f, 0.7f, 0.25f), new Color(0.7f, 0.3f, 0.05f, 0f));
        }, ParticleColor.Of(new Color(1f, 0.75f, 0.35f)));
        Ring = Make("ring", s =>
        {
            BreakBase(s, 360, 14f, 1.8f);
            s.Shape = EmitterShape.Circle;
            // About 43 of the 360 stars (0.12 × 360) set off a second break of 40 sparks each.
            s.SubEmitters.Add(new SubEmitter { Template = SecondBreak, Probability = 0.12f });
        }, ParticleColor.Of(Color.White));

        Smoke = Make("smoke", s =>
        {
            s.Space = SimulationSpace.World;
            s.Blend = ParticleBlendMode.Alpha;
            s.Texture = ParticleTextureKind.Smoke;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 16 });
            s.Shape = EmitterShape.Sphere;
            s.ShapeRadius = 4f;
            s.SpeedMin = 0.5f; s.SpeedMax = 2f;
            s.LifetimeMin = 4f; s.LifetimeMax = 6f;
            // DemoShow destroys the smoke 7 s after the break, so the longest puff, 6 s, has time
            // to fade out.
            s.SizeMin = 6f; s.SizeMax = 10f;
            s.RotationMin = 0f; s.RotationMax = 6.28f;
            s.AngularVelocityMin = -0.2f; s.AngularVelocityMax = 0.2f;
            // Negative gravity makes the smoke drift slowly upward.
            s.Gravity = -0.01f; s.Drag = 0.6f;
            s.SizeOverLife = new Curve(0.6f, 1f, 1.4f);
            // Alpha starts and ends at zero so puffs neither pop in nor vanish abruptly. The peak
            // of 0.3 comes at 30% of life, 1.8 s into a 6 s puff.
            s.ColorOverLife = new ColorGradient(new[] { (0f, new Color(1f, 1f, 1f, 0f)), (0.3f, new Color(1f, 1f, 1f, 0.3f)), (1f, new Color(1f, 1f, 1f, 0f)) });
        }, ParticleColor.Between(new Color(0.65f, 0.65f, 0.68f), new Color(0.8f, 0.78f, 0.76f)));

        Fountain = Make("fountain", s =>
        {
            s.Space = SimulationSpace.World;
            s.Looping = true;
            // With lives of at most 1.6 s, no more than about 450 × 1.6 = 720 sparks are alive at
            // once.
            s.RateOverTime = 450f;
            s.ShapeAngle = 12f;
            s.ShapeRadius = 0.1f;
            s.SpeedMin = 9f; s.SpeedMax = 13f;
            s.LifetimeMin = 0.9f; s.LifetimeMax = 1.6f;
            s.SizeMin = 0.07f; s.SizeMax = 0.12f;
            s.Gravity = 1f; s.Drag = 0.4f;
            s.Stretch = 0.035f;
            s.Texture = ParticleTextureKind.Spark;
            s.ColorOverLife = new ColorGradient(new Color(1.8f, 1.5f, 1f), new Color(1.3f, 0.7f, 0.25f), new Color(0.8f, 0.25f, 0.05f, 0f));
        }, ParticleColor.Of(new Color(1f, 0.85f, 0.6f)));

        Muzzle = Make("muzzle", s =>
        {
            s.Space = SimulationSpace.World;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 60 });
            s.ShapeAngle = 20f;
            s.SpeedMin = 4f; s.SpeedMax = 10f;
            s.LifetimeMin = 0.2f; s.LifetimeMax = 0.5f;
            s.SizeMin = 0.1f; s.SizeMax = 0.18f;
            s.Gravity = 0.5f; s.Drag = 2f;
            s.Stretch = 0.03f;
            s.ColorOverLife = new ColorGradient(new Color(3f, 2.4f, 1.4f), new Color(1f, 0.4f, 0.1f, 0f));
            s.FlashIntensity = 1.6f; s.FlashColor = new Color(1f, 0.7f, 0.4f); s.FlashDuration = 0.18f; s.FlashRange = 25f;
        }, ParticleColor.Of(new Color(1f, 0.8f, 0.5f)));

        // DemoShow picks a break by index and uses index 0 for its first shell, so the peony must
        // stay first if the opening is to look the same. The array is built last, when all four
        // entries are set.
        Breaks = new[] { Peony, Chrysanthemum, Willow, Ring };
    }

    public ObjectTemplate Glitter { get; }
    public ObjectTemplate Crackle { get; }
    public ObjectTemplate SecondBreak { get; }
    public ObjectTemplate ShellTrail { get; }
    public ObjectTemplate Peony { get; }
    public ObjectTemplate Chrysanthemum { get; }
    public ObjectTemplate Willow { get; }
    public ObjectTemplate Ring { get; }
    public ObjectTemplate Smoke { get; }
    public ObjectTemplate Fountain { get; }

    /// <summary>Sparks and a flash out of the mortar at each launch; rotate the copy to fire upward.</summary>
    public ObjectTemplate Muzzle { get; }
    public ObjectTemplate[] Breaks { get; }

    /// <summary>Colour pairs of the breaks: the show draws one per shell.</summary>
    public static readonly (Color a, Color b)[] Palettes =
    {
        (new Color(1f, 0.25f, 0.2f), new Color(1f, 0.55f, 0.25f)),
        (new Color(0.35f, 0.6f, 1f), new Color(0.6f, 0.35f, 1f)),
        (new Color(0.35f, 1f, 0.45f), new Color(0.9f, 1f, 0.4f)),
        (new Color(1f, 0.4f, 0.8f), new Color(1f, 0.8f, 0.9f)),
        (new Color(1f, 0.8f, 0.35f), new Color(1f, 0.95f, 0.7f)),
    };

    /// <summary>
    /// White is a signal as well as a colour: DemoShow gives a break whose single start colour is
    /// white a pair from Palettes. The willow has its own gold and keeps it.
    /// </summary>
    private static ObjectTemplate Burst(string name, int count, float speed, float life, ObjectTemplate? trail = null, ObjectTemplate? death = null, float deathChance = 1f) =>
        Make(name, s =>
        {
            BreakBase(s, count, speed, life);
            if (trail is not null) s.SubEmitters.Add(new SubEmitter { Trigger = SubEmitterTrigger.Trail, Template = trail, InheritColor = true });
            if (death is not null) s.SubEmitters.Add(new SubEmitter { Template = death, Probability = deathChance });
        }, ParticleColor.Of(Color.White));

    /// <summary>A spherical break: stars on a shell, white-hot at first, then their colour, fading as they fall.</summary>
    private static void BreakBase(EmitterSettings s, int count, float speed, float life)
    {
        s.Space = SimulationSpace.World;
        s.Bursts.Add(new ParticleBurst { Time = 0f, Count = count });
        s.Shape = EmitterShape.Sphere;
        // A narrow speed range keeps the stars together as a shell: for the peony, 13.5 to 15.
        s.SpeedMin = speed * 0.9f; s.SpeedMax = speed;
        s.LifetimeMin = life * 0.8f; s.LifetimeMax = life;
        s.SizeMin = 0.32f; s.SizeMax = 0.45f;
        s.Drag = 1.1f;
        s.Gravity = 0.3f;
        s.Stretch = 0.045f;
        s.Texture = ParticleTextureKind.Spark;
        // Stars start dim, peak at 6% of life (0.13 s for a 2.2 s star) and then fade. The first
        // three keys are neutral grey, leaving the hue to the start colour.
        s.ColorOverLife = new ColorGradient(new[]
        {
            (0f, new Color(0.3f, 0.3f, 0.3f)), (0.06f, new Color(1.7f, 1.7f, 1.7f)), (0.5f, new Color(1.1f, 1.1f, 1.1f)), (1f, new Color(0.6f, 0.45f, 0.35f, 0f)),
        });
        s.FlashIntensity = 3.5f;
        // Only a starting value for DemoShow's shells, which replace it on the copy with the
        // break's colour mixed 35% towards white.
        s.FlashColor = new Color(1f, 0.9f, 0.75f);
        // The light lasts as long as the longest-lived star.
        s.FlashDuration = life;
        s.FlashRange = 120f;
    }

    /// <summary>
    /// The lambda receives only the settings, so the start colour is passed separately and set on
    /// the emitter itself.
    /// </summary>
    private static ObjectTemplate Make(string name, Action<EmitterSettings> configure, ParticleColor color)
    {
        var template = new ObjectTemplate(name);
        var emitter = template.Root.AddComponent<Emitter>();
        configure(emitter.Settings);
        emitter.StartColor = color;
        return template;
    }
}
