using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering.Software;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The frame's particle image: the smoke, the sparks with their glow and the night's stars, top row
/// first, for the sky and mesh shaders to lay over each pixel (alpha: how much of the scene shows
/// through the smoke; the colour is added over it), so it costs no full-screen pass of its own. Two
/// paths draw it: the CPU (<see cref="CpuParticleImage"/>: splatted on all cores, hidden behind the
/// meshes' CPU depth, uploaded once) and a hardware GPU (<see cref="GpuParticleImage"/>: instanced
/// quads and shader passes over the meshes' own depth). Both draw the same show by the same numbers
/// (<see cref="Engine.Rendering.ParticleLook"/>). The renderer asks for the frame's view
/// (<see cref="ViewFor"/>), then calls <see cref="Render"/> once, before the meshes and the sky are
/// drawn with <see cref="Texture"/>; all on the thread that opened the window.
/// </summary>
internal interface IParticleImage : IDisposable
{
    /// <summary>
    /// The view the image is drawn in, for a frame seen in <paramref name="frame"/>: the same, or a
    /// smaller one for a big window (whose scene is then drawn at that size too and stretched).
    /// </summary>
    SplatView ViewFor(in SplatView frame);

    /// <summary>Whether the sparks glow (the bloom).</summary>
    bool Bloom { get; set; }

    /// <summary>
    /// Whether the image takes the lake's reflection in itself, by a map of the water, while the
    /// scene is shown from a kept picture (see <see cref="StillScene"/>); otherwise the lit shaders
    /// draw it over the kept picture.
    /// </summary>
    bool TakesReflection { get; }

    /// <summary>Draws this frame's image from <paramref name="frame"/>.</summary>
    void Render(in ParticleFrame frame);

    /// <summary>This frame's image, for the shaders.</summary>
    Texture2D Texture { get; }

    /// <summary>Sparks drawn in the last frame.</summary>
    int SplatCount { get; }

    /// <summary>Smoke puffs drawn in the last frame.</summary>
    int PuffCount { get; }

    /// <summary>Where the last frame's time went, in milliseconds of the drawing thread.</summary>
    ParticleImageTimes Times { get; }
}

/// <summary>What one frame's particle image is drawn from.</summary>
/// <param name="Particles">The world's particles; none: stars only.</param>
/// <param name="View">The view from <see cref="IParticleImage.ViewFor"/>.</param>
/// <param name="Far">The camera's far clip.</param>
/// <param name="NightAmount">0 by day, 1 at night: the stars, the exposure and the glow's strength follow it.</param>
/// <param name="Seconds">The game clock, for the stars' twinkle.</param>
/// <param name="SmokeLight">The sky's and the key light's light on smoke (the flashes are added per puff).</param>
/// <param name="Depth">The meshes as seen this frame, made for <see cref="ParticleSplatter.WorkView"/> of the view: what hides particles on the CPU.</param>
/// <param name="Mirror">The water the image mirrors itself in, for an image that takes the reflection (see <see cref="IParticleImage.TakesReflection"/>); none while the shaders draw it.</param>
/// <param name="DrawDepth">Draws the meshes (colour writes are off), for a GPU image to hide particles behind them.</param>
internal readonly record struct ParticleFrame(ParticleSystem? Particles, SplatView View, float Far, float NightAmount, float Seconds,
    Vector3 CameraPosition, Vector3 SmokeLight, DepthRaster Depth, MirrorMap? Mirror, Action DrawDepth);

/// <summary>
/// Milliseconds of the last frame's particle image, by stage: on the CPU projecting and filing,
/// splatting, smoke, bloom with tone map, and the upload; on the GPU listing the particles stands
/// for projecting, and submitting its passes for splatting.
/// </summary>
internal readonly record struct ParticleImageTimes(double ProjectMs, double SplatMs, double SmokeMs, double BloomMs, double UploadMs);
