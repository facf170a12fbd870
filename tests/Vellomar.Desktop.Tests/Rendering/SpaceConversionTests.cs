/*
 * Checks the conversion between the scene's space and the renderer's, where z is flipped and
 * matrices are column-major. One test projects points to pixels and compares where they land,
 * which would expose a mirrored picture. The others convert a matrix or a rotation and require the
 * same result as doing the work in scene space and converting afterwards.
 */
using System.Numerics;
using Vellomar.Desktop.Rendering;
using Vellomar.Engine;

namespace Vellomar.Desktop.Tests.Rendering;

public class SpaceConversionTests
{
    // The run camera: behind and above the hero, looking along the run.
    static readonly Vector3 Eye = new(0, 5.5f, -7.5f), Target = new(0, 0, 6f);

    /// <summary>
    /// A null projection throws, so a point that cannot be projected fails the test instead of
    /// being compared.
    /// </summary>
    static Vector2 Screen(Vector3 p) =>
        SpaceConversion.ProjectToScreen(p, Eye, Target, Vector3.UnitY, 60f, 540, 960) ?? throw new InvalidOperationException("behind the camera");

    [Fact]
    public void What_is_right_of_the_hero_is_drawn_right_and_what_is_ahead_is_drawn_higher()
    {
        var hero = Screen(new Vector3(0, 0, 0));
        var right = Screen(new Vector3(1.5f, 0, 0));
        var left = Screen(new Vector3(-1.5f, 0, 0));
        var ahead = Screen(new Vector3(0, 0, 10f));
        var above = Screen(new Vector3(0, 2f, 0));

        // Eye, target and hero all have x = 0, so the hero lands on the middle column: 540 / 2 =
        // 270, within one pixel.
        Assert.Equal(270f, hero.X, 1f);
        Assert.True(right.X > hero.X + 20, $"right lane at x={right.X}, hero at {hero.X}");
        Assert.True(left.X < hero.X - 20, $"left lane at x={left.X}, hero at {hero.X}");
        // Screen y grows downwards, so a smaller Y is higher up.
        Assert.True(ahead.Y < hero.Y, "further along the run is higher up the screen");
        Assert.True(above.Y < hero.Y, "up is up");
    }

    public static TheoryData<string, Matrix4x4, Vector3, Vector3> Transforms => new()
    {
        // name, scene world matrix, scene point in the object's space, where it must land in scene space
        { "moved", Matrix4x4.CreateTranslation(2, 3, 4), new(1, 0, 0), new(3, 3, 4) },
        { "turned right a quarter", Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, 90, 0)), new(0, 0, 1), new(1, 0, 0) },
        { "pitched down", Matrix4x4.CreateFromQuaternion(Rotation.Euler(90, 0, 0)), new(0, 0, 1), new(0, -1, 0) },
        { "scaled", Matrix4x4.CreateScale(2, 3, 4), new(1, 1, 1), new(2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Model_matrix_moves_gpu_points_where_the_scene_puts_them(string name, Matrix4x4 sceneWorld, Vector3 local, Vector3 expectedScene)
    {
        // The scene's own answer (row vectors), checked against the convention the rotation helper promises.
        Assert.True(Vector3.Distance(Vector3.Transform(local, sceneWorld), expectedScene) < 1e-4f, name + ": scene side");

        // The GPU side takes column-major matrices and points with z flipped.
        var gpu = SpaceConversion.ModelMatrix(sceneWorld);
        // Multiplied out by hand because Vector3.Transform treats points as rows, while here the
        // translation sits in the fourth column. In the "moved" case (1, 0, 0) must reach (3, 3,
        // -4), the converted form of (3, 3, 4).
        var p = SpaceConversion.Point(local);
        var moved = new Vector3(
            gpu.M11 * p.X + gpu.M12 * p.Y + gpu.M13 * p.Z + gpu.M14,
            gpu.M21 * p.X + gpu.M22 * p.Y + gpu.M23 * p.Z + gpu.M24,
            gpu.M31 * p.X + gpu.M32 * p.Y + gpu.M33 * p.Z + gpu.M34);
        Assert.True(Vector3.Distance(moved, SpaceConversion.Point(expectedScene)) < 1e-4f, $"{name}: got {moved}");
    }

    [Fact]
    public void Converted_rotation_turns_vectors_as_the_scene_rotation_does()
    {
        // Three different non-zero angles, so that a wrong sign on one axis can show.
        var q = Rotation.Euler(30, 70, -20);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var expected = SpaceConversion.Direction(Vector3.Transform(v, q));
        var actual = Vector3.Transform(SpaceConversion.Direction(v), SpaceConversion.Rotation(q));
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");
    }
}
