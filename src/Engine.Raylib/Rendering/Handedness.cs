using System.Numerics;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The world is left-handed (+z forward), raylib right-handed: everything handed to raylib passes
/// through here and has its z mirrored. Nothing else in the game converts.
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A world matrix of the engine (row vectors, v * M) as raylib's model matrix for vertices that
    /// were mirrored when uploaded: mirror back, place, mirror again; then transposed into raylib's
    /// column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engineWorld) => Matrix4x4.Transpose(MirrorZ * engineWorld * MirrorZ);
}
