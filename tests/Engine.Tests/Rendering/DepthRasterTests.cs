using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;

namespace Fireworks.Engine.Tests.Rendering;

public class DepthRasterTests
{
    /// <summary>A camera at the origin looking along +z, 320 x 180, 60 degrees high.</summary>
    private static DepthRaster Raster()
    {
        var depth = new DepthRaster();
        depth.Begin(new SplatView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 320, 180));
        return depth;
    }

    [Theory]
    [InlineData("ahead", 0f, 0f, 10f, true)]
    [InlineData("behind the camera", 0f, 0f, -10f, false)]
    [InlineData("far to the right", 40f, 0f, 10f, false)]
    [InlineData("just over the top edge", 0f, 6.5f, 10f, true)]
    [InlineData("around the camera", 0f, 0f, 0.3f, true)]
    public void OnlyShapesThatReachTheViewCount(string _, float x, float y, float z, bool seen)
    {
        var depth = Raster();
        var place = Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(seen, depth.AddMesh(MeshGeometry.Of(MeshShape.Box), place) > 0f);
    }

    /// <summary>At 10 m the view's 155.9 pixels a radian make a metre about 15.6 pixels.</summary>
    [Theory]
    [InlineData("a metre cube", 1f, 1f, 1f, 0f, 15f, 17.5f, 15f, 17.5f)]
    [InlineData("a cord across the view", 4f, 0.02f, 0.02f, 0f, 60f, 64f, 0.25f, 0.4f)]
    [InlineData("the cord turned on the screen", 4f, 0.02f, 0.02f, 45f, 42f, 46f, 0.25f, 0.5f)]
    [InlineData("a flat board facing the view", 2f, 1f, 0.01f, 0f, 30f, 32f, 15f, 16f)]
    public void APlacementGivesTheLengthAndTheWidthOnScreen(string _, float sx, float sy, float sz, float turn,
        float leastExtent, float mostExtent, float leastThickness, float mostThickness)
    {
        var at = Raster().Place(Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationZ(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, 0f, 10f));
        Assert.InRange(at.Extent, leastExtent, mostExtent);
        Assert.InRange(at.Thickness, leastThickness, mostThickness);
    }

    [Fact]
    public void EachBandIsDrawnWhenFirstAskedAndHidesWhatIsBehind()
    {
        var depth = Raster();
        // A wall 4 units wide at z = 5, across the middle of the view.
        depth.AddMesh(MeshGeometry.Of(MeshShape.Box), Matrix4x4.CreateScale(4f, 4f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0f, 5f));
        Assert.Equal(0.0, depth.BuildMilliseconds);
        Parallel.For(0, 64, i => Assert.True(depth.Hides(160f + i % 8, 90f + i / 8, 8f)));
        Assert.False(depth.Hides(160f, 90f, 4f));
        Assert.False(depth.Covers(5f, 5f));
        Assert.True(depth.AddMesh(MeshGeometry.Of(MeshShape.Box), Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0f, 0f, 5f)) > 100f);
    }

    /// <summary>The depth is kept from frame to frame: a wall that moved, or a camera that moved or zoomed, must not leave it stale.</summary>
    [Theory]
    [InlineData("nothing moved", 0f, 0f, 60f, true)]
    [InlineData("the wall moved right", 3f, 0f, 60f, false)]
    [InlineData("the camera moved left", 0f, -3f, 60f, false)]
    [InlineData("the camera zoomed in", 0f, 0f, 10f, true)]
    [InlineData("the camera jittered a millimetre", 0f, 0.001f, 60f, true)]
    public void AKeptBandFollowsWhatMoved(string _, float wallX, float cameraX, float fieldOfView, bool centreHidden)
    {
        var depth = new DepthRaster();
        var wall = Matrix4x4.CreateScale(4f, 4f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0f, 5f);
        depth.Begin(new SplatView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 320, 180));
        depth.AddMesh(MeshGeometry.Of(MeshShape.Box), wall);
        Assert.True(depth.Hides(160f, 90f, 8f));
        Assert.False(depth.Hides(260f, 90f, 8f));

        depth.Begin(new SplatView(new Vector3(cameraX, 0f, 0f), Quaternion.Identity, fieldOfView, 0.1f, 320, 180));
        depth.AddMesh(MeshGeometry.Of(MeshShape.Box), wall * Matrix4x4.CreateTranslation(wallX, 0f, 0f));
        Assert.Equal(centreHidden, depth.Hides(160f, 90f, 8f));
        // Moved or zoomed, the wall now reaches the right or the left of the picture, and hides there.
        bool moved = MathF.Abs(wallX - cameraX) > 1f || fieldOfView != 60f;
        Assert.Equal(moved, depth.Hides(260f, 90f, 8f) || depth.Hides(60f, 90f, 8f));
    }
}
