using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Effects;

/// <summary>
/// The fuse on a firework's "FIT" child. Once the firework is lit it sparks, smokes and hisses,
/// creeps into the body along its own axes until it reaches its depth, then counts down and
/// sets <see cref="BurnedOut"/>, which the firework's effect behaviour watches.
/// </summary>
[DataName("fitil")]
public sealed class Fuse : Behaviour
{
    private const float DegreesToRadians = 0.017453292f;

    [DataName("fit_fire")] public Emitter? SparkTemplate;
    [DataName("fit_smoke")] public Emitter? SmokeTemplate;
    [DataName("fit_speed")] public Vector3 BurnVelocity;
    [ValueRange(-600, 600, "seconds")]
    public float Wait = 3f;
    [DataName("iskr_stop")] public float SparksOutAt = 2f;
    [DataName("fitil_depth")] public float Depth = 0.151f;
    [DataName("randomang")] public float MaxLean = 4f;
    [DataName("pipka")] public int BurnDirection;
    [DataName("fireangle")] public float SparkRotation;
    [DataName("fit")] internal bool ignited;
    [DataName("zal")] internal bool sparksOut;
    internal float anglex, anglez;
    [DataName("fit_stop")] public bool BurnedOut;
    internal Emitter? fire, smoke;
    internal AudioSource? audio;
    private Pyrotechnics? _item;

    protected override void OnFirstFrame()
    {
        audio = GetComponent<AudioSource>();
        anglex = Random.Range(-MaxLean, MaxLean);
        anglez = Random.Range(-MaxLean, MaxLean);
        Transform.Rotate(anglex, 0f, anglez);
    }

    protected override void OnFrame()
    {
        if (!IsLit()) return;
        if (!ignited) Ignite();
        BurnDown();
        if (Wait <= 0f && !BurnedOut) BurnOut();
    }

    private bool IsLit()
    {
        var parent = SceneObject.Parent;
        if (parent == null) return false;
        // Kept from frame to frame while it lives on the parent: a fuse waits a long time.
        if (_item == null || !ReferenceEquals(_item.SceneObject, parent)) _item = parent.GetComponent<Pyrotechnics>();
        return _item != null && _item.Lit;
    }

    private void Ignite()
    {
        if (SparkTemplate != null)
        {
            fire = Instantiate(SparkTemplate, SceneObject);
            fire.Transform.LocalPosition = new Vector3(0f, 0.265f, 0f);
            fire.StartRotation = SparkRotation * DegreesToRadians;
        }
        if (SmokeTemplate != null)
        {
            smoke = Instantiate(SmokeTemplate, SceneObject);
            smoke.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        }
        if (fire != null) fire.Play();
        if (smoke != null) smoke.Play();
        if (audio != null) audio.Play();
        ignited = true;
    }

    /// <summary>Moves toward the depth while short of it; once there (also in the frame it arrives) counts down.</summary>
    private void BurnDown()
    {
        switch (BurnDirection)
        {
            case 0:
                if (Transform.LocalPosition.Y > Depth) Move();
                if (Transform.LocalPosition.Y <= Depth) CountDown();
                break;
            case 1:
                if (Transform.LocalPosition.Y < Depth) Move();
                if (Transform.LocalPosition.Y >= Depth) CountDown();
                break;
            case 2:
                if (Transform.LocalPosition.X > Depth) Move();
                if (Transform.LocalPosition.X <= Depth) CountDown();
                break;
        }
    }

    private void Move() => Transform.Translate(BurnVelocity * Time.DeltaTime);

    private void CountDown()
    {
        Wait -= Time.DeltaTime;
        if (Wait < SparksOutAt && !sparksOut)
        {
            if (audio != null)
            {
                audio.Volume *= 0.5f;
                audio.Pitch = 1.5f;
            }
            if (fire != null) fire.Stop();
            sparksOut = true;
        }
    }

    private void BurnOut()
    {
        if (smoke != null) smoke.Stop();
        if (audio != null)
        {
            audio.Stop();
            audio.Volume = 1f;
            audio.Pitch = 1f;
        }
        BurnedOut = true;
    }
}
