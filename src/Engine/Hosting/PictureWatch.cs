using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// Tells whether a window's next picture would be the one it shows, so it need not be drawn: the
/// UI would draw the same (the same texts, tints and notes), and the scene is seen as it was (the
/// camera, the window's size, the light of day, the meshes where they were, with no particle
/// alive). The stars' slow twinkle is all that still moves then, and the window draws it at its
/// idle rate. It also tells when the player has left the mouse and keyboard alone a while.
/// </summary>
public sealed class PictureWatch
{
    /// <summary>How long without input, and without a new picture, before the window waits for the player at its idle rate.</summary>
    public const double QuietSeconds = 0.5;

    private readonly record struct Scene(Vector3 Eye, Quaternion Turn, float Fov, Vector2 Screen, float Day, int Meshes);

    private readonly List<UiDrawCommand> _ui = new(), _shown = new();
    private Scene _scene, _shownScene;
    private bool _anyShown;
    private long _events = -1;
    private double _activeAt, _drawnAt = double.NegativeInfinity;

    /// <summary>Looks at the world as it is now, at <paramref name="now"/>, after <paramref name="inputEvents"/> device events so far; true when its picture differs from the one on screen.</summary>
    public bool Changed(World world, double now, long inputEvents)
    {
        if (inputEvents != _events) (_events, _activeAt) = (inputEvents, now);
        _ui.Clear();
        UiDraw.Collect(world, world.Input.ScreenSize, _ui);
        _scene = SceneOf(world);
        bool changed = !_anyShown || _scene != _shownScene || !_ui.SequenceEqual(_shown)
            || world.GetSystem<ParticleSystem>() is { LiveCount: > 0 };
        if (changed) _activeAt = now;
        return changed;
    }

    /// <summary>The picture looked at last is the one on screen now.</summary>
    public void Drawn(double now)
    {
        _shown.Clear();
        _shown.AddRange(_ui);
        (_shownScene, _anyShown, _drawnAt) = (_scene, true, now);
    }

    /// <summary>Seconds since the last picture was drawn.</summary>
    public double SinceDrawn(double now) => now - _drawnAt;

    /// <summary>Neither the picture nor the player did anything for <see cref="QuietSeconds"/>.</summary>
    public bool Quiet(double now) => now - _activeAt >= QuietSeconds;

    private static Scene SceneOf(World world)
    {
        var camera = world.MainCamera;
        var hash = new HashCode();
        foreach (var r in world.All<Renderer>())
        {
            if (!r.Visible || !r.SceneObject.ActiveInHierarchy) continue;
            var t = r.Transform;
            hash.Add(t.LocalPosition);
            hash.Add(t.LocalRotation);
            hash.Add(t.LocalScale);
            // Children move with their parent: a parent that only carries them is looked at too.
            var parent = t.Parent;
            if (parent != null)
            {
                hash.Add(parent.LocalPosition);
                hash.Add(parent.LocalRotation);
            }
            foreach (var m in r.Materials) hash.Add(m != null ? m.Color : default);
        }
        return new Scene(
            camera != null ? camera.Transform.Position : default,
            camera != null ? camera.Transform.Rotation : default,
            camera != null ? camera.FieldOfView : 0f,
            world.Input.ScreenSize,
            world.GetSystem<SkyState>() is { } sky ? sky.DayAmount : 1f,
            hash.ToHashCode());
    }
}
