using System.Numerics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Shows;

/// <summary>
/// The real game scene, headless, with a show opened on its launch field: fireworks in a row along
/// x (3 m apart) and fuses between them, seen from in front, so a test can tap and drag on them.
/// Records the game time at which each firework is lit.
/// </summary>
public sealed class ShowField : IDisposable
{
    public const int Bengal = 10;

    public ShowField(int fireworks, IEnumerable<ShowLink>? links = null, int id = Bengal, string? recordTo = null)
    {
        Player = new PlayerDriver(recordTo: recordTo);
        Player.Wait(2);
        var show = new Show { Night = true, Camera = new ShowView(CameraMode.View, new Vector3(0f, 5f, -14f), new Vector3(14f, 0f, 0f)) };
        float left = -1.5f * (fireworks - 1);
        for (int i = 0; i < fireworks; i++) show.Fireworks.Add(new ShowFirework(id, new Vector3(left + 3f * i, 0f, 0f), Vector3.Zero));
        if (links is not null) show.Links.AddRange(links);
        ShowStage.Instance!.Open(show);
        UIController.Instance!.ToGame();
        Player.Wait(1);
        Items = ShowStage.Instance.Fireworks.ToList();
        LitAt = new double?[fireworks];
        Player.AfterFrame = Note;
    }

    public PlayerDriver Player { get; }
    public List<Pyrotechnics> Items { get; }

    /// <summary>Game time of the frame in which each firework was first seen lit.</summary>
    public double?[] LitAt { get; }

    public double Now => Player.World.Time.PreciseTime;

    public static ShowLink Link(int from, int to, float? burn = null) => new(from, to, burn);

    /// <summary>Runs frames for <paramref name="seconds"/>, noting when fireworks become lit.</summary>
    public void Run(float seconds)
    {
        Player.WaitSeconds(seconds);
    }

    private void Note()
    {
        for (int i = 0; i < Items.Count; i++)
            if (LitAt[i] is null && Items[i].Lit) LitAt[i] = Now;
    }

    public void TapFirework(int index)
    {
        Player.TapWorld(Items[index].Transform.Position);
    }

    public void Dispose() => Player.Dispose();
}
