/*
 * Times two things on one scene of overlapping colliders and a grid of buttons: whole world frames
 * with a scripted pointer, then the gathering of UI draw commands alone. The scene is built once
 * and shared, so the second measurement sees it as the first left it. Each measurement follows an
 * untimed warm-up of its own and is averaged over the same number of frames.
 */
using System.Diagnostics;
using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.App.Benchmarks;

/// <summary>Frame cost of trigger contacts, pointer events over UI and 3D, and UI draw collection.</summary>
public sealed class PhysicsUiBench : IBenchSection
{
    private const int Frames = 600;
    private const int Colliders = 60;
    private const int Cells = 60;

    public string Name => "physui";

    public void Run(TextWriter output, BenchWindow window)
    {
        var world = BuildScene();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.5) world.Run(60); // warm-up, so the measured frames run fully compiled code
        sw.Restart();
        world.Run(Frames);
        double frame = sw.Elapsed.TotalMicroseconds / Frames;

        var commands = new List<UiDrawCommand>();
        void Collect()
        {
            // Clearing first keeps the list at one pass's commands, which is the count printed at
            // the end; without it the list would grow through every repeat.
            commands.Clear();
            UiDraw.Collect(world, new Vector2(1280, 720), commands);
        }
        sw.Restart();
        while (sw.Elapsed.TotalSeconds < 1.5) Collect();
        sw.Restart();
        // The world is not stepped between passes, so this excludes triggers and pointer work.
        for (int i = 0; i < Frames; i++) Collect();
        double draw = sw.Elapsed.TotalMicroseconds / Frames;

        output.WriteLine($"physui: {Colliders} colliders (half triggers, all overlapping), a {Cells}-cell grid, pointer moving, {Frames} frames");
        output.WriteLine($"  frame (triggers + pointer)      {frame:F2} us/frame");
        output.WriteLine($"  UI draw collection              {draw:F2} us/frame ({commands.Count} commands)");
    }

    private static World BuildScene()
    {
        var world = new World();
        var script = new ScriptedInput();
        // The warm-up lasts a set time, not a set number of frames, so a faster machine uses up
        // more of this script before measuring starts; fewer rounds risk a pointer that has
        // already stopped.
        for (int i = 0; i < 200; i++) script.DragTo(1200, 700, 30).DragTo(50, 50, 30).Tap(640, 360);
        InputSystem.Use(world, new MouseTouchEmulation(script));

        var cam = new SceneObject(world, "Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -20);
        cam.AddComponent<Camera>();
        cam.AddComponent<PhysicsRaycaster>();
        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject(world, $"body{i}");
            // Ten bodies to a row by integer division: body 37 sits at x = 7 * 0.3 = 2.1, y = 3 *
            // 0.3 = 0.9. The spacing is far below the sphere radius of 1.5, so neighbours overlap.
            o.Transform.Position = new Vector3(i % 10 * 0.3f, i / 10 * 0.3f, 0);
            o.Transform.EulerAngles = new Vector3(0, i * 7, 0);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().IsTrigger = true;
            else o.AddComponent<SphereCollider>().Radius = 1.5f;
        }

        var canvas = new SceneObject(world, "Canvas").AddComponent<Canvas>();
        var gridObject = canvas.SceneObject.CreateChild("grid");
        // Anchors at opposite corners with no extra size stretch the grid over its whole parent.
        var rt = gridObject.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        // 6 rows of 10 match the 60 cells, and at 120 x 110 each they take 1200 x 660, inside the
        // 1280 x 720 used for collection; change these together with Cells.
        var grid = gridObject.AddComponent<GridLayout>();
        (grid.Rows, grid.Columns, grid.CellSize) = (6, 10, new Vector2(120, 110));
        for (int i = 0; i < Cells; i++)
        {
            var cell = gridObject.CreateChild($"cell{i}");
            cell.AddComponent<Image>();
            cell.AddComponent<Button>();
            cell.CreateChild("label").AddComponent<Text>().Value = $"Firework number {i}";
        }
        return world;
    }
}
