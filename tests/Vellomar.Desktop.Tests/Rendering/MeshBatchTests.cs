using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop.Rendering;

namespace Vellomar.Desktop.Tests.Rendering;

/// <summary>What the batch gathers on the CPU before it uploads: no window needed.</summary>
public sealed unsafe class MeshBatchTests : IDisposable
{
    readonly MeshBatch _batch = new();
    Mesh _quad;

    // Two triangles sharing an edge, written out per triangle as the mesh generators do (6 corners, 4 distinct).
    public MeshBatchTests()
    {
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        _quad = new Mesh(corners.Length, 2);
        _quad.AllocVertices();
        _quad.AllocNormals();
        _quad.AllocTexCoords();
        _quad.VaoId = 7;
        for (int i = 0; i < corners.Length; i++)
        {
            _quad.VerticesAs<Vector3>()[i] = corners[i];
            _quad.NormalsAs<Vector3>()[i] = new Vector3(0, 0, 1);
            _quad.TexCoordsAs<Vector2>()[i] = new Vector2(corners[i].X, corners[i].Y);
        }
    }

    static Matrix4x4 Gpu(Matrix4x4 sceneStyle) => Matrix4x4.Transpose(sceneStyle);

    (Vector3[] Positions, Vector3[] Normals, Raylib_cs.Color[] Colors, int[] Indices) Gathered()
    {
        var (vertices, indices) = _batch.Pending;
        var result = (new Vector3[vertices], new Vector3[vertices], new Raylib_cs.Color[vertices], new ushort[indices]);
        _batch.Write(result.Item1, result.Item2, new Vector2[vertices], result.Item3, result.Item4);
        return (result.Item1, result.Item2, result.Item3, result.Item4.Select(i => (int)i).ToArray());
    }

    [Fact]
    public void Corners_are_shared_moved_into_the_world_and_tinted()
    {
        var red = new Raylib_cs.Color(200, 10, 10, 255);
        _batch.Add(_quad, Gpu(Matrix4x4.CreateTranslation(5, 0, 0)), red, true, default);
        _batch.Add(_quad, Gpu(Matrix4x4.CreateTranslation(0, 3, 0)), Raylib_cs.Color.White, true, default);
        var run = Gathered();

        Assert.Equal(8, run.Positions.Length);
        Assert.Equal(new Vector3(6, 1, 0), run.Positions[2]);
        Assert.Equal(new Vector3(0, 4, 0), run.Positions[4 + 3]);
        Assert.Equal(red, run.Colors[0]);
        Assert.Equal(Raylib_cs.Color.White, run.Colors[4]);
        // The second mesh's triangles point at its own corners.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], run.Indices);
    }

    [Fact]
    public void Normals_follow_the_inverse_transpose_under_uneven_scale()
    {
        // Stretched along x, a slope gets flatter: its normal turns towards z.
        var slope = Vector3.Normalize(new Vector3(1, 0, 1));
        for (int i = 0; i < 6; i++) _quad.NormalsAs<Vector3>()[i] = slope;
        _batch.Add(_quad, Gpu(Matrix4x4.CreateScale(4, 1, 1)), Raylib_cs.Color.White, true, default);

        var n = Vector3.Normalize(Gathered().Normals[0]);
        Assert.Equal(Vector3.Normalize(new Vector3(0.25f, 0, 1)).X, n.X, 5);
        Assert.Equal(Vector3.Normalize(new Vector3(0.25f, 0, 1)).Z, n.Z, 5);
    }

    public static readonly TheoryData<bool, byte, int[]> Mirrored = new()
    {
        // Closed and opaque: its back faces never show, so it is only wound back.
        { true, 255, [0, 2, 1, 0, 3, 2] },
        // Open, or see-through: both windings, so culling keeps one copy of each triangle whichever way it faces.
        { false, 255, [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2] },
        { true, 128, [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2] },
    };

    [Theory]
    [MemberData(nameof(Mirrored))]
    public void A_mirrored_mesh_keeps_the_triangles_that_drawing_it_without_culling_shows(bool closed, byte alpha, int[] indices)
    {
        _batch.Add(_quad, Gpu(Matrix4x4.CreateScale(-1, 1, 1)), new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha), closed, default);

        Assert.Equal(indices, Gathered().Indices);
    }

    public void Dispose()
    {
        _batch.Dispose();
        // Never uploaded: only the CPU arrays to free.
        Raylib.MemFree(_quad.Vertices);
        Raylib.MemFree(_quad.Normals);
        Raylib.MemFree(_quad.TexCoords);
    }
}
