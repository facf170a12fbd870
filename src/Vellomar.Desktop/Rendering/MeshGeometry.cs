using System.Numerics;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>One corner of a triangle as the generators write them: every triangle has its own three.</summary>
internal readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Raylib_cs.Color Color);

/// <summary>
/// A mesh's geometry as the shared buffers copy it: equal corners shared, 16-bit indices, and no triangle
/// of zero area (the generators leave some at the poles and tips; they cover no pixel but cost vertex work).
/// </summary>
internal sealed class MeshGeometry
{
    static int _lastId;

    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] Uvs { get; init; }
    /// <summary>Null when every corner is white.</summary>
    public Raylib_cs.Color[]? Colors { get; init; }
    public required ushort[] Indices { get; init; }

    /// <summary>Tells geometries apart when a run of meshes is compared with the last frame's.</summary>
    public int Id { get; } = Interlocked.Increment(ref _lastId);

    public int Triangles => Indices.Length / 3;

    static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    /// <summary>The corners of a generated mesh's triangles, in order.</summary>
    public static unsafe Corner[] Corners(Mesh mesh)
    {
        int count = mesh.Indices is null ? mesh.VertexCount : mesh.TriangleCount * 3;
        var corners = new Corner[count];
        for (int i = 0; i < count; i++)
        {
            int v = mesh.Indices is null ? i : mesh.Indices[i];
            corners[i] = new Corner(((Vector3*)mesh.Vertices)[v],
                mesh.Normals is null ? Vector3.UnitY : ((Vector3*)mesh.Normals)[v],
                mesh.TexCoords is null ? Vector2.Zero : ((Vector2*)mesh.TexCoords)[v],
                mesh.Colors is null ? White : ((Raylib_cs.Color*)mesh.Colors)[v]);
        }
        return corners;
    }

    public static MeshGeometry Of(Mesh mesh) => FromCorners(Corners(mesh));

    /// <summary>Shares equal corners and leaves out triangles of zero area.</summary>
    public static MeshGeometry FromCorners(ReadOnlySpan<Corner> corners)
    {
        var shared = new Dictionary<Corner, ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Raylib_cs.Color>();
        var indices = new List<ushort>(corners.Length);
        bool coloured = false;
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            if (Vector3.Cross(corners[t + 1].Position - corners[t].Position, corners[t + 2].Position - corners[t].Position) == Vector3.Zero) continue;
            for (int k = 0; k < 3; k++)
            {
                var c = corners[t + k];
                if (!shared.TryGetValue(c, out var index))
                {
                    if (positions.Count > ushort.MaxValue) throw new ArgumentException("a mesh of more than 65,536 corners does not fit 16-bit indices", nameof(corners));
                    index = (ushort)positions.Count;
                    shared[c] = index;
                    positions.Add(c.Position);
                    normals.Add(c.Normal);
                    uvs.Add(c.Uv);
                    colors.Add(c.Color);
                    coloured |= c.Color.R != 255 || c.Color.G != 255 || c.Color.B != 255 || c.Color.A != 255;
                }
                indices.Add(index);
            }
        }
        return new MeshGeometry { Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Colors = coloured ? [.. colors] : null, Indices = [.. indices] };
    }

    /// <summary>
    /// The side of a generated cylinder or cone with its middle stacks merged into one: the generators lay it
    /// out as a grid of <paramref name="stacks"/> rows of <paramref name="slices"/> quads (two triangles each,
    /// row by row, before the caps). Only the first and last rows' corners carry normals of their own, so
    /// on a cylinder the merged band interpolates to the same values the stacks held; a cone's normals turn
    /// a little from row to row, which the band evens out. Null when the mesh is not laid out so.
    /// </summary>
    public static Corner[]? MergeMiddleStacks(Corner[] corners, int slices, int stacks)
    {
        int side = slices * stacks * 6;
        if (stacks < 4 || slices < 3 || corners.Length < side) return null;
        // The grid's corners, read back from the triangles: (row j, column i), columns 0..slices (the seam twice).
        var grid = new Corner?[stacks + 1, slices + 1];
        for (int t = 0; t < slices * stacks * 2; t++)
        {
            int j = t / (2 * slices), i = t / 2 % slices;
            ReadOnlySpan<(int Row, int Column)> at = t % 2 == 0 ? [(j + 1, i), (j, i + 1), (j, i)] : [(j + 1, i), (j + 1, i + 1), (j, i + 1)];
            for (int k = 0; k < 3; k++)
            {
                var c = corners[t * 3 + k];
                ref var cell = ref grid[at[k].Row, at[k].Column];
                if (cell is { } known && known != c) return null;
                cell = c;
            }
        }
        var merged = new List<Corner>(corners.Length - side + slices * 18);
        // Rows 0-1 and (stacks-1)-stacks stay; rows 1 to stacks-1 become one band.
        foreach (var (low, high) in new[] { (0, 1), (1, stacks - 1), (stacks - 1, stacks) })
            for (int i = 0; i < slices; i++)
            {
                merged.Add(grid[high, i]!.Value); merged.Add(grid[low, i + 1]!.Value); merged.Add(grid[low, i]!.Value);
                merged.Add(grid[high, i]!.Value); merged.Add(grid[high, i + 1]!.Value); merged.Add(grid[low, i + 1]!.Value);
            }
        merged.AddRange(corners.AsSpan(side));
        return [.. merged];
    }

    /// <summary>
    /// The triangles of <paramref name="corners"/>, moved by <paramref name="offset"/>, that do not lie wholly
    /// inside the closed convex <paramref name="body"/> by more than <paramref name="margin"/>: drawn opaque,
    /// the body hides those from every side.
    /// </summary>
    public static Corner[] OutsideOf(ReadOnlySpan<Corner> corners, Vector3 offset, ReadOnlySpan<Corner> body, float margin)
    {
        // The body's faces as planes facing away from its middle.
        var centre = Vector3.Zero;
        foreach (var c in body) centre += c.Position;
        centre /= Math.Max(body.Length, 1);
        var planes = new List<Plane>();
        for (int t = 0; t + 2 < body.Length; t += 3)
        {
            var normal = Vector3.Cross(body[t + 1].Position - body[t].Position, body[t + 2].Position - body[t].Position);
            if (normal == Vector3.Zero) continue;
            var plane = Plane.CreateFromVertices(body[t].Position, body[t + 1].Position, body[t + 2].Position);
            planes.Add(Plane.DotCoordinate(plane, centre) > 0 ? new Plane(-plane.Normal, -plane.D) : plane);
        }
        bool Inside(Vector3 p)
        {
            foreach (var plane in planes)
                if (Plane.DotCoordinate(plane, p + offset) > -margin) return false;
            return planes.Count > 0;
        }
        var kept = new List<Corner>(corners.Length);
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            if (Inside(corners[t].Position) && Inside(corners[t + 1].Position) && Inside(corners[t + 2].Position)) continue;
            kept.Add(corners[t]); kept.Add(corners[t + 1]); kept.Add(corners[t + 2]);
        }
        return [.. kept];
    }
}
