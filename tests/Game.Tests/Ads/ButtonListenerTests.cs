/*
 * Checks UIListener, which reads a list of button paths from a file and makes each listed button
 * beneath it also ask for a native ad when clicked. A test first writes the list, then builds a
 * canvas with listeners and an ad manager, steps once so that the buttons get hooked, and finally
 * clicks them and counts the host calls. The list has to be written before the listener is added,
 * because adding the component is enough to load it.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Ads;

namespace Fireworks.Game.Tests.Ads;

public sealed class ButtonListenerTests : AdTest
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name gives each
    /// case its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fireworks-uilistener-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the base constructor has reset the static state, so that reset cannot undo this
    /// setting.
    /// </summary>
    public ButtonListenerTests() => UIListener.BaseDirectory = _folder;

    public override void Dispose()
    {
        // Tests that write no list never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    private void WriteList(string text, bool byteOrderMark = false)
    {
        string path = Path.Combine(_folder, UIListener.filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(byteOrderMark));
    }

    /// <summary>
    /// Canvas (listener) / Panel / Play and Canvas / Panel / Shop, a Play button in a nested Canvas/Inner
    /// (listener when asked), two siblings both named Same, and an inactive Hidden button.
    /// </summary>
    private Dictionary<string, Button> BuildCanvas(bool innerListener = false)
    {
        // The listeners are added last, when the buttons they look for already exist. The returned
        // keys tell apart buttons that share an object name, such as Same1 and Same2.
        var canvas = new SceneObject(World, "Canvas");
        var panel = canvas.CreateChild("Panel");
        var inner = canvas.CreateChild("Inner");
        var buttons = new Dictionary<string, Button>
        {
            ["Play"] = panel.CreateChild("Play").AddComponent<Button>(),
            ["Shop"] = panel.CreateChild("Shop").AddComponent<Button>(),
            ["Same1"] = panel.CreateChild("Same").AddComponent<Button>(),
            ["Same2"] = panel.CreateChild("Same").AddComponent<Button>(),
            ["InnerPlay"] = inner.CreateChild("Play").AddComponent<Button>(),
        };
        var hidden = panel.CreateChild("Hidden");
        buttons["Hidden"] = hidden.AddComponent<Button>();
        hidden.SetActive(false);
        if (innerListener) inner.AddComponent<UIListener>();
        canvas.AddComponent<UIListener>();
        CreateAdManager();
        // The first frame hooks the buttons; clicks before it would ask for nothing.
        Step();
        return buttons;
    }

    /// <summary>
    /// Invokes the click event directly, without pointer or layout, so an inactive button can be
    /// clicked too. Earlier calls are cleared first, which makes the count that of a single click.
    /// </summary>
    private int NativeAdsPerClick(Button button)
    {
        Host.Calls.Clear();
        button.OnClick.Invoke();
        return Host.Calls.Count(c => c == "ADShowNative");
    }

    // The list file, and how many native ads one click of each button asks for.
    [Theory]
    [InlineData("Canvas/Panel/Play\r\n", "Play=1 Shop=0 Same1=0 InnerPlay=0")]
    [InlineData("Canvas/Panel/Play\n", "Play=0")]
    [InlineData("Canvas/Panel/Shop\r\nCanvas/Panel/Play", "Play=0 Shop=1")]
    [InlineData("Canvas/Panel/Play\r", "Play=1")]
    [InlineData("\r\n\nCanvas/Panel/Play\r\n\r\n", "Play=1")]
    [InlineData("Canvas/Panel/Play\r\nCanvas/Panel/Play\r\n", "Play=1")]
    [InlineData("Canvas/Panel/Same\r\n", "Same1=1 Same2=1 Play=0")]
    [InlineData("Canvas/Panel/Hidden\r\n", "Hidden=1")]
    [InlineData("Panel/Play\r\n", "Play=0")]
    [InlineData("canvas/panel/play\r\n", "Play=0")]
    [InlineData("", "Play=0 Shop=0 Hidden=0")]
    public void ListedButtonsAlsoAskForANativeAd(string list, string expected)
    {
        // The file is split at line feeds only and a path counts only with its carriage return. In
        // "Canvas/Panel/Shop\r\nCanvas/Panel/Play" Shop keeps its \r and is hooked, while Play has
        // none and is not. Case and the full path from the root must match as well.
        WriteList(list);
        var buttons = BuildCanvas();
        foreach (var pair in expected.Split(' '))
        {
            var (name, count) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1]));
            // The message names the button and the list, with line ends made visible, since they
            // are what tells many of the rows apart.
            Assert.True(count == NativeAdsPerClick(buttons[name]), $"{name} in {Escape(list)}");
        }
    }

    private static string Escape(string s) => s.Replace("\r", "\\r").Replace("\n", "\\n");

    [Fact]
    public void AHookedButtonKeepsItsOwnActionAndAsksOnEveryChannel()
    {
        WriteList("Canvas/Panel/Play\r\n");
        // On VIVO a plain ADShowNative(false) is refused, so one call here shows that the hook is
        // not bound by that rule.
        Host.Channel = "VIVO";
        var buttons = BuildCanvas();
        int ownClicks = 0;
        buttons["Play"].OnClick.AddListener(() => ownClicks++);
        Assert.Equal(1, NativeAdsPerClick(buttons["Play"]));
        Assert.Equal(1, ownClicks);
    }

    [Fact]
    public void AnInactiveListedButtonAsksOnceItIsActive()
    {
        WriteList("Canvas/Panel/Hidden\r\n");
        var buttons = BuildCanvas();
        // No step follows, so the hook must have been attached while the button was inactive.
        buttons["Hidden"].SceneObject.SetActive(true);
        Assert.Equal(1, NativeAdsPerClick(buttons["Hidden"]));
    }

    [Fact]
    public void AButtonBeneathTwoListenersAsksTwice()
    {
        WriteList("Canvas/Inner/Play\r\n");
        var buttons = BuildCanvas(innerListener: true);
        // The button lies beneath both Canvas and Inner; each listener hooks it on its own, and
        // duplicates are dropped only within one listener's list.
        Assert.Equal(2, NativeAdsPerClick(buttons["InnerPlay"]));
    }

    [Fact]
    public void AByteOrderMarkIsNotPartOfTheFirstPath()
    {
        // A mark left in the text would become part of the first entry, which would then match no
        // button.
        WriteList("Canvas/Panel/Play\r\n", byteOrderMark: true);
        Assert.Equal(1, NativeAdsPerClick(BuildCanvas()["Play"]));
    }

    [Fact]
    public void TheListKeepsEachPathOnceInFileOrderWithItsCarriageReturn()
    {
        WriteList("B\r\nA\r\n\r\nB\r\nC");
        var listener = new SceneObject(World, "Root").AddComponent<UIListener>();
        // The second "B\r" is dropped, the blank line stays as "\r", and the last entry has no
        // return because the file ends there.
        Assert.Equal(new[] { "B\r", "A\r", "\r", "C" }, listener.ADButtonPathList);
    }

    [Fact]
    public void WithoutAFileNoButtonIsHookedAndNothingIsLogged()
    {
        var listener = new SceneObject(World, "Canvas");
        var play = listener.CreateChild("Play").AddComponent<Button>();
        listener.AddComponent<UIListener>();
        Step();
        Assert.Equal(0, play.OnClick.ListenerCount);
        // No ad manager is created here, so the log is still on and its emptiness means something.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void AListenerWithoutButtonsSaysSoOnce()
    {
        WriteList("Canvas/Panel/Play\r\n");
        new SceneObject(World, "EmptyCanvas").AddComponent<UIListener>();
        Step();
        // A second frame would show the message twice if it were written on each frame.
        Step();
        Assert.Equal(new[] { "EmptyCanvas下无Button" }, Log.Lines);
    }

    [Fact]
    public void APathRunsFromTheTopmostAncestorDown()
    {
        var leaf = new SceneObject(World, "A").CreateChild("B").CreateChild("C");
        Assert.Equal("A/B/C", UIListener.GetPath(leaf));
        // Two parents up is the root itself, whose path is its bare name without a slash.
        Assert.Equal("A", UIListener.GetPath(leaf.Parent!.Parent!));
    }
}
