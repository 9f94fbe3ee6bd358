/*
 * Checks how a PointerHandler passes pointer callbacks on to its static events. Relay builds one
 * control and records what the listeners hear, AllFive runs the five callbacks in a fixed order,
 * and the tests compare the recorded names, order included, or the relay handed to each listener.
 */
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Flow;

public class PointerHandlerTests
{
    private static (PointerHandler relay, List<string> heard) Relay(bool withButton, bool interactable)
    {
        var o = new SceneObject(new GameWorld().World, "Control");
        // When withButton is false the interactable value goes unused, since there is no button to
        // carry it.
        if (withButton) o.AddComponent<Button>().Interactable = interactable;
        var relay = o.AddComponent<PointerHandler>();
        var heard = new List<string>();
        // The events belong to the class, not to this relay, so listeners are added without naming
        // the instance. Each one writes a word, which makes the list a log in call order.
        PointerHandler.OnClick += r => heard.Add("click");
        PointerHandler.OnDown += r => heard.Add("down");
        PointerHandler.OnUp += r => heard.Add("up");
        PointerHandler.OnEnter += r => heard.Add("enter");
        PointerHandler.OnExit += r => heard.Add("exit");
        return (relay, heard);
    }

    private static void AllFive(PointerHandler relay)
    {
        // The callbacks are non-public on Behaviour, so they are found by name through reflection.
        // Renaming one there still compiles but makes this lookup return null and the test throw.
        foreach (var step in new[] { "RunPointerEnter", "RunPointerDown", "RunPointerUp", "RunPointerClick", "RunPointerExit" })
            typeof(Behaviour).GetMethod(step, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .Invoke(relay, new object[] { new PointerEvent(System.Numerics.Vector2.Zero) });
    }

    [Theory]
    [InlineData(true, true, new[] { "enter", "down", "up", "click", "exit" })]
    [InlineData(true, false, new string[0])]                                     // a disabled button raises nothing
    [InlineData(false, true, new[] { "enter", "down", "up", "click", "exit" })] // no control: nothing to test
    public void RelaysEachCallbackUnlessTheControlIsDisabled(bool withButton, bool interactable, string[] expected)
    {
        var (relay, heard) = Relay(withButton, interactable);
        AllFive(relay);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void EveryListenerGetsEveryPressWithTheRelay()
    {
        var (relay, _) = Relay(true, true);
        var got = new List<PointerHandler>();
        // The same delegate is added twice on purpose: a multicast event calls it once per
        // subscription, so one press must give two entries.
        PointerHandler.OnDown += got.Add;
        PointerHandler.OnDown += got.Add;
        Steps.PointerDown(relay);
        Assert.Equal(new[] { relay, relay }, got);
    }
}
