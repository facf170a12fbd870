using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Gathers many small meshes into shared vertex buffers, moved into the world on the CPU and drawn in one
/// call per run of equal material state. Under a software renderer every draw call costs tens of
/// microseconds of state work on the main thread, more than the vertices of a small mesh; one call for a
/// hundred meshes keeps their order (triangles of one call are drawn in order) and so the picture.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>A mesh's geometry as the batch copies it: shared corners, 16-bit indices.</summary>
    sealed class Source
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required Vector2[] Uvs;
        public Raylib_cs.Color[]? Colors;
        public required ushort[] Indices;
    }

    const int MaxVertices = ushort.MaxValue;

    readonly Dictionary<uint, Source> _sources = new();
    // One GPU mesh per draw of the frame: a buffer is refilled only once a frame, when the last frame's
    // drawing that read it has finished, so an upload never waits for the rasteriser.
    readonly List<Mesh> _pool = new();
    int _used;

    // The run being gathered, on the CPU.
    Vector3[] _positions = new Vector3[1024];
    Vector3[] _normals = new Vector3[1024];
    Vector2[] _uvs = new Vector2[1024];
    Raylib_cs.Color[] _colors = new Raylib_cs.Color[1024];
    ushort[] _indices = new ushort[3072];
    int _vertexCount, _indexCount;

    /// <summary>Draw calls issued since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        _used = 0;
        _vertexCount = _indexCount = 0;
        DrawCalls = 0;
    }

    public bool IsEmpty => _indexCount == 0;

    // The run gathered so far, as it would be uploaded.
    internal ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<Raylib_cs.Color> Colors => _colors.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>
    /// Adds a mesh placed by <paramref name="model"/> (the matrix the GPU side takes) and tinted by
    /// <paramref name="tint"/>. A mirrored mesh goes in with both windings, so that back-face culling
    /// keeps exactly one copy of each triangle, as drawing it with culling off would.
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 model, Raylib_cs.Color tint, Material material)
    {
        var source = SourceOf(mesh);
        int vertices = source.Positions.Length;
        bool mirrored = model.GetDeterminant() < 0f;
        int indices = source.Indices.Length * (mirrored ? 2 : 1);
        if (_vertexCount + vertices > MaxVertices) Flush(material);
        Reserve(vertices, indices);

        var toWorld = Matrix4x4.Transpose(model);
        bool invertible = Matrix4x4.Invert(model, out var inverse);
        int first = _vertexCount;
        var positions = source.Positions;
        var normals = source.Normals;
        var uvs = source.Uvs;
        for (int v = 0; v < vertices; v++)
        {
            _positions[first + v] = Vector3.Transform(positions[v], toWorld);
            // The normal matrix is the inverse transposed, as raylib makes it for a single mesh.
            _normals[first + v] = invertible ? Vector3.TransformNormal(normals[v], inverse) : normals[v];
            _uvs[first + v] = uvs[v];
        }
        if (source.Colors is { } own)
            for (int v = 0; v < vertices; v++)
            {
                var c = own[v];
                _colors[first + v] = new Raylib_cs.Color((byte)((c.R * tint.R + 127) / 255), (byte)((c.G * tint.G + 127) / 255),
                    (byte)((c.B * tint.B + 127) / 255), (byte)((c.A * tint.A + 127) / 255));
            }
        else Array.Fill(_colors, tint, first, vertices);

        var src = source.Indices;
        int o = _indexCount;
        for (int i = 0; i < src.Length; i++) _indices[o + i] = (ushort)(first + src[i]);
        o += src.Length;
        if (mirrored)
            for (int i = 0; i < src.Length; i += 3)
            {
                _indices[o++] = (ushort)(first + src[i]);
                _indices[o++] = (ushort)(first + src[i + 2]);
                _indices[o++] = (ushort)(first + src[i + 1]);
            }
        _vertexCount += vertices;
        _indexCount = o;
    }

    /// <summary>Draws what was gathered with <paramref name="material"/> (its colour should be white) and starts a new run.</summary>
    public void Flush(Material material)
    {
        if (_indexCount == 0) return;
        var mesh = PoolMesh(_vertexCount, _indexCount);
        new Span<Vector3>(_positions, 0, _vertexCount).CopyTo(new Span<Vector3>(mesh.Vertices, _vertexCount));
        new Span<Vector3>(_normals, 0, _vertexCount).CopyTo(new Span<Vector3>(mesh.Normals, _vertexCount));
        new Span<Vector2>(_uvs, 0, _vertexCount).CopyTo(new Span<Vector2>(mesh.TexCoords, _vertexCount));
        new Span<Raylib_cs.Color>(_colors, 0, _vertexCount).CopyTo(new Span<Raylib_cs.Color>(mesh.Colors, _vertexCount));
        new Span<ushort>(_indices, 0, _indexCount).CopyTo(new Span<ushort>(mesh.Indices, _indexCount));
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, _vertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, _vertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, _vertexCount * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, _vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, _indexCount * sizeof(ushort), 0);
        // The draw reads only the part filled this time.
        mesh.VertexCount = _vertexCount;
        mesh.TriangleCount = _indexCount / 3;
        DrawRecorder.Mesh(mesh, material, Matrix4x4.Identity);
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    Mesh PoolMesh(int vertices, int indices)
    {
        if (_used < _pool.Count && _pool[_used].VertexCount >= vertices && _pool[_used].TriangleCount * 3 >= indices) return _pool[_used++];
        int capacity = Math.Min(MaxVertices, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 1024)));
        int triangles = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices / 3 + 1, 1024));
        var mesh = new Mesh(capacity, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        if (_used < _pool.Count)
        {
            Raylib.UnloadMesh(_pool[_used]);
            _pool[_used] = mesh;
        }
        else _pool.Add(mesh);
        _used++;
        return mesh;
    }

    void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _positions.Length)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)(_vertexCount + vertices));
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, (int)BitOperations.RoundUpToPowerOf2((uint)(_indexCount + indices)));
    }

    Source SourceOf(Mesh mesh)
    {
        if (_sources.TryGetValue(mesh.VaoId, out var known)) return known;
        var source = Copy(mesh);
        _sources[mesh.VaoId] = source;
        return source;
    }

    /// <summary>The mesh's CPU copy with equal corners shared (the generators repeat them per triangle).</summary>
    static Source Copy(Mesh mesh)
    {
        int count = mesh.Indices is null ? mesh.VertexCount : mesh.TriangleCount * 3;
        var corners = new Dictionary<(Vector3, Vector3, Vector2, uint), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = mesh.Colors is null ? null : new List<Raylib_cs.Color>();
        var indices = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            int v = mesh.Indices is null ? i : mesh.Indices[i];
            var p = ((Vector3*)mesh.Vertices)[v];
            var n = mesh.Normals is null ? Vector3.UnitY : ((Vector3*)mesh.Normals)[v];
            var uv = mesh.TexCoords is null ? Vector2.Zero : ((Vector2*)mesh.TexCoords)[v];
            var c = mesh.Colors is null ? new Raylib_cs.Color(255, 255, 255, 255) : ((Raylib_cs.Color*)mesh.Colors)[v];
            var key = (p, n, uv, (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
            if (!corners.TryGetValue(key, out var index))
            {
                index = (ushort)positions.Count;
                corners[key] = index;
                positions.Add(p);
                normals.Add(n);
                uvs.Add(uv);
                colors?.Add(c);
            }
            indices[i] = index;
        }
        return new Source { Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Colors = colors?.ToArray(), Indices = indices };
    }

    public void Dispose()
    {
        foreach (var mesh in _pool) Raylib.UnloadMesh(mesh);
        _pool.Clear();
    }
}
