/*
 * Checks the edges where outside code meets a world: events, messages from the host, the log,
 * quitting, and systems added while a frame runs. Host messages take two paths: DeliverHostMessage
 * acts at once and returns whether it succeeded, while PostHostMessage waits for the next Step,
 * where a refusal becomes a line in the world's error reports.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

public class EventAndHostTests
{
    /// <summary>
    /// Static, so handlers would outlive the test that added them; the test clears it at its end.
    /// </summary>
    private static event Action? Raised;

    [Fact]
    public void ACallbackThatUnsubscribesWhileRaisedIsSafeAndOthersStillRun()
    {
        int second = 0;
        Action? first = null;
        // The lambda removes itself through the captured variable, which must therefore be
        // declared before it is assigned. Delegate lists are immutable, so the raise under way
        // still calls the second handler: 2 calls over 2 raises.
        first = () => Raised -= first;
        Raised += first;
        Raised += () => second++;
        Raised?.Invoke();
        Raised?.Invoke();
        Assert.Equal(2, second);
        Raised = null;
    }

    private sealed class Receiver : Behaviour
    {
        public string? Got;

        [HostCallable]
        public void ReceiveFromHost(string text) => Got = text;

        /// <summary>
        /// Has the right signature but lacks the attribute. The prefix would make a wrong delivery
        /// show in Got.
        /// </summary>
        public void NotForTheHost(string text) => Got = "wrong:" + text;
    }

    [Fact]
    public void HostMessagesReachOnlyHostCallableMethods()
    {
        var world = new World();
        var r = new SceneObject(world, "AdManager").AddComponent<Receiver>();
        Assert.False(world.DeliverHostMessage("AdManager", "NotForTheHost", "x"));
        Assert.False(world.DeliverHostMessage("Nobody", "ReceiveFromHost", "x"));
        Assert.Null(r.Got);
        world.PostHostMessage("AdManager", "ReceiveFromHost", "Reward");
        // Still null after posting: the message waits for the step.
        Assert.Null(r.Got);
        world.Step(1 / 60f);
        Assert.Equal("Reward", r.Got);
    }

    // A malformed message (object, method, argument) and what its refusal says.
    [Theory]
    [InlineData("AdManager", null, "Reward", "host message refused: no method name (for the object named 'AdManager')")]
    [InlineData("AdManager", "", "Reward", "host message refused: no method name (for the object named 'AdManager')")]
    [InlineData(null, "ReceiveFromHost", "Reward", "host message refused: no object name (for the method 'ReceiveFromHost')")]
    [InlineData("", "ReceiveFromHost", "Reward", "host message refused: no object name (for the method 'ReceiveFromHost')")]
    [InlineData("AdManager", "ReceiveFromHost", null, "host message refused: no argument (for 'ReceiveFromHost' on the object named 'AdManager')")]
    [InlineData("AdManager", "NotForTheHost", "Reward", "host message refused: no host-callable 'NotForTheHost' on an object named 'AdManager'")]
    public void AMalformedHostMessageIsRefusedWithALineAndTheGameGoesOn(string? objectName, string? method, string? argument, string refusal)
    {
        var world = new World();
        world.Errors.ToStderr = false;
        var r = new SceneObject(world, "AdManager").AddComponent<Receiver>();
        world.PostHostMessage(objectName!, method!, argument!);
        // Queued behind the malformed message, it shows that a refusal does not stop the rest of
        // the queue.
        world.PostHostMessage("AdManager", "ReceiveFromHost", "after");

        world.Step(1 / 60f);
        // The second step would add another report if the refused message stayed queued.
        world.Step(1 / 60f);

        Assert.Equal(new[] { refusal }, world.Errors.Reports);
        Assert.Equal("after", r.Got);
        // Direct delivery comes after the reports are compared, so it cannot affect that count.
        Assert.False(world.DeliverHostMessage(objectName!, method!, argument!));
    }

    [Fact]
    public void TheLogDropsLinesOnceSwitchedOff()
    {
        var log = new World().Log;
        log.Write("one");
        log.Enabled = false;
        log.Write("two");
        // Switching off stops new lines but keeps those already written.
        Assert.Equal(new[] { "one" }, log.Lines);
    }

    [Fact]
    public void QuitIsRecordedWithItsCode()
    {
        var world = new World();
        // Quitting only sets the flag and the code; the caller goes on running.
        world.Quit(3);
        Assert.True(world.QuitRequested);
        Assert.Equal(3, world.ExitCode);
    }
}

public class SystemJoiningTests
{
    private sealed class Late : IWorldSystem
    {
        public int Runs;
        public FramePhase Phase => FramePhase.Simulation;
        public void Run(World world) => Runs++;
    }

    private sealed class Joiner : IWorldSystem
    {
        public FramePhase Phase => FramePhase.Pointer;
        /// <summary>
        /// Called in each frame, but only the first call adds the system; later ones find it.
        /// </summary>
        public void Run(World world) => world.GetOrAddSystem<Late>();
    }

    [Fact]
    public void ASystemMayJoinWhileAnotherRuns()
    {
        var world = new World();
        world.AddSystem(new Joiner());
        world.Run(2);
        // Two runs in two frames mean that the system already ran in the frame it joined.
        Assert.Equal(2, world.GetSystem<Late>()!.Runs);
    }
}
