using System.Numerics;
using Vellomar.Desktop.Rendering;

namespace Vellomar.Desktop.Tests.Rendering;

/// <summary>The geometry the shared buffers copy from the generated meshes: no window needed.</summary>
public sealed class MeshGeometryTests
{
    static Corner At(Vector3 p) => new(p, Vector3.UnitY, new Vector2(p.X, p.Z), new Raylib_cs.Color(255, 255, 255, 255));

    [Fact]
    public void Equal_corners_are_shared_and_triangles_of_zero_area_left_out()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(1, 0, 1), d = new(0, 0, 1);
        // Two triangles of a quad, and a pole's sliver whose two corners meet.
        var geometry = MeshGeometry.FromCorners([At(a), At(b), At(c), At(a), At(c), At(d), At(d), At(d), At(b)]);

        Assert.Equal(4, geometry.Positions.Length);
        Assert.Equal([0, 1, 2, 0, 2, 3], geometry.Indices.Select(i => (int)i));
        Assert.Null(geometry.Colors);
    }

    const int Slices = 5, Stacks = 8;

    // The side of a cylinder as the generator lays it out: rows of quads, two triangles each, then a cap.
    static Corner Grid(int row, int column)
    {
        float angle = column * MathF.Tau / Slices, height = row / (float)Stacks;
        var radial = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        return new Corner(radial * 0.5f + new Vector3(0, height, 0), radial, new Vector2(height, column / (float)Slices), new Raylib_cs.Color(255, 255, 255, 255));
    }

    static Corner[] Cylinder()
    {
        var corners = new List<Corner>();
        for (int j = 0; j < Stacks; j++)
            for (int i = 0; i < Slices; i++)
            {
                corners.AddRange([Grid(j + 1, i), Grid(j, i + 1), Grid(j, i)]);
                corners.AddRange([Grid(j + 1, i), Grid(j + 1, i + 1), Grid(j, i + 1)]);
            }
        var centre = At(new Vector3(0, 1, 0));
        for (int i = 0; i < Slices; i++) corners.AddRange([centre, Grid(Stacks, i + 1), Grid(Stacks, i)]);
        return [.. corners];
    }

    static float Area(ReadOnlySpan<Corner> corners)
    {
        float area = 0;
        for (int t = 0; t < corners.Length; t += 3) area += Vector3.Cross(corners[t + 1].Position - corners[t].Position, corners[t + 2].Position - corners[t].Position).Length() / 2;
        return area;
    }

    [Fact]
    public void Merging_the_middle_stacks_keeps_the_first_and_last_rows_the_caps_and_the_surface()
    {
        var full = Cylinder();
        var merged = MeshGeometry.MergeMiddleStacks(full, Slices, Stacks)!;

        Assert.Equal((3 * Slices * 2 + Slices) * 3, merged.Length);
        Assert.Equal(full.AsSpan(Slices * Stacks * 6).ToArray(), merged.AsSpan(3 * Slices * 6).ToArray());
        Assert.Equal(Area(full), Area(merged), 4);
        // Only the rows that carry the end normals are kept.
        var rows = merged.AsSpan(0, 3 * Slices * 6).ToArray().Select(c => (int)MathF.Round(c.Uv.X * Stacks)).Distinct().Order();
        Assert.Equal([0, 1, Stacks - 1, Stacks], rows);
        // Same winding: every triangle of the side faces the way the generator's do.
        for (int t = 0; t < 3 * Slices * 6; t += 3) Assert.Equal(Facing(full, 0), Facing(merged, t));
    }

    /// <summary>Whether the triangle's front (counter-clockwise) side faces away from the axis.</summary>
    static bool Facing(Corner[] c, int t)
    {
        var normal = Vector3.Cross(c[t + 1].Position - c[t].Position, c[t + 2].Position - c[t].Position);
        return Vector3.Dot(normal, (c[t].Position + c[t + 1].Position + c[t + 2].Position) with { Y = 0 }) > 0;
    }

    [Fact]
    public void A_mesh_not_laid_out_in_rows_is_not_merged()
    {
        var shuffled = Cylinder();
        (shuffled[0], shuffled[7]) = (shuffled[7], shuffled[0]);

        Assert.Null(MeshGeometry.MergeMiddleStacks(shuffled, Slices, Stacks));
        Assert.Null(MeshGeometry.MergeMiddleStacks(Cylinder()[..30], Slices, Stacks));
    }

    // A closed box from -1 to 1, two triangles a face.
    static Corner[] Box()
    {
        var corners = new List<Corner>();
        for (int axis = 0; axis < 3; axis++)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector3 P(float u, float v) => axis switch { 0 => new(side, u, v), 1 => new(u, side, v), _ => new(u, v, side) };
                corners.AddRange([At(P(-1, -1)), At(P(1, -1)), At(P(1, 1)), At(P(-1, -1)), At(P(1, 1)), At(P(-1, 1))]);
            }
        return [.. corners];
    }

    [Fact]
    public void Only_triangles_wholly_inside_the_body_by_the_margin_are_left_out()
    {
        Corner[] triangles =
        [
            At(new(0, 0, 0)), At(new(0.5f, 0, 0)), At(new(0, 0.5f, 0)),          // deep inside
            At(new(0, 0, 0)), At(new(1.5f, 0, 0)), At(new(0, 0.5f, 0)),          // one corner out
            At(new(0, 0, 0)), At(new(0.995f, 0, 0)), At(new(0, 0.5f, 0)),        // inside, but within the margin of a face
        ];

        Assert.Equal(triangles[3..], MeshGeometry.OutsideOf(triangles, Vector3.Zero, Box(), 0.01f));
        // Moved up by the offset, the deep one pokes out of the top.
        Assert.Equal(triangles, MeshGeometry.OutsideOf(triangles, new Vector3(0, 0.8f, 0), Box(), 0.01f));
    }
}
