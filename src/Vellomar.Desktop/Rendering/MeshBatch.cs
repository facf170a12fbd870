using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Gathers many small meshes into shared vertex buffers, moved into the world on the CPU and drawn in one
/// call per run of equal material state. Under a software renderer every draw call costs tens of
/// microseconds of state work on the main thread, more than the vertices of a small mesh; one call for a
/// hundred meshes keeps their order (triangles of one call are drawn in order) and so the picture.
/// A run that is the same as the last frame's (a still menu, a paused run) is drawn from the buffer as it is.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>One mesh of the run; compared byte for byte with the last frame's.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Placed
    {
        public Matrix4x4 Model;
        public int Geometry;
        public Raylib_cs.Color Tint;
        public int BothWindings;
    }

    /// <summary>A GPU mesh of the pool and what it holds.</summary>
    sealed class Slot
    {
        public Mesh Mesh;
        public int VertexCapacity, IndexCapacity;
        public int Vertices, Indices;
        public Placed[] Inputs = [];
        public int InputCount;
    }

    const int MaxVertices = ushort.MaxValue;

    readonly Dictionary<uint, MeshGeometry> _geometries = new();
    // One GPU mesh per draw of the frame: a buffer is refilled only once a frame, when the last frame's
    // drawing that read it has finished, so an upload never waits for the rasteriser.
    readonly List<Slot> _pool = new();
    int _used;

    readonly List<Placed> _pending = new();
    readonly List<MeshGeometry> _pendingSources = new();
    int _vertexCount, _indexCount;

    /// <summary>Draw calls issued since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Of those, the ones whose buffer had to be filled again.</summary>
    public int Refills { get; private set; }

    /// <summary>Off, every run is filled again each frame, as in a frame where everything moves.</summary>
    public bool ReuseUnchanged { get; set; } = true;

    public void BeginFrame()
    {
        _used = 0;
        DrawCalls = Refills = 0;
        ClearPending();
    }

    /// <summary>Vertices and indices of the run gathered so far.</summary>
    public (int Vertices, int Indices) Pending => (_vertexCount, _indexCount);

    /// <summary>
    /// Adds a mesh placed by <paramref name="model"/> (the matrix the GPU side takes) and tinted by
    /// <paramref name="tint"/>. A mirrored mesh turns inside out: a closed, opaque one goes in with its
    /// triangles wound back; any other (<paramref name="closed"/> false, or see-through) with both windings,
    /// so that back-face culling keeps exactly one copy of each triangle, as drawing it with culling off would.
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 model, Raylib_cs.Color tint, bool closed, Material material) =>
        Add(GeometryOf(mesh), model, tint, closed, material);

    /// <inheritdoc cref="Add(Mesh, in Matrix4x4, Raylib_cs.Color, bool, Material)"/>
    public void Add(MeshGeometry source, in Matrix4x4 model, Raylib_cs.Color tint, bool closed, Material material)
    {
        int mirror = model.GetDeterminant() >= 0f ? 0 : closed && tint.A == 255 ? 1 : 2;
        int vertices = source.Positions.Length, indices = source.Indices.Length * (mirror == 2 ? 2 : 1);
        if (vertices > MaxVertices) throw new ArgumentException($"a mesh of {vertices} vertices does not fit a 16-bit batch; draw it on its own", nameof(source));
        if (_vertexCount + vertices > MaxVertices) Flush(material);
        _pending.Add(new Placed { Model = model, Geometry = source.Id, Tint = tint, BothWindings = mirror });
        _pendingSources.Add(source);
        _vertexCount += vertices;
        _indexCount += indices;
    }

    /// <summary>Draws what was gathered with <paramref name="material"/> (its colour should be white) and starts a new run.</summary>
    public void Flush(Material material)
    {
        if (_pending.Count == 0) return;
        var slot = SlotFor(_vertexCount, _indexCount);
        var inputs = CollectionsMarshal.AsSpan(_pending);
        bool same = ReuseUnchanged && slot.Vertices == _vertexCount && slot.Indices == _indexCount
            && MemoryMarshal.AsBytes(inputs).SequenceEqual(MemoryMarshal.AsBytes(slot.Inputs.AsSpan(0, slot.InputCount)));
        var mesh = slot.Mesh;
        if (!same)
        {
            Write(new Span<Vector3>(mesh.Vertices, _vertexCount), new Span<Vector3>(mesh.Normals, _vertexCount), new Span<Vector2>(mesh.TexCoords, _vertexCount),
                new Span<Raylib_cs.Color>(mesh.Colors, _vertexCount), new Span<ushort>(mesh.Indices, _indexCount));
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, _vertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, _vertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, _vertexCount * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, _vertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, _indexCount * sizeof(ushort), 0);
            if (slot.Inputs.Length < inputs.Length) slot.Inputs = new Placed[BitOperations.RoundUpToPowerOf2((uint)inputs.Length)];
            inputs.CopyTo(slot.Inputs);
            slot.InputCount = inputs.Length;
            slot.Vertices = _vertexCount;
            slot.Indices = _indexCount;
            Refills++;
        }
        // The draw reads only the part filled this time.
        mesh.VertexCount = _vertexCount;
        mesh.TriangleCount = _indexCount / 3;
        DrawRecorder.Mesh(mesh, material, Matrix4x4.Identity);
        // Shaded while the next run is gathered and set up.
        DrawRecorder.Submit();
        DrawCalls++;
        ClearPending();
    }

    void ClearPending()
    {
        _pending.Clear();
        _pendingSources.Clear();
        _vertexCount = _indexCount = 0;
    }

    /// <summary>The run gathered so far, moved into the world, into spans of at least <see cref="Pending"/>'s sizes.</summary>
    internal void Write(Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Raylib_cs.Color> colors, Span<ushort> indices)
    {
        int first = 0, o = 0;
        for (int k = 0; k < _pending.Count; k++)
        {
            var placed = _pending[k];
            var source = _pendingSources[k];
            int vertices = source.Positions.Length;
            var toWorld = Matrix4x4.Transpose(placed.Model);
            // The normal matrix is the inverse transposed, as raylib makes it for a single mesh.
            bool invertible = Matrix4x4.Invert(placed.Model, out var inverse);
            var p = source.Positions;
            var n = source.Normals;
            for (int v = 0; v < vertices; v++)
            {
                positions[first + v] = Vector3.Transform(p[v], toWorld);
                normals[first + v] = invertible ? Vector3.TransformNormal(n[v], inverse) : n[v];
            }
            source.Uvs.CopyTo(uvs.Slice(first, vertices));
            var tint = placed.Tint;
            if (source.Colors is { } own)
                for (int v = 0; v < vertices; v++)
                {
                    var c = own[v];
                    colors[first + v] = new Raylib_cs.Color((byte)((c.R * tint.R + 127) / 255), (byte)((c.G * tint.G + 127) / 255),
                        (byte)((c.B * tint.B + 127) / 255), (byte)((c.A * tint.A + 127) / 255));
                }
            else colors.Slice(first, vertices).Fill(tint);

            var src = source.Indices;
            if (placed.BothWindings != 1)
                for (int i = 0; i < src.Length; i++) indices[o++] = (ushort)(first + src[i]);
            if (placed.BothWindings != 0)
                for (int i = 0; i < src.Length; i += 3)
                {
                    indices[o++] = (ushort)(first + src[i]);
                    indices[o++] = (ushort)(first + src[i + 2]);
                    indices[o++] = (ushort)(first + src[i + 1]);
                }
            first += vertices;
        }
    }

    Slot SlotFor(int vertices, int indices)
    {
        if (_used < _pool.Count && _pool[_used].VertexCapacity >= vertices && _pool[_used].IndexCapacity >= indices) return _pool[_used++];
        int vertexCapacity = Math.Min(MaxVertices, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, 1024)));
        int triangles = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(indices / 3 + 1, 1024));
        var mesh = new Mesh(vertexCapacity, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        var slot = new Slot { Mesh = mesh, VertexCapacity = vertexCapacity, IndexCapacity = triangles * 3 };
        if (_used < _pool.Count)
        {
            Raylib.UnloadMesh(_pool[_used].Mesh);
            _pool[_used] = slot;
        }
        else _pool.Add(slot);
        _used++;
        return slot;
    }

    MeshGeometry GeometryOf(Mesh mesh)
    {
        if (_geometries.TryGetValue(mesh.VaoId, out var known)) return known;
        var geometry = MeshGeometry.Of(mesh);
        _geometries[mesh.VaoId] = geometry;
        return geometry;
    }

    public void Dispose()
    {
        foreach (var slot in _pool) Raylib.UnloadMesh(slot.Mesh);
        _pool.Clear();
    }
}
