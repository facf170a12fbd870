using System.Numerics;
using Vellomar.Desktop.Rendering;

namespace Vellomar.Desktop.Tests.Rendering;

public class ViewCullTests
{
    // The run camera looking straight along +z from above the track, with the world bending away.
    static ViewCull Cull(float curve = 0f) => new(new SceneFrame
    {
        HasCamera = true,
        CameraPosition = new Vector3(0, 5, -8),
        CameraForward = Vector3.UnitZ,
        CameraUp = Vector3.UnitY,
        CameraFov = 60f,
        CurveStrength = curve,
    }, 540, 960);

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, true)]     // straight ahead
    [InlineData(0f, 5f, -20f, 0f, false)]   // behind the camera
    [InlineData(0f, 5f, -8.3f, 0f, true)]   // around the camera: a part of it is in front
    [InlineData(40f, 0f, 10f, 0f, false)]   // far beside the view
    [InlineData(6f, 0f, 10f, 0f, true)]     // at the edge: its bound reaches in
    [InlineData(0f, 0f, 150f, 0.004f, false)] // bent below the view by the curve
    [InlineData(0f, 0f, 150f, 0f, true)]    // the same without the curve
    [InlineData(0f, 0f, 30f, 0.004f, true)] // near enough that the curve keeps it in view
    public void Only_what_can_be_on_screen_is_drawn(float x, float y, float z, float curve, bool visible)
    {
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(visible, Cull(curve).Visible(Shape.Sphere, world, out _));
    }

    [Fact]
    public void Far_things_get_coarser_meshes_and_the_ground_is_always_drawn()
    {
        var cull = Cull();
        Assert.True(cull.Visible(Shape.Sphere, Matrix4x4.CreateTranslation(0, 4, -6), out var near));
        Assert.True(cull.Visible(Shape.Sphere, Matrix4x4.CreateTranslation(0, 0, 60), out var far));
        Assert.Equal(0, PrimitiveMeshes.LevelFor(near));
        Assert.Equal(3, PrimitiveMeshes.LevelFor(far));
        Assert.True(cull.Visible(Shape.Terrain, Matrix4x4.CreateTranslation(0, 0, -100), out _));
    }
}
