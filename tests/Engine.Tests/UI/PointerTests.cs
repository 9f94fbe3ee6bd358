using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.UI;

public class PointerTests
{
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void AClickOnAButtonOverA3DObjectReachesOnlyTheButton()
    {
        var ui = new UiFixture();
        ui.AddWallBehind();
        var button = UiFixture.AddButton(ui.Canvas.SceneObject, "button", Centre, new Vector2(200, 100));
        int clicks = 0, secondListener = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(() => secondListener++);

        ui.Input.Tap(Centre);
        ui.Play();
        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click" }, PointerJournal.Lines);
        Assert.Equal((1, 1), (clicks, secondListener));

        // Off the button, the same tap goes through the camera's ray caster to the wall.
        PointerJournal.Lines.Clear();
        ui.Input.Tap(100, 100);
        ui.Play();
        Assert.Equal(new[] { "button:exit", "wall:enter", "wall:down", "wall:up", "wall:click" }, PointerJournal.Lines);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADisabledButtonRaisesNothingAndStillShieldsTheSceneBehindIt()
    {
        var ui = new UiFixture();
        ui.AddWallBehind();
        var button = UiFixture.AddButton(ui.Canvas.SceneObject, "button", Centre, new Vector2(200, 100));
        button.Interactable = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Input.DragTo(Centre).Tap(Centre).DragTo(Centre + new Vector2(10, 0));
        ui.Play();
        Assert.Empty(PointerJournal.Lines);
        Assert.Equal(0, clicks);
        Assert.True(ui.World.GetSystem<PointerSystem>()!.IsOverUi);
    }

    [Fact]
    public void AClickNeedsDownAndUpOnTheSameControl()
    {
        var ui = new UiFixture();
        var parent = ui.Canvas.SceneObject;
        var a = UiFixture.AddButton(parent, "a", new Vector2(300, 360), new Vector2(100, 100));
        UiFixture.AddButton(parent, "b", new Vector2(900, 360), new Vector2(100, 100));
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);

        ui.Input.PressAt(300, 360).DragTo(900, 360, frames: 2).Release().PressAt(900, 360).DragTo(300, 360).Release();
        ui.Play();
        Assert.Equal(new[]
        {
            "a:enter", "a:down", "a:exit", "b:enter", "a:up", // pressed on a, let go on b: a hears up, nobody a click
            "b:down", "b:exit", "a:enter", "b:up",
        }, PointerJournal.Lines);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// A panel (100..700 x 100..500) holding button "a" (200..400 x 250..350) with an icon image
    /// (230..270) and a label over all of it, and a later sibling "b" (350..450) that covers a's right end.
    /// </summary>
    private static UiFixture StackedControls()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Element(ui.Canvas.SceneObject, "panel", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(600, 400)).SceneObject;
        panel.AddComponent<Image>();
        panel.AddComponent<PointerJournal>();
        var a = UiFixture.AddButton(panel, "a", new Vector2(200, 200), new Vector2(200, 100)).SceneObject;
        var icon = UiFixture.Element(a, "icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(40, 40)).SceneObject;
        icon.AddComponent<Image>();
        var label = UiFixture.Element(a, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).SceneObject;
        label.GetComponent<RectTransform>()!.AnchorMax = Vector2.One;
        label.AddComponent<Text>().Value = "Light it";
        UiFixture.AddButton(panel, "b", new Vector2(300, 200), new Vector2(100, 100));
        return ui;
    }

    [Theory]
    [InlineData(250f, 300f, "a")]     // over a's icon: the icon hands its hit to the button holding it
    [InlineData(320f, 300f, "a")]     // over a's label, which takes no pointer
    [InlineData(375f, 300f, "b")]     // where b (the later sibling) covers a
    [InlineData(500f, 450f, "panel")] // over the panel only
    [InlineData(50f, 50f, null)]      // over nothing
    public void TheTopmostControlUnderThePointerGetsTheCallbacks(float x, float y, string? receiver)
    {
        var ui = StackedControls();
        ui.Input.Tap(x, y);
        ui.Play();
        var expected = receiver is null ? Array.Empty<string>() : new[] { "enter", "down", "up", "click" }.Select(c => $"{receiver}:{c}");
        Assert.Equal(expected, PointerJournal.Lines);
    }

    [Fact]
    public void ControlsUnderAnInactiveParentTakeNoPointer()
    {
        var ui = StackedControls();
        ui.World.Find("Canvas/panel")!.SetActive(false);
        ui.Input.Tap(250, 300);
        ui.Play();
        Assert.Empty(PointerJournal.Lines);
        Assert.False(ui.World.GetSystem<PointerSystem>()!.IsOverUi);
    }
}
