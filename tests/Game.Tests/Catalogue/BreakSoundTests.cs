using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>The sound of a built-in firework, heard from where an audience stands.</summary>
public class BreakSoundTests
{
    private const int Rate = AudioMixer.SampleRate;

    // Heard from 70 m back at ear height. What carries on a laptop's or a phone's speaker is the
    // band from 150 Hz to 2 kHz; there the break must be clearly louder than the lift (by more
    // than 5 dB), though it goes off further away, high up.
    [Theory]
    [InlineData("Peony Rocket")]
    [InlineData("Red Chrysanthemum")]
    public void ABreakCarriesMoreOfTheMidRangeThanTheLiftThatCarriedItUp(string name)
    {
        var show = new Show(BuiltInContent.Catalogue.Entries.Single(e => e.Name == name));
        show.Camera.Transform.Position = new Vector3(0f, 1.7f, -70f);
        var heard = new List<float>();
        var device = (SilentAudioDevice)show.World.GetOrAddSystem<AudioSystem>().Device;
        void Listen() { foreach (float x in device.LastFrames) heard.Add(x); }
        show.Light();
        Vector3 burstPlace = default;
        show.RunUntil(() => Burst(show, out burstPlace), 15f, Listen);
        float heardAt = show.Seconds + Vector3.Distance(burstPlace, show.Camera.Transform.Position) / AudioSystem.SpeedOfSound;
        show.RunUntil(() => show.Seconds > heardAt + 3f, 10f, Listen);

        var samples = heard.ToArray();
        double lift = MidRangeEnergy(samples, 0f, heardAt - 0.05f);
        double burst = MidRangeEnergy(samples, heardAt - 0.05f, heardAt + 3f);
        double db = 10 * Math.Log10(burst / lift);
        Assert.True(db > 5, $"{name}: the break carries {db:0.0} dB more between 150 Hz and 2 kHz than the lift");
    }

    /// <summary>Whether the firework's charge has burst, and where.</summary>
    private static bool Burst(Show show, out Vector3 place)
    {
        place = default;
        var rocket = show.Firework.GetComponent<Rocket>();
        if (rocket != null)
        {
            place = rocket.audio!.Transform.Position;
            return rocket.burst;
        }
        foreach (var shell in show.Firework.GetComponentsInChildren<Shell>())
            if (shell.burst) { place = shell.Transform.Position; return true; }
        return false;
    }

    /// <summary>Sum of squares of the mid (left plus right, halved) between two times, through 150 Hz high-pass and 2 kHz low-pass filters of the fourth order.</summary>
    private static double MidRangeEnergy(float[] stereo, float from, float to)
    {
        int first = Math.Max(0, (int)(from * Rate)), end = Math.Min(stereo.Length / 2, (int)(to * Rate));
        var x = new double[end - first];
        for (int f = first; f < end; f++) x[f - first] = 0.5 * (stereo[2 * f] + stereo[2 * f + 1]);
        foreach (var (hz, high) in new[] { (150.0, true), (150.0, true), (2000.0, false), (2000.0, false) })
            Butterworth(x, hz, high);
        return x.Sum(v => v * v);
    }

    private static void Butterworth(double[] x, double hz, bool highPass)
    {
        double w = 2 * Math.PI * hz / Rate, c = Math.Cos(w), a = Math.Sin(w) / Math.Sqrt(2);
        double b0 = highPass ? (1 + c) / 2 : (1 - c) / 2, b1 = highPass ? -(1 + c) : 1 - c, a0 = 1 + a;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = (b0 * x[i] + b1 * x1 + b0 * x2 + 2 * c * y1 - (1 - a) * y2) / a0;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = y;
        }
    }
}
