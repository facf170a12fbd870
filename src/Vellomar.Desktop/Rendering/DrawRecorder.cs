using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>What one recorded drawing command does; see <see cref="DrawRecorder"/>.</summary>
internal enum DrawOp
{
    Clear, ScissorBegin, ScissorEnd, Begin3D, End3D, Uniform, Mesh, DepthMask, Cull, Flush, Billboard,
    Triangles2D, Quads2D, TexturePro, Rect, RectGradientV, Circle, CircleGradient, Ellipse, ShaderBegin, ShaderEnd, ExtraTexture, Submit,
}

/// <summary>One drawing command as the renderers issued it: the raylib call and its arguments.</summary>
internal struct DrawCommand
{
    /// <summary>
    /// Decides which of the other fields carry meaning; those an op does not set stay at their
    /// defaults.
    /// </summary>
    public DrawOp Op;
    /// <summary>
    /// A copy of the handle struct, not of the geometry: a replay draws whatever the buffers hold
    /// by then, and needs them still loaded.
    /// </summary>
    public Mesh Mesh;
    public Shader Shader;
    public Texture2D Texture;
    /// <summary>Model matrix (mesh); projection (3D pass).</summary>
    public Matrix4x4 Matrix;
    /// <summary>View matrix (3D pass).</summary>
    public Matrix4x4 View;
    /// <summary>Rectangles, positions and sizes, by op.</summary>
    public Vector4 A, B;
    /// <summary>
    /// C2 is set only by the two gradient ops, as the bottom or the outer colour.
    /// </summary>
    public Raylib_cs.Color C1, C2;
    /// <summary>Uniform location, vertex range start, flag.</summary>
    public int I0;
    /// <summary>Uniform type, vertex count.</summary>
    public int I1;
    /// <summary>
    /// The raw bytes of a uniform's value, to be read according to the type in I1.
    /// </summary>
    public Vector4 Value;
    public Camera3D Camera;
}

/// <summary>
/// Records the drawing commands of a frame while <see cref="Active"/> is set, so a benchmark can replay the
/// very same calls through bare raylib. The static helpers draw and record in one step; with no recorder
/// active they only draw.
/// </summary>
internal sealed class DrawRecorder
{
    /// <summary>The recorder of the frame being drawn, or null (always, outside benchmarks).</summary>
    public static DrawRecorder? Active;

    /// <summary>
    /// Stream commands index into Vertices, so the two lists must be emptied together. The recorder
    /// itself never empties them.
    /// </summary>
    public readonly List<DrawCommand> Commands = new();
    /// <summary>2D vertices of the <see cref="DrawOp.Quads2D"/> and <see cref="DrawOp.Triangles2D"/> commands.</summary>
    public readonly List<(Vector2 Position, Vector2 Uv, Raylib_cs.Color Color)> Vertices = new();

    public void Add(in DrawCommand command) => Commands.Add(command);

    public static void Clear(Raylib_cs.Color color)
    {
        Raylib.ClearBackground(color);
        Active?.Add(new DrawCommand { Op = DrawOp.Clear, C1 = color });
    }

    /// <summary>
    /// The rectangle counts from the top left, as raylib takes it, unlike the viewport of Begin3D.
    /// </summary>
    public static void ScissorBegin(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        Active?.Add(new DrawCommand { Op = DrawOp.ScissorBegin, A = new Vector4(x, y, width, height) });
    }

    public static void ScissorEnd()
    {
        Raylib.EndScissorMode();
        Active?.Add(new DrawCommand { Op = DrawOp.ScissorEnd });
    }

    /// <summary>
    /// Draws what rlgl has batched so far. Cull and DepthMask change the GPU state at once without
    /// doing this, so shapes batched earlier must be flushed first if they are to be drawn under
    /// the old state.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Active?.Add(new DrawCommand { Op = DrawOp.Flush });
    }

    /// <summary>Hands the GL what was drawn so far (rlgl's batch included), to be finished while the frame goes on.</summary>
    public static void Submit()
    {
        SubmitCalls();
        Active?.Add(new DrawCommand { Op = DrawOp.Submit });
    }

    public static void SubmitCalls()
    {
        Rlgl.DrawRenderBatchActive();
        GlSubmit.Flush();
    }

    public static void Cull(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        Active?.Add(new DrawCommand { Op = DrawOp.Cull, I0 = on ? 1 : 0 });
    }

    public static void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        Active?.Add(new DrawCommand { Op = DrawOp.DepthMask, I0 = on ? 1 : 0 });
    }

    /// <summary>The 3D pass: viewport (bottom-left origin), projection and view set, depth test on.</summary>
    public static void Begin3D(int x, int y, int width, int height, Matrix4x4 projection, Matrix4x4 view)
    {
        Begin3DCalls(x, y, width, height, projection, view);
        Active?.Add(new DrawCommand { Op = DrawOp.Begin3D, A = new Vector4(x, y, width, height), Matrix = projection, View = view });
    }

    /// <summary>
    /// The raylib half of Begin3D, kept apart so that the pass can be set up without recording
    /// another command.
    /// </summary>
    public static void Begin3DCalls(int x, int y, int width, int height, Matrix4x4 projection, Matrix4x4 view)
    {
        // Shapes still in the batch belong to the old viewport and matrices, so they go out before
        // either changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection; EndMode3D in End3D pops it, so each begin needs its matching
        // end.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    public static void End3D()
    {
        Raylib.EndMode3D();
        // EndMode3D restores the matrices and turns the depth test off but leaves the viewport
        // alone, so the full render size is set again here.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Active?.Add(new DrawCommand { Op = DrawOp.End3D });
    }

    public static void Uniform<T>(Shader shader, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        Raylib.SetShaderValue(shader, location, value, type);
        if (Active is null) return;
        Vector4 stored = default;
        // Copies the value's bytes to the front of a zeroed Vector4, so that one field serves each
        // uniform type. T may take at most 16 bytes. A Vector2 of (3, 4) is stored as (3, 4, 0,
        // 0).
        Unsafe.WriteUnaligned(ref Unsafe.As<Vector4, byte>(ref stored), value);
        Active.Add(new DrawCommand { Op = DrawOp.Uniform, Shader = shader, I0 = location, I1 = (int)type, Value = stored });
    }

    public static void ShaderBegin(Shader shader)
    {
        Raylib.BeginShaderMode(shader);
        Active?.Add(new DrawCommand { Op = DrawOp.ShaderBegin, Shader = shader });
    }

    /// <summary>Binds a texture to another unit than the batch's (0 unbinds it); no flush, the batch's draws read it when drawn.</summary>
    public static void BindExtraTexture(int unit, uint texture)
    {
        BindExtraTextureCall(unit, texture);
        Active?.Add(new DrawCommand { Op = DrawOp.ExtraTexture, I0 = unit, Texture = new Texture2D { Id = texture } });
    }

    public static void BindExtraTextureCall(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        if (texture != 0) Rlgl.EnableTexture(texture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public static void ShaderEnd()
    {
        Raylib.EndShaderMode();
        Active?.Add(new DrawCommand { Op = DrawOp.ShaderEnd });
    }

    public static void Mesh(Mesh mesh, Material material, Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, material, model);
        if (Active is null) return;
        unsafe
        {
            // Maps is a native pointer, read only while recording. The command keeps the shader
            // and the albedo texture and colour; the material's other maps are not recorded.
            var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
            Active.Add(new DrawCommand { Op = DrawOp.Mesh, Mesh = mesh, Shader = material.Shader, Texture = albedo.Texture, C1 = albedo.Color, Matrix = model });
        }
    }

    public static void Billboard(Camera3D camera, Texture2D texture, Vector3 position, float size, Raylib_cs.Color color)
    {
        Raylib.DrawBillboard(camera, texture, position, size, color);
        Active?.Add(new DrawCommand { Op = DrawOp.Billboard, Camera = camera, Texture = texture, A = new Vector4(position, size), C1 = color });
    }

    public static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color color)
    {
        // Origin and rotation are fixed at zero, so the command leaves them out and a replay must
        // pass the same.
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        Active?.Add(new DrawCommand
        {
            Op = DrawOp.TexturePro, Texture = texture, C1 = color,
            A = new Vector4(source.X, source.Y, source.Width, source.Height), B = new Vector4(dest.X, dest.Y, dest.Width, dest.Height),
        });
    }

    public static void Rect(int x, int y, int width, int height, Raylib_cs.Color color)
    {
        Raylib.DrawRectangle(x, y, width, height, color);
        Active?.Add(new DrawCommand { Op = DrawOp.Rect, A = new Vector4(x, y, width, height), C1 = color });
    }

    /// <summary>
    /// Records the same op as the integer overload, so a replay cannot tell which of the two was
    /// called.
    /// </summary>
    public static void Rect(Rectangle r, Raylib_cs.Color color)
    {
        Raylib.DrawRectangleRec(r, color);
        Active?.Add(new DrawCommand { Op = DrawOp.Rect, A = new Vector4(r.X, r.Y, r.Width, r.Height), C1 = color });
    }

    public static void RectGradientV(int x, int y, int width, int height, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
        Active?.Add(new DrawCommand { Op = DrawOp.RectGradientV, A = new Vector4(x, y, width, height), C1 = top, C2 = bottom });
    }

    public static void Circle(int x, int y, float radius, Raylib_cs.Color color)
    {
        Raylib.DrawCircle(x, y, radius, color);
        Active?.Add(new DrawCommand { Op = DrawOp.Circle, A = new Vector4(x, y, radius, 0), C1 = color });
    }

    public static void CircleGradient(int x, int y, float radius, Raylib_cs.Color inner, Raylib_cs.Color outer)
    {
        Raylib.DrawCircleGradient(x, y, radius, inner, outer);
        Active?.Add(new DrawCommand { Op = DrawOp.CircleGradient, A = new Vector4(x, y, radius, 0), C1 = inner, C2 = outer });
    }

    public static void Ellipse(int x, int y, float radiusH, float radiusV, Raylib_cs.Color color)
    {
        Raylib.DrawEllipse(x, y, radiusH, radiusV, color);
        Active?.Add(new DrawCommand { Op = DrawOp.Ellipse, A = new Vector4(x, y, radiusH, radiusV), C1 = color });
    }

    // Vertex streams: Begin, vertices, End, as rlgl takes them.
    DrawOp _streamOp;
    int _streamStart;
    uint _streamTexture;

    /// <summary>
    /// Opens a stream by noting where its vertices will start. Active must stay the same recorder
    /// until EndStream, and streams cannot nest, since there is one set of stream fields.
    /// </summary>
    public static void BeginStream(DrawOp op, uint texture)
    {
        if (Active is not { } r) return;
        r._streamOp = op;
        r._streamStart = r.Vertices.Count;
        r._streamTexture = texture;
    }

    public static void StreamVertex(Vector2 position, Vector2 uv, Raylib_cs.Color color) => Active?.Vertices.Add((position, uv, color));

    public static void EndStream()
    {
        if (Active is not { } r) return;
        // The count is what was added since BeginStream: a start of 100 and a list now 112 long
        // give I0 = 100 and I1 = 112 - 100 = 12. Only the texture's id is known here; its size and
        // format stay zero.
        r.Add(new DrawCommand { Op = r._streamOp, Texture = new Texture2D { Id = r._streamTexture }, I0 = r._streamStart, I1 = r.Vertices.Count - r._streamStart });
    }

    /// <summary>
    /// Draw calls, triangles and texture switches of the recorded commands. Meshes are one draw call each;
    /// 2D shapes, sprites, glyphs and billboards share rlgl's batch, which issues a call whenever the
    /// texture or the primitive changes and at every flush or state change.
    /// </summary>
    public (int DrawCalls, long Triangles, int TextureSwitches) Count()
    {
        int calls = 0, switches = 0;
        long triangles = 0;
        uint bound = uint.MaxValue;
        bool batchOpen = false;
        int batchMode = -1;
        uint batchTexture = uint.MaxValue;
        void Bind(uint texture)
        {
            if (texture != bound) { if (bound != uint.MaxValue) switches++; bound = texture; }
        }
        void Batched(uint texture, int mode, long tris)
        {
            Bind(texture);
            if (!batchOpen || texture != batchTexture || mode != batchMode) calls++;
            batchOpen = true;
            batchTexture = texture;
            batchMode = mode;
            triangles += tris;
        }
        foreach (var c in Commands)
        {
            switch (c.Op)
            {
                case DrawOp.Mesh:
                    batchOpen = false;
                    Bind(c.Texture.Id);
                    calls++;
                    triangles += c.Mesh.TriangleCount;
                    break;
                case DrawOp.Billboard: Batched(c.Texture.Id, 1, 2); break;
                case DrawOp.TexturePro: Batched(c.Texture.Id, 1, 2); break;
                case DrawOp.Quads2D: Batched(c.Texture.Id == 0 ? 1 : c.Texture.Id, 1, c.I1 / 2); break;
                case DrawOp.Triangles2D: Batched(1, 0, c.I1 / 3); break;
                case DrawOp.Rect: case DrawOp.RectGradientV: Batched(1, 1, 2); break;
                case DrawOp.Circle: case DrawOp.CircleGradient: case DrawOp.Ellipse: Batched(1, 0, 36); break;
                case DrawOp.Uniform: case DrawOp.ExtraTexture: break;
                default: batchOpen = false; break;
            }
        }
        return (calls, triangles, switches);
    }
}
