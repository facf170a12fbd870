using System.Numerics;
using Raylib_cs;
using Vellomar.Engine.Services;

namespace Vellomar.Desktop.Rendering;

/// <summary>Draws a <see cref="SceneFrame"/>: meshes through the bending shader, then particles as billboards.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    readonly PrimitiveMeshes _meshes = new();
    readonly MeshBatch _batch = new();
    readonly SceneShader _shader;
    readonly TextureCache _textures;
    readonly Texture2D _particle;
    Material _material;

    public int DrawCalls { get; private set; }
    /// <summary>Every mesh drawn at full detail, none left out, one call each (the benchmark's "before").</summary>
    public bool FullDetail { get; set; }

    /// <summary>Off, the shared mesh buffers are filled again every frame even when nothing moved (the benchmark's moving frame).</summary>
    public bool ReuseUnchanged { get => _batch.ReuseUnchanged; set => _batch.ReuseUnchanged = value; }

    /// <summary>Shared mesh buffers filled again in the last frame.</summary>
    public int Refills => _batch.Refills;

    /// <summary>Meshes of the last frame left out as out of view.</summary>
    public int Culled { get; private set; }

    public SceneRenderer(Log log, TextureCache textures)
    {
        _textures = textures;
        _shader = new SceneShader(log);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        var disc = Raylib.GenImageGradientRadial(32, 32, 0.3f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
    }

    public bool ShaderIsCustom => _shader.IsCustom;

    /// <summary>True once drawing needs no wait for the meshes being made on a worker.</summary>
    public bool Ready => _meshes.Ready;

    public static Camera3D CameraFor(SceneFrame frame) => new()
    {
        Position = SpaceConversion.Point(frame.CameraPosition),
        Target = SpaceConversion.Point(frame.CameraPosition + frame.CameraForward),
        Up = SpaceConversion.Direction(frame.CameraUp),
        FovY = frame.CameraFov,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>
    /// Draws the background and the sky into the canvas area of the window (x, y, width, height in window pixels,
    /// origin top-left), from the frame's camera and sky alone, and hands them to the GL so that they are shaded
    /// while the rest of the frame is collected. False when there is no camera: the frame is then done. The
    /// projection takes the area's own shape, so the picture matches the portrait canvas in any window.
    /// </summary>
    public bool DrawSky(SceneFrame frame, (int X, int Y, int Width, int Height) area)
    {
        DrawCalls = 0;
        DrawRecorder.ScissorBegin(area.X, area.Y, area.Width, area.Height);
        DrawRecorder.Clear(ToRaylib(frame.Background));
        if (!frame.HasCamera)
        {
            DrawRecorder.ScissorEnd();
            return false;
        }
        if (frame.Sky is { } sky) SkyPainter.Paint(sky, frame, area);
        // Under a software GL the frame is shaded in parts as it is sent (see GlSubmit): the sky first.
        if (!FullDetail) DrawRecorder.Submit();
        return true;
    }

    /// <summary>Ends a frame after <see cref="DrawSky"/> without the rest (an unseen first drawing, spread over two frames).</summary>
    public void EndAfterSky() => DrawRecorder.ScissorEnd();

    /// <summary>The meshes, shadows and particles, after <see cref="DrawSky"/> returned true.</summary>
    public void DrawRest(SceneFrame frame, (int X, int Y, int Width, int Height) area)
    {
        int windowHeight = Raylib.GetRenderHeight();
        var camera = CameraFor(frame);
        DrawRecorder.Begin3D(area.X, windowHeight - area.Y - area.Height, area.Width, area.Height,
            Raymath.MatrixPerspective(frame.CameraFov * MathF.PI / 180f, area.Width / (double)Math.Max(area.Height, 1), NearPlane, FarPlane),
            Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        _shader.SetFrame(frame.CurveStrength, frame.Blink, frame.Sky);

        var view = new ViewCull(frame, area.Width, area.Height);
        Culled = 0;
        _batch.BeginFrame();
        if (FullDetail) DrawEach(frame.Meshes);
        else DrawBatched(frame.Meshes, view);
        _shader.SetBlinks(false);
        DrawShadows(frame.Shadows, view);
        DrawCalls += _batch.DrawCalls;

        var particles = frame.Particles;
        if (particles.Count > 0)
        {
            DrawRecorder.DepthMask(false);
            var forward = Vector3.Normalize(frame.CameraForward);
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                // Bend the particle with the ground it floats over.
                float ahead = MathF.Max(Vector3.Dot(p.Position - frame.CameraPosition, forward), 0f);
                var position = p.Position - frame.CameraUp * (frame.CurveStrength * ahead * ahead);
                DrawRecorder.Billboard(camera, _particle, SpaceConversion.Point(position), p.Size, ToRaylib(p.Color));
            }
            DrawRecorder.Flush();
            DrawRecorder.DepthMask(true);
        }
        DrawRecorder.End3D();
        DrawRecorder.ScissorEnd();
        if (!FullDetail) DrawRecorder.Submit();
    }

    const double NearPlane = 0.05, FarPlane = 1000.0;

    /// <summary>The old frame: one draw call per mesh, every mesh at full detail.</summary>
    void DrawEach(List<MeshDraw> meshes)
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            _shader.SetBlinks(m.Blinks);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(m);
            if (m.Shape == Shape.Capsule)
            {
                // Body, then the two end caps.
                DrawOne(_meshes.CapsuleBodyAt(0), _meshes.Placement(Shape.Capsule) * m.World);
                DrawOne(_meshes.SphereAt(0), Matrix4x4.CreateTranslation(0, 0.5f, 0) * m.World);
                DrawOne(_meshes.SphereAt(0), Matrix4x4.CreateTranslation(0, -0.5f, 0) * m.World);
            }
            else DrawOne(_meshes.Get(m.Shape, 0), _meshes.Placement(m.Shape) * m.World);
        }
    }

    /// <summary>
    /// The meshes in view, at the detail their size on screen needs, gathered in order into shared buffers;
    /// a change of texture or blink starts a new draw. The ground keeps a call of its own: its vertex
    /// colours would have to be mixed with its tint on the CPU, a rounding away from what the GPU makes of them.
    /// </summary>
    void DrawBatched(List<MeshDraw> meshes, in ViewCull view)
    {
        uint texture = uint.MaxValue;
        bool blinks = false;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!view.Visible(m.Shape, m.World, out float pixels))
            {
                Culled++;
                continue;
            }
            var tex = TextureOf(m);
            if (m.Shape == Shape.Terrain)
            {
                _batch.Flush(_material);
                _shader.SetBlinks(m.Blinks);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
                DrawOne(_meshes.Get(Shape.Terrain), _meshes.Placement(Shape.Terrain) * m.World);
                DrawRecorder.Submit();
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                texture = uint.MaxValue;
                continue;
            }
            if (tex.Id != texture || m.Blinks != blinks)
            {
                _batch.Flush(_material);
                texture = tex.Id;
                blinks = m.Blinks;
                _shader.SetBlinks(blinks);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            }
            int level = PrimitiveMeshes.LevelFor(pixels);
            var color = ToRaylib(m.Color);
            if (m.Shape == Shape.Capsule)
            {
                // Seen through, or with a texture that may be, the inside of the body shows.
                bool opaque = color.A == 255 && m.Texture is null;
                _batch.Add(_meshes.LeanAt(Shape.Capsule, level), SpaceConversion.ModelMatrix(_meshes.Placement(Shape.Capsule) * m.World), color, true, _material);
                _batch.Add(_meshes.CapsuleEnd(level, top: true, opaque), SpaceConversion.ModelMatrix(Matrix4x4.CreateTranslation(0, 0.5f, 0) * m.World), color, true, _material);
                _batch.Add(_meshes.CapsuleEnd(level, top: false, opaque), SpaceConversion.ModelMatrix(Matrix4x4.CreateTranslation(0, -0.5f, 0) * m.World), color, true, _material);
            }
            else _batch.Add(_meshes.LeanAt(m.Shape, level), SpaceConversion.ModelMatrix(_meshes.Placement(m.Shape) * m.World), color, PrimitiveMeshes.IsClosed(m.Shape), _material);
        }
        _batch.Flush(_material);
    }

    Texture2D TextureOf(in MeshDraw m) => m.Texture is null ? _textures.White : _textures.Get(m.Texture).Texture;

    /// <summary>Soft dark discs on the ground, after the solid meshes, blended and without writing depth.</summary>
    void DrawShadows(List<Vellomar.Game.BlobShadow> shadows, in ViewCull view)
    {
        if (shadows.Count == 0) return;
        DrawRecorder.Flush();
        DrawRecorder.DepthMask(false);
        _shader.SetUnlit(true);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!FullDetail && !view.Visible(s.Position, s.Radius, out _)) continue;
            var color = new Raylib_cs.Color((byte)20, (byte)24, (byte)30, (byte)(110 * s.Strength));
            float d = s.Radius * 2f;
            var world = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(s.Position);
            if (FullDetail)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                DrawOne(_meshes.Disc, world);
            }
            else _batch.Add(_meshes.Disc, SpaceConversion.ModelMatrix(world), color, false, _material);
        }
        _batch.Flush(_material);
        _shader.SetUnlit(false);
        DrawRecorder.DepthMask(true);
    }

    void DrawOne(Mesh mesh, in Matrix4x4 sceneWorld)
    {
        // A mirrored object (odd number of negative scales) turns its faces inside out: draw both sides of it.
        bool mirrored = sceneWorld.GetDeterminant() < 0f;
        if (mirrored) DrawRecorder.Cull(false);
        DrawRecorder.Mesh(mesh, _material, SpaceConversion.ModelMatrix(sceneWorld));
        if (mirrored) DrawRecorder.Cull(true);
        DrawCalls++;
    }

    public static Raylib_cs.Color ToRaylib(Vellomar.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _meshes.Dispose();
        _batch.Dispose();
        _shader.Dispose();
        Raylib.UnloadTexture(_particle);
    }
}
