using System.Numerics;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The size the particles are drawn at, and the layout that the stages' full-size planes share:
/// rows padded to whole SIMD groups (<see cref="Stride"/>), cut into bands of <see cref="BandRows"/>
/// rows. A band stays in a core's cache while it is worked, and one thread works a band at a time,
/// so no two threads write the same pixel.
/// </summary>
internal readonly struct DrawnSize
{
    /// <summary>Rows per band.</summary>
    public const int BandRows = 16;

    public DrawnSize(int width, int height)
    {
        Width = width;
        Height = height;
        int lanes = Vector<float>.Count;
        Stride = (width + lanes - 1) / lanes * lanes;
        Bands = (height + BandRows - 1) / BandRows;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Floats a row of a plane takes: the width, padded to whole SIMD groups.</summary>
    public int Stride { get; }

    public int Bands { get; }
}
