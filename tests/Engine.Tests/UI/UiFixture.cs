using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.UI;

/// <summary>Writes "name:callback" for every pointer callback its object receives.</summary>
public sealed class PointerJournal : Behaviour
{
    public static readonly List<string> Lines = new();

    protected override void OnPointerClick(PointerEvent e) => Lines.Add($"{Name}:click");
    protected override void OnPointerDown(PointerEvent e) => Lines.Add($"{Name}:down");
    protected override void OnPointerUp(PointerEvent e) => Lines.Add($"{Name}:up");
    protected override void OnPointerEnter(PointerEvent e) => Lines.Add($"{Name}:enter");
    protected override void OnPointerExit(PointerEvent e) => Lines.Add($"{Name}:exit");
}

/// <summary>A headless world with scripted mouse input and a canvas of reference size 1280 x 720.</summary>
public sealed class UiFixture
{
    public readonly World World;
    public readonly ScriptedInput Input;
    public readonly Canvas Canvas;

    public UiFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        PointerJournal.Lines.Clear();
        World = new World();
        Input = new ScriptedInput(screenWidth, screenHeight);
        InputSystem.Use(World, Input);
        Canvas = new SceneObject(World, "Canvas").AddComponent<Canvas>();
    }

    public static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A button with an image and a journal, centred on <paramref name="centre"/> (canvas units from the lower-left corner).</summary>
    public static Button AddButton(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = Element(parent, name, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size).SceneObject;
        o.AddComponent<Image>();
        o.AddComponent<PointerJournal>();
        return o.AddComponent<Button>();
    }

    /// <summary>A main camera at the origin looking along +z with a pointer ray caster, and a wall of collider behind the UI.</summary>
    public SceneObject AddWallBehind()
    {
        var cam = new SceneObject(World, "Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<PhysicsRaycaster>();
        var wall = new SceneObject(World, "wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 1);
        wall.AddComponent<PointerJournal>();
        return wall;
    }

    /// <summary>Steps the world until every scripted frame has been read.</summary>
    public void Play()
    {
        while (!Input.Finished) World.Step(1 / 60f);
    }

    public List<UiDrawCommand> Draw()
    {
        var commands = new List<UiDrawCommand>();
        UiDraw.Collect(World, World.Input.ScreenSize, commands);
        return commands;
    }
}
