using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Support;

/// <summary>
/// A headless game world at a fixed frame time: statics reset, scripted input on a screen of the
/// given size, and builders for the scene objects the game scene holds (main camera tagged
/// "MainCamera", main controller, catalogue, spawner, camera controller, gesture handler).
/// </summary>
public sealed class GameWorld
{
    public const float Frame = 1f / 60f;

    public GameWorld(int screenWidth = 667, int screenHeight = 1125)
    {
        StaticState.Reset();
        Input = new QueuedInput(screenWidth, screenHeight);
        World = new World(seed: 1);
        World.AddSystem(new InputSystem(Input));
        // The screen is known before the first frame, as it is when a scene loads in a window.
        World.Input.Apply(Input.Idle);
    }

    public World World { get; }
    public QueuedInput Input { get; }

    /// <summary>The scene without screens: camera, main controller, catalogue, spawner and camera controller, one frame run.</summary>
    public static GameWorld Scene(Pyrotechnics[] catalogue, Action<CamController>? camera = null)
    {
        var game = new GameWorld();
        game.AddMainCamera();
        game.Add<MainController>("Main");
        var controller = game.Add<CamController>("CamController");
        camera?.Invoke(controller);
        var pyro = game.Add<PyrotechnicsController>("PyroController");
        pyro._pyroPrefList.AddRange(catalogue);
        pyro.CameraRig = controller.SceneObject;
        game.Add<PyroSpawner>("Spawner");
        game.Step();
        return game;
    }

    public Camera AddMainCamera()
    {
        var o = new SceneObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        return o.AddComponent<Camera>();
    }

    public T Add<T>(string name) where T : Behaviour, new() => new SceneObject(World, name).AddComponent<T>();

    public void Step(float seconds = Frame) => World.Step(seconds);

    /// <summary>Queues one input frame and runs the frame that reads it.</summary>
    public void Step(InputFrame frame, float seconds = Frame)
    {
        Input.Enqueue(frame);
        World.Step(seconds);
    }

    /// <summary>A firework template: a detached "Pyro" root with a trigger box, a renderer and its item.</summary>
    public static Pyrotechnics Firework(int id, float height = 10f, Action<Pyrotechnics>? configure = null)
    {
        var root = SceneObject.CreateDetached($"Firework {id}");
        root.Tag = Pyrotechnics.PyroTag;
        root.AddComponent<BoxCollider>().IsTrigger = true;
        root.AddComponent<Renderer>().Material = new Material("firework") { Color = new Color(0.2f, 0.4f, 0.6f) };
        var item = root.AddComponent<Pyrotechnics>();
        item._id = id;
        item._height = height;
        configure?.Invoke(item);
        return item;
    }

    /// <summary>A live object with a collider, to touch a firework's trigger volume.</summary>
    public Collider Body(string tag, Vector3 position = default)
    {
        var o = new SceneObject(World, $"{tag} body") { Tag = tag };
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }
}
