/*
 * Draws one recorded frame again in two ways, so that the benchmark can time both against the
 * game. DrawCommands is the shared interpreter: it walks a command list in order and turns each
 * entry into raylib or rlgl calls, reading 2D vertices by index from the recorder. BareReplay
 * hands it the recorded list unchanged, while BatchedReplay first rewrites the list in its
 * constructor, replacing runs of mesh draws with baked meshes. Both need an open window before
 * construction, because materials and meshes live in its graphics context. Both borrow the
 * recorder with its shaders and textures, so these must outlive the replays.
 */
using System.Numerics;
using Raylib_cs;
using Vellomar.Desktop.Rendering;

namespace Vellomar.RenderBench;

/// <summary>
/// Replays a recorded frame through bare raylib: the same calls with the same meshes, matrices, materials,
/// textures, glyphs, shaders and uniforms, none of the game's code between them.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    readonly DrawRecorder _frame;
    /// <summary>
    /// Passed by value to DrawCommands, yet its Maps pointer leads to the same memory, so the
    /// albedo texture of the last mesh drawn stays in it. Release deals with that.
    /// </summary>
    Material _material;

    public BareReplay(DrawRecorder frame)
    {
        _frame = frame;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>One frame; with <paramref name="picture"/> the frame is also saved there, to compare with the game's.</summary>
    public void Draw(string? picture = null)
    {
        Raylib.BeginDrawing();
        DrawCommands(_frame, _frame.Commands, _material);
        // Saved before EndDrawing, which swaps the buffers; after the swap the back buffer need
        // not hold this frame.
        if (picture is not null) Vellomar.Desktop.Platform.Screenshot.Save(picture, out _);
        Raylib.EndDrawing();
    }

    /// <summary>One command as raylib takes it.</summary>
    public static void DrawCommands(DrawRecorder frame, List<DrawCommand> commands, Material material)
    {
        var vertices = frame.Vertices;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Op)
            {
                case DrawOp.Clear: Raylib.ClearBackground(c.C1); break;
                case DrawOp.ScissorBegin: Raylib.BeginScissorMode((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W); break;
                case DrawOp.ScissorEnd: Raylib.EndScissorMode(); break;
                case DrawOp.Begin3D: DrawRecorder.Begin3DCalls((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W, c.Matrix, c.View); break;
                case DrawOp.End3D:
                    Raylib.EndMode3D();
                    // EndMode3D leaves the viewport alone, so it is widened to the whole render
                    // area here; otherwise later 2D drawing would stay inside whatever rectangle
                    // the 3D part had set.
                    Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    break;
                case DrawOp.Uniform:
                    // SetShaderValue reads through a pointer, so the value needs a local with an
                    // address; the type in I1 decides how many bytes are read.
                    var value = c.Value;
                    Raylib.SetShaderValue(c.Shader, c.I0, &value, (ShaderUniformDataType)c.I1);
                    break;
                case DrawOp.Mesh:
                    material.Shader = c.Shader;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = c.Texture;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = c.C1;
                    Raylib.DrawMesh(c.Mesh, material, c.Matrix);
                    break;
                case DrawOp.DepthMask: if (c.I0 != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
                case DrawOp.Cull: if (c.I0 != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
                // DrawMesh draws at once, while shapes, sprites and billboards wait in rlgl's
                // batch. Replaying the flushes where they were recorded keeps the two kinds in
                // order and under the right state.
                case DrawOp.Flush: Rlgl.DrawRenderBatchActive(); break;
                case DrawOp.Submit: DrawRecorder.SubmitCalls(); break;
                case DrawOp.Billboard: Raylib.DrawBillboard(c.Camera, c.Texture, new Vector3(c.A.X, c.A.Y, c.A.Z), c.A.W, c.C1); break;
                case DrawOp.TexturePro:
                    Raylib.DrawTexturePro(c.Texture, new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), new Rectangle(c.B.X, c.B.Y, c.B.Z, c.B.W), Vector2.Zero, 0f, c.C1);
                    break;
                case DrawOp.Rect: Raylib.DrawRectangleRec(new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), c.C1); break;
                case DrawOp.RectGradientV: Raylib.DrawRectangleGradientV((int)c.A.X, (int)c.A.Y, (int)c.A.Z, (int)c.A.W, c.C1, c.C2); break;
                case DrawOp.Circle: Raylib.DrawCircle((int)c.A.X, (int)c.A.Y, c.A.Z, c.C1); break;
                case DrawOp.CircleGradient: Raylib.DrawCircleGradient((int)c.A.X, (int)c.A.Y, c.A.Z, c.C1, c.C2); break;
                case DrawOp.Ellipse: Raylib.DrawEllipse((int)c.A.X, (int)c.A.Y, c.A.Z, c.A.W, c.C1); break;
                case DrawOp.ShaderBegin: Raylib.BeginShaderMode(c.Shader); break;
                case DrawOp.ShaderEnd: Raylib.EndShaderMode(); break;
                case DrawOp.ExtraTexture: DrawRecorder.BindExtraTextureCall(c.I0, c.Texture.Id); break;
                case DrawOp.Triangles2D:
                    Rlgl.Begin(DrawMode.Triangles);
                    // I0 is the first vertex and I1 the count: I0 = 6 with I1 = 3 reads vertices 6
                    // to 8.
                    for (int v = c.I0; v < c.I0 + c.I1; v++)
                    {
                        var (p, _, col) = vertices[v];
                        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                        Rlgl.Vertex2f(p.X, p.Y);
                    }
                    Rlgl.End();
                    break;
                case DrawOp.Quads2D:
                    Rlgl.SetTexture(c.Texture.Id);
                    // An incomplete last quad is left out: with I0 = 8 and I1 = 6, vertices 8 to
                    // 11 are drawn and the loop stops at 12, as 15 is not below 14.
                    for (int v = c.I0; v + 3 < c.I0 + c.I1; v += 4)
                    {
                        // Draws the batch now if four more vertices would not fit, so a quad is
                        // never split between two batches.
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.Begin(DrawMode.Quads);
                        for (int k = v; k < v + 4; k++)
                        {
                            var (p, uv, col) = vertices[k];
                            // Colour and texture coordinate come before the position, because
                            // Vertex2f stores the vertex with the values current at that moment.
                            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                            Rlgl.TexCoord2f(uv.X, uv.Y);
                            Rlgl.Vertex2f(p.X, p.Y);
                        }
                        Rlgl.End();
                    }
                    Rlgl.SetTexture(0);
                    break;
            }
        }
    }

    public void Dispose() => Release(_material);

    /// <summary>Frees the material without the game's shader and textures it borrowed.</summary>
    public static void Release(Material material)
    {
        // UnloadMaterial also unloads a shader or map texture that is not raylib's default. With
        // the defaults put in first, it frees just the map array and the game's resources survive.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(material);
    }
}

/// <summary>
/// The best bare raylib can do with the same picture: the world's meshes baked once into one vertex buffer
/// per texture and shader state (positions moved into the world, colours into the vertices), each drawn in
/// one call; everything else as recorded, since rlgl already batches 2D, sprites, glyphs and billboards.
/// </summary>
internal sealed unsafe class BatchedReplay : IDisposable
{
    readonly DrawRecorder _frame;
    readonly List<DrawCommand> _commands = new();
    /// <summary>
    /// Owned here and unloaded in Dispose; the entries in _commands hold copies of the same mesh
    /// handles.
    /// </summary>
    readonly List<Mesh> _baked = new();
    Material _material;

    public int DrawCalls { get; }
    public long Triangles { get; }
    public int TextureSwitches { get; }

    public BatchedReplay(DrawRecorder frame)
    {
        _frame = frame;
        _material = Raylib.LoadMaterialDefault();
        var source = frame.Commands;
        int i = 0;
        while (i < source.Count)
        {
            // Commands other than meshes and culling are kept in place and end a run. A uniform,
            // for instance, may change how the next meshes look, so no mesh is moved across it.
            if (source[i].Op != DrawOp.Mesh && source[i].Op != DrawOp.Cull) { _commands.Add(source[i++]); continue; }
            // A run of meshes (with the culling switches around mirrored ones): one baked mesh per texture and shader.
            int end = i;
            while (end < source.Count && (source[end].Op is DrawOp.Mesh or DrawOp.Cull)) end++;
            var groups = new Dictionary<(uint, uint), List<DrawCommand>>();
            var order = new List<(uint, uint)>();
            for (int k = i; k < end; k++)
            {
                // Culling switches are dropped, since Bake rewinds mirrored triangles to face the
                // same way as the others.
                if (source[k].Op != DrawOp.Mesh) continue;
                // Tint and matrix are not part of the key because they go into the vertices. Draws
                // with keys A, B, A become two groups, A with two draws and then B, in order of
                // first appearance.
                var key = (source[k].Texture.Id, source[k].Shader.Id);
                if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
                list.Add(source[k]);
            }
            foreach (var key in order)
            {
                var list = groups[key];
                foreach (var mesh in Bake(list))
                {
                    _baked.Add(mesh);
                    // White and identity leave the baked colours and world positions as they are.
                    _commands.Add(new DrawCommand { Op = DrawOp.Mesh, Mesh = mesh, Shader = list[0].Shader, Texture = list[0].Texture, C1 = Raylib_cs.Color.White, Matrix = Matrix4x4.Identity });
                }
            }
            i = end;
        }
        var counter = new DrawRecorder();
        counter.Commands.AddRange(_commands);
        (DrawCalls, Triangles, TextureSwitches) = counter.Count();
    }

    /// <summary>The draws moved into one indexed mesh each, as many as 16-bit indices need.</summary>
    static IEnumerable<Mesh> Bake(List<DrawCommand> draws)
    {
        int first = 0;
        while (first < draws.Count)
        {
            int last = first, vertices = 0, triangles = 0;
            // The first draw is taken whatever its size, so the outer loop always advances. Draws
            // of 40000, 20000 and 10000 vertices give one mesh of 60000 and a second of 10000, as
            // 70000 exceeds 65535.
            while (last < draws.Count && (last == first || vertices + draws[last].Mesh.VertexCount <= ushort.MaxValue))
            {
                vertices += draws[last].Mesh.VertexCount;
                triangles += draws[last].Mesh.TriangleCount;
                last++;
            }
            yield return Bake(draws, first, last, vertices, triangles);
            first = last;
        }
    }

    static Mesh Bake(List<DrawCommand> draws, int first, int last, int vertices, int triangles)
    {
        // The Alloc calls size their arrays from these two counts, so they must be the exact
        // totals of the draws from first up to, not including, last.
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        // o is where the current draw's vertices start in the baked mesh, t the next free index
        // slot.
        int o = 0, t = 0;
        for (int k = first; k < last; k++)
        {
            var d = draws[k];
            var m = d.Mesh;
            var model = d.Matrix;
            // Normals through the inverse transposed, as raylib's normal matrix takes them (the ground is scaled unevenly).
            bool invertible = Matrix4x4.Invert(model, out var inverse);
            for (int v = 0; v < m.VertexCount; v++)
            {
                // raylib keeps the translation in the matrix's fourth column, whereas
                // Vector3.Transform expects it in the fourth row, hence raylib's own function.
                pos[o + v] = Raymath.Vector3Transform(((Vector3*)m.Vertices)[v], model);
                var n = m.Normals is null ? Vector3.UnitY : ((Vector3*)m.Normals)[v];
                // TransformNormal multiplies the normal as a row vector, which already amounts to
                // using the transposed inverse. A scale of 2 along X turns (1, 1, 0) into (0.5, 1,
                // 0) before normalising. A matrix without an inverse leaves the direction
                // unchanged.
                nrm[o + v] = Vector3.Normalize(invertible ? Vector3.TransformNormal(n, inverse) : n);
                uv[o + v] = m.TexCoords is null ? Vector2.Zero : ((Vector2*)m.TexCoords)[v];
                var tint = d.C1;
                if (m.Colors is not null)
                {
                    var vc = ((Raylib_cs.Color*)m.Colors)[v];
                    // Integer product scaled back to 0-255, rounded down: 200 * 128 / 255 gives
                    // 100, and 255 leaves the other factor unchanged.
                    tint = new Raylib_cs.Color(tint.R * vc.R / 255, tint.G * vc.G / 255, tint.B * vc.B / 255, tint.A * vc.A / 255);
                }
                col[o + v] = tint;
            }
            // A mirrored model turns its triangles around; baked, they are wound back.
            bool flip = model.GetDeterminant() < 0f;
            for (int i = 0; i < m.TriangleCount; i++)
                for (int corner = 0; corner < 3; corner++)
                {
                    int c = flip ? 2 - corner : corner;
                    // Without indices, triangle i uses vertices 3i to 3i + 2. Adding o moves the
                    // index to this draw's share: index 5 after a 24-vertex mesh becomes 29.
                    int v = m.Indices is null ? i * 3 + c : m.Indices[i * 3 + c];
                    idx[t++] = (ushort)(o + v);
                }
            o += m.VertexCount;
        }
        // Writes the buffer ids into mesh, so it must run after the arrays are filled and before
        // the struct is copied out.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Draw(string? picture = null)
    {
        Raylib.BeginDrawing();
        // _frame is still needed beside the rewritten list, because the copied 2D commands index
        // its vertices.
        BareReplay.DrawCommands(_frame, _commands, _material);
        if (picture is not null) Vellomar.Desktop.Platform.Screenshot.Save(picture, out _);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // Frees the baked copies; the recorded source meshes are left to their owner.
        foreach (var m in _baked) Raylib.UnloadMesh(m);
        BareReplay.Release(_material);
    }
}
