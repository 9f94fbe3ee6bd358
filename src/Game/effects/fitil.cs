#pragma warning disable CS8981 // the fuse keeps the game's own lower-case class name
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
/// sets <see cref="fit_stop"/>, which the firework's effect behaviour watches.
/// </summary>
public sealed class fitil : Behaviour
{
    private const float DegreesToRadians = 0.017453292f;

    public Emitter? fit_fire;
    public Emitter? fit_smoke;
    public Vector3 fit_speed;
    [ValueRange(-600, 600, "seconds")]
    public float Wait = 3f;
    public float iskr_stop = 2f;
    public float fitil_depth = 0.151f;
    public float randomang = 4f;
    public int pipka;
    public float fireangle;
    internal bool fit;
    internal bool zal;
    internal float anglex, anglez;
    public bool fit_stop;
    internal Emitter? fire, smoke;
    internal AudioSource? audio;
    private Pyrotechnics? _item;

    protected override void OnFirstFrame()
    {
        audio = GetComponent<AudioSource>();
        anglex = Random.Range(-randomang, randomang);
        anglez = Random.Range(-randomang, randomang);
        Transform.Rotate(anglex, 0f, anglez);
    }

    protected override void OnFrame()
    {
        if (!IsLit()) return;
        if (!fit) Ignite();
        BurnDown();
        if (Wait <= 0f && !fit_stop) BurnOut();
    }

    private bool IsLit()
    {
        var parent = SceneObject.Parent;
        if (parent == null) return false;
        // Kept from frame to frame while it lives on the parent: a fuse waits a long time.
        if (_item == null || !ReferenceEquals(_item.SceneObject, parent)) _item = parent.GetComponent<Pyrotechnics>();
        return _item != null && _item.activ;
    }

    private void Ignite()
    {
        if (fit_fire != null)
        {
            fire = Instantiate(fit_fire, SceneObject);
            fire.Transform.LocalPosition = new Vector3(0f, 0.265f, 0f);
            fire.StartRotation = fireangle * DegreesToRadians;
        }
        if (fit_smoke != null)
        {
            smoke = Instantiate(fit_smoke, SceneObject);
            smoke.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        }
        if (fire != null) fire.Play();
        if (smoke != null) smoke.Play();
        if (audio != null) audio.Play();
        fit = true;
    }

    /// <summary>Moves toward the depth while short of it; once there (also in the frame it arrives) counts down.</summary>
    private void BurnDown()
    {
        switch (pipka)
        {
            case 0:
                if (Transform.LocalPosition.Y > fitil_depth) Move();
                if (Transform.LocalPosition.Y <= fitil_depth) CountDown();
                break;
            case 1:
                if (Transform.LocalPosition.Y < fitil_depth) Move();
                if (Transform.LocalPosition.Y >= fitil_depth) CountDown();
                break;
            case 2:
                if (Transform.LocalPosition.X > fitil_depth) Move();
                if (Transform.LocalPosition.X <= fitil_depth) CountDown();
                break;
        }
    }

    private void Move() => Transform.Translate(fit_speed * Time.DeltaTime);

    private void CountDown()
    {
        Wait -= Time.DeltaTime;
        if (Wait < iskr_stop && !zal)
        {
            if (audio != null)
            {
                audio.Volume *= 0.5f;
                audio.Pitch = 1.5f;
            }
            if (fire != null) fire.Stop();
            zal = true;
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
        fit_stop = true;
    }
}
