/*
 * Fills an empty-handed caller's World in a single pass: camera and sun first, then the solid
 * props, then the moving effects. Solid turns a shape, a placement and an optional texture into a
 * rendered object, and Build adds second materials or colours to some of the results. Nothing is
 * returned; the objects live in the world, where DemoShow launches shells frame by frame once the
 * world runs.
 */
using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Samples;

/// <summary>
/// A test scene built in code, shown until the game scene takes over: the ground, a launch pad with
/// a mortar rack and a rocket on it, a ground fountain, the sun (switched off for night) and the
/// automatic show. The ground and the pad are plain renderers: a plane and a box.
/// </summary>
public static class DemoScene
{
    public static void Build(World world, bool night)
    {
        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 7f, -46f);
        // Aimed after the position is set, since the direction depends on where the camera stands:
        // 46 back and 14 below the target.
        camera.Transform.LookAt(new Vector3(0f, 21f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 60f;

        var sun = new SceneObject(world, "Directional Light");
        sun.Transform.EulerAngles = new Vector3(42f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.85f;
        if (night) sun.SetActive(false);

        var ground = Solid(world, "Ground", MeshShape.Plane, new Vector3(0f, 0f, 0f), new Vector3(800f, 1f, 800f), DemoTextures.Grass(), tiling: 100f);
        ground.Tag = "Polygon";
        Solid(world, "Launch Pad", MeshShape.Box, new Vector3(0f, 0.25f, 0f), new Vector3(16f, 0.5f, 5f), DemoTextures.Concrete(), tiling: 3f);
        // Heights stack on the pad, whose top is 0.25 + 0.5 / 2 = 0.5: the rack's base is 1.1 -
        // 1.2 / 2 = 0.5. The rocket spans 0.5 to 4.5, where its nose begins, so changing one
        // height means moving its neighbours.
        var rack = Solid(world, "Mortar Rack", MeshShape.Box, new Vector3(-3.5f, 1.1f, 0.8f), new Vector3(3f, 1.2f, 1.6f), DemoTextures.Paper());
        rack.GetComponent<Renderer>()!.Materials.Add(new Material("rack top") { Color = new Color(0.25f, 0.2f, 0.18f) });
        var rocket = Solid(world, "Rocket", MeshShape.Cylinder, new Vector3(4f, 2.5f, 0.5f), new Vector3(0.6f, 4f, 0.6f), DemoTextures.Paper());
        rocket.GetComponent<Renderer>()!.Materials.Add(new Material("rocket caps") { Color = new Color(0.9f, 0.85f, 0.8f) });
        Solid(world, "Rocket Nose", MeshShape.Cone, new Vector3(4f, 5f, 0.5f), new Vector3(0.7f, 1f, 0.7f), null).GetComponent<Renderer>()!.Material.Color = new Color(0.85f, 0.8f, 0.2f);

        var show = new SceneObject(world, "Demo Show");
        // Effects is set by a field initializer, so it can be read before the show's first frame.
        var effects = show.AddComponent<DemoShow>().Effects;
        var fountain = world.Instantiate(effects.Fountain, new Vector3(9.5f, 0.5f, -1f), Euler.ToQuaternion(-90f, 0f, 0f));
        fountain.GetComponent<Emitter>()!.Play();
    }

    /// <summary>
    /// Each call makes its own mesh and material, so recolouring one object leaves the others
    /// alone.
    /// </summary>
    private static SceneObject Solid(World world, string name, MeshShape shape, Vector3 position, Vector3 scale, Texture? texture, float tiling = 1f)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<Renderer>();
        r.Mesh = new Mesh(name, shape);
        r.Material = new Material(name) { Texture = texture, TextureScale = new Vector2(tiling, tiling) };
        return o;
    }
}
