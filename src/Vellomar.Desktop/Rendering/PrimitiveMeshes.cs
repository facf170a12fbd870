using System.Numerics;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// One GPU mesh per shape, made once. Sizes in scene units: cube 1; sphere 1 across; cylinder and
/// capsule 2 high and 1 across, centred; plane 10 × 10 on the ground; quad 1 × 1 facing −z; cone 1 high
/// from its base; torus 1 across; terrain 1 × 1 on the ground with heights in scene units. A capsule is drawn as a cylinder with two half-spheres.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    readonly Mesh[] _meshes = new Mesh[9];
    // Scene-space placement of the generated mesh inside the shape's unit box.
    readonly Matrix4x4[] _base = new Matrix4x4[9];

    // Coarser versions of the round shapes, for what is small on screen: [detail level - 1][shape].
    readonly Mesh?[][] _coarse = [new Mesh?[9], new Mesh?[9], new Mesh?[9]];
    readonly Mesh[] _sphere = new Mesh[Levels], _capsuleBody = new Mesh[Levels];
    // What the shared buffers draw: [detail level][shape] (the capsule's entry is its body).
    readonly MeshGeometry?[][] _lean = [new MeshGeometry?[9], new MeshGeometry?[9], new MeshGeometry?[9], new MeshGeometry?[9]];
    // Sides of the round shapes at each level; the generator always stacks their sides in eight rows.
    static readonly int[] Sides = [20, 12, 8, 6];
    const int Levels = 4;
    // An opaque capsule's end spheres without what its body hides: [detail level][0 top, 1 bottom].
    readonly MeshGeometry[][] _capsuleEnds = new MeshGeometry[Levels][];
    const int GeneratedStacks = 8;

    public Mesh Sphere { get; }
    public Mesh CapsuleBody { get; }
    /// <summary>The blob shadow's soft disc, 1 across, flat on the ground.</summary>
    public Mesh Disc { get; }

    public PrimitiveMeshes()
    {
        Set(Shape.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(Shape.Sphere, Raylib.GenMeshSphere(0.5f, 16, 20), Matrix4x4.Identity);
        Set(Shape.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 20), Matrix4x4.CreateTranslation(0, -1f, 0));
        Set(Shape.Capsule, Raylib.GenMeshCylinder(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Set(Shape.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
        // The plane mesh lies in x/z; stood up it becomes the quad facing −z.
        Set(Shape.Quad, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f));
        Set(Shape.Cone, Raylib.GenMeshCone(0.5f, 1f, 20), Matrix4x4.Identity);
        Set(Shape.Torus, Raylib.GenMeshTorus(0.25f, 1f, 16, 24), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        Set(Shape.Terrain, GroundMeshes.Terrain(), Matrix4x4.Identity);
        Disc = GroundMeshes.Disc();
        Sphere = _meshes[(int)Shape.Sphere];
        CapsuleBody = _meshes[(int)Shape.Capsule];
        Coarse(1, 10, 14, 12);
        Coarse(2, 6, 8, 8);
        Coarse(3, 4, 6, 6);
        _sphere[0] = Sphere;
        _capsuleBody[0] = CapsuleBody;
        for (int l = 1; l < Levels; l++)
        {
            _sphere[l] = _coarse[l - 1][(int)Shape.Sphere]!.Value;
            _capsuleBody[l] = _coarse[l - 1][(int)Shape.Capsule]!.Value;
        }
        // The lean copies are arithmetic on the generated meshes' CPU arrays, which stay as they are until
        // disposal: about 20 ms the first time (mostly compiling it), so a worker makes them while the loading
        // screen shows instead of holding up a frame.
        _leanBuild = Task.Run(BuildLean);
    }

    readonly Task _leanBuild;
    bool _leanReady;

    /// <summary>True once the lean meshes are made: the shared buffers can draw without waiting.</summary>
    public bool Ready => _leanReady || _leanBuild.IsCompleted;

    void BuildLean()
    {
        for (int level = 0; level < Levels; level++)
            foreach (var shape in (ReadOnlySpan<Shape>)[Shape.Cube, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Plane, Shape.Quad, Shape.Cone, Shape.Torus])
                _lean[level][(int)shape] = Lean(shape, level);
        for (int level = 0; level < Levels; level++)
        {
            var sphere = MeshGeometry.Corners(_sphere[level]);
            var body = MeshGeometry.Corners(_capsuleBody[level]);
            // The body's mesh runs from 0 to 1 up; the end spheres sit on its top and bottom.
            _capsuleEnds[level] =
            [
                MeshGeometry.FromCorners(MeshGeometry.OutsideOf(sphere, new Vector3(0, 1f, 0), body, HiddenMargin)),
                MeshGeometry.FromCorners(MeshGeometry.OutsideOf(sphere, Vector3.Zero, body, HiddenMargin)),
            ];
        }
    }

    /// <summary>Waits for the lean meshes the first time they are needed; a failure to make them is thrown here.</summary>
    void AwaitLean()
    {
        if (_leanReady) return;
        _leanBuild.GetAwaiter().GetResult();
        _leanReady = true;
    }

    // How far inside the body a triangle must lie to be left out: well beyond what the depth buffer tells apart.
    const float HiddenMargin = 0.01f;

    /// <summary>A capsule's top or bottom sphere; when the capsule is opaque, without the triangles its body hides.</summary>
    public MeshGeometry CapsuleEnd(int level, bool top, bool opaque)
    {
        AwaitLean();
        return opaque ? _capsuleEnds[level][top ? 0 : 1] : _lean[level][(int)Shape.Sphere]!;
    }

    /// <summary>
    /// The generated mesh without its triangles of zero area. Below full detail the sides of cylinders and
    /// cones have their middle stacks merged: their normals and texture coordinates barely change along the
    /// height, but the world's bend does, so the stacks stay where a mesh is big enough on screen to show it.
    /// </summary>
    MeshGeometry Lean(Shape shape, int level)
    {
        var corners = MeshGeometry.Corners(Get(shape, level));
        bool merge = level > 0 && shape is Shape.Cylinder or Shape.Capsule or Shape.Cone;
        if (merge && MeshGeometry.MergeMiddleStacks(corners, Sides[level], GeneratedStacks) is { } merged) corners = merged;
        return MeshGeometry.FromCorners(corners);
    }

    /// <summary>What the shared buffers draw for a shape at a detail level (the capsule's body for a capsule).</summary>
    public MeshGeometry LeanAt(Shape shape, int level)
    {
        AwaitLean();
        return _lean[level][(int)shape] ?? throw new ArgumentException(shape + " is not drawn through the shared buffers", nameof(shape));
    }

    void Coarse(int level, int rings, int slices, int sides)
    {
        var set = _coarse[level - 1];
        set[(int)Shape.Sphere] = Raylib.GenMeshSphere(0.5f, rings, slices);
        set[(int)Shape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, sides);
        set[(int)Shape.Capsule] = Raylib.GenMeshCylinder(0.5f, 1f, sides);
        set[(int)Shape.Cone] = Raylib.GenMeshCone(0.5f, 1f, sides);
        set[(int)Shape.Torus] = Raylib.GenMeshTorus(0.25f, 1f, rings, slices);
    }

    /// <summary>Detail level for a shape whose bounding radius covers this many pixels: 0 full, 1 to 3 coarser (the last only where a few pixels across).</summary>
    public static int LevelFor(float pixels) => pixels > 96f ? 0 : pixels > 32f ? 1 : pixels > 8f ? 2 : 3;

    /// <summary>Shapes without an open edge: from outside, their back faces are always behind their front faces.</summary>
    public static bool IsClosed(Shape shape) => shape is not (Shape.Plane or Shape.Quad or Shape.Terrain);

    public Mesh Get(Shape shape, int level) => level == 0 ? _meshes[(int)shape] : _coarse[level - 1][(int)shape] ?? _meshes[(int)shape];

    public Mesh SphereAt(int level) => _sphere[level];

    public Mesh CapsuleBodyAt(int level) => _capsuleBody[level];

    void Set(Shape shape, Mesh mesh, Matrix4x4 placement)
    {
        _meshes[(int)shape] = mesh;
        _base[(int)shape] = placement;
    }

    public Mesh Get(Shape shape) => _meshes[(int)shape];

    public Matrix4x4 Placement(Shape shape) => _base[(int)shape];

    public void Dispose()
    {
        // The worker reads the meshes' arrays: they are freed only once it is done (a failure it had is not news here).
        try { _leanBuild.Wait(); }
        catch (AggregateException) { }
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        foreach (var set in _coarse)
            foreach (var m in set)
                if (m is { } mesh) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(Disc);
    }
}
