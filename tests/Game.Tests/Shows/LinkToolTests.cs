using System.Numerics;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Tests.Shows;

/// <summary>The Link tool played with the mouse: a drag from firework to firework runs a fuse, a tap on the fuse removes it.</summary>
public class LinkToolTests
{
    private const string LinkButton = "Canvas/GamePanel/ShowTools/Link";

    [Fact]
    public void ADragFromOneFireworkToAnotherRunsAFuseThatLightsIt()
    {
        using var field = new ShowField(2);
        var links = FuseLinks.Instance!;
        field.Player.TapUi(LinkButton);
        Assert.True(LinkTool.Instance!.IsOn);
        var lookBefore = field.Player.World.MainCamera!.Transform.Forward;
        field.Player.DragWorld(field.Items[0].Transform.Position, field.Items[1].Transform.Position);
        var link = Assert.Single(links.Links);
        Assert.True(link.From == field.Items[0] && link.To == field.Items[1]);
        Assert.Equal(1.5f, link.BurnSeconds, 3);
        Assert.True(Vector3.Distance(lookBefore, field.Player.World.MainCamera!.Transform.Forward) < 1e-3f, "drawing the fuse turned the camera");
        Assert.False(field.Items[0].Lit || field.Items[1].Lit, "drawing a fuse lit a firework");

        // With the tool still on, a tap lights the first firework, and the fuse the second.
        field.TapFirework(0);
        field.Run(2f);
        Assert.NotNull(field.LitAt[1]);
    }

    [Fact]
    public void TheTimingButtonSetsTheNextFusesAndATapOnAFuseRemovesIt()
    {
        using var field = new ShowField(3);
        var links = FuseLinks.Instance!;
        field.Player.TapUi(LinkButton);
        field.Player.TapUi("Canvas/GamePanel/ShowTools/LinkOptions/Timing");
        field.Player.TapUi("Canvas/GamePanel/ShowTools/LinkOptions/Timing");
        Assert.Equal(FuseTiming.Medium, LinkTool.Instance!.timing);
        field.Player.DragWorld(field.Items[0].Transform.Position, field.Items[1].Transform.Position);
        field.Player.DragWorld(field.Items[1].Transform.Position, field.Items[2].Transform.Position);
        Assert.Equal(new[] { 2f, 2f }, links.Links.Select(l => l.BurnSeconds));

        // Halfway along the second fuse, on the ground.
        field.Player.TapWorld(new Vector3(1.5f, 0.015f, 0f));
        field.Player.Wait(2);
        var left = Assert.Single(links.Links);
        Assert.True(left.To == field.Items[1]);
    }
}
