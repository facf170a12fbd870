/*
 * Holds a fixed table of models built from primitive shapes, each part with a matrix that places
 * it in the model. P builds the parts once, when the class is initialised, and TryGet hands out
 * the stored array for a name.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// The composed models a renderer can name (<see cref="Renderer.ModelName"/>): a few primitives each, in
/// the model's own space with the feet at y = 0 and the face toward +z. A part without a colour takes the
/// material's colour, so one model serves monsters of every hue.
/// </summary>
internal static class ModelLibrary
{
    /// <summary>
    /// Local takes the shape into model space in the System.Numerics layout, with row vectors and
    /// the translation in the last row. MeshBatch.Add expects the transposed form.
    /// </summary>
    public readonly record struct Part(Shape Shape, Matrix4x4 Local, Color? Color);

    /// <summary>
    /// These colours must stay above Models: static fields are initialised in textual order, and
    /// the table would otherwise copy their default values.
    /// </summary>
    static readonly Color Skin = Color.FromBytes(250, 210, 170);
    static readonly Color Gold = Color.FromBytes(240, 195, 60);
    static readonly Color Steel = Color.FromBytes(210, 220, 235);
    static readonly Color Eye = Color.White;
    static readonly Color Pupil = Color.FromBytes(25, 25, 35);
    static readonly Color Wood = Color.FromBytes(125, 85, 50);

    /// <summary>
    /// Names match whatever their case. A duplicate key would not throw, since the indexer form
    /// lets the later entry replace the earlier.
    /// </summary>
    static readonly Dictionary<string, Part[]> Models = new(StringComparer.OrdinalIgnoreCase)
    {
        ["hero"] =
        [
            P(Shape.Capsule, new(0, 0.75f, 0), new(0.7f, 0.45f, 0.55f), null),
            P(Shape.Sphere, new(0, 1.55f, 0), new(0.55f), Skin),
            P(Shape.Cone, new(0, 1.75f, 0), new(0.5f, 0.45f, 0.5f), Gold),
            P(Shape.Cube, new(0.5f, 0.9f, 0.35f), new(0.08f, 0.08f, 1f), Steel),
            P(Shape.Sphere, new(-0.16f, 0.12f, 0), new(0.22f, 0.2f, 0.3f), Pupil),
            P(Shape.Sphere, new(0.16f, 0.12f, 0), new(0.22f, 0.2f, 0.3f), Pupil),
        ],
        ["monster"] =
        [
            P(Shape.Sphere, new(0, 0.45f, 0), new(0.9f), null),
            P(Shape.Sphere, new(-0.18f, 0.6f, 0.38f), new(0.22f), Eye),
            P(Shape.Sphere, new(0.18f, 0.6f, 0.38f), new(0.22f), Eye),
            P(Shape.Sphere, new(-0.18f, 0.6f, 0.47f), new(0.09f), Pupil),
            P(Shape.Sphere, new(0.18f, 0.6f, 0.47f), new(0.09f), Pupil),
            P(Shape.Cone, new(-0.25f, 0.82f, 0), new(0.16f, 0.3f, 0.16f), Gold),
            P(Shape.Cone, new(0.25f, 0.82f, 0), new(0.16f, 0.3f, 0.16f), Gold),
        ],
        ["boss"] =
        [
            P(Shape.Capsule, new(0, 1.3f, 0), new(1.6f, 0.8f, 1.3f), null),
            P(Shape.Sphere, new(0, 2.5f, 0.1f), new(1.1f), null),
            P(Shape.Cone, new(-0.45f, 2.95f, 0), new(0.3f, 0.7f, 0.3f), Steel),
            P(Shape.Cone, new(0.45f, 2.95f, 0), new(0.3f, 0.7f, 0.3f), Steel),
            P(Shape.Sphere, new(-0.22f, 2.6f, 0.58f), new(0.2f), Color.FromBytes(255, 60, 40)),
            P(Shape.Sphere, new(0.22f, 2.6f, 0.58f), new(0.2f), Color.FromBytes(255, 60, 40)),
            P(Shape.Capsule, new(-0.95f, 1.4f, 0.2f), new(0.35f, 0.55f, 0.35f), null),
            P(Shape.Capsule, new(0.95f, 1.4f, 0.2f), new(0.35f, 0.55f, 0.35f), null),
        ],
        ["box"] =
        [
            P(Shape.Cube, new(0, 0.35f, 0), new(0.8f, 0.7f, 0.6f), null),
            P(Shape.Cube, new(0, 0.75f, 0), new(0.86f, 0.14f, 0.66f), Wood),
            P(Shape.Cube, new(0, 0.5f, 0.31f), new(0.14f, 0.2f, 0.04f), Gold),
        ],
        ["tree"] =
        [
            P(Shape.Cylinder, new(0, 0.6f, 0), new(0.35f, 0.6f, 0.35f), Wood),
            P(Shape.Cone, new(0, 1.1f, 0), new(1.6f, 1.8f, 1.6f), null),
            P(Shape.Cone, new(0, 2f, 0), new(1.1f, 1.3f, 1.1f), null),
        ],
        ["rock"] = [P(Shape.Sphere, new(0, 0.25f, 0), new(1.2f, 0.7f, 1f), null)],
        ["bush"] =
        [
            P(Shape.Sphere, new(0, 0.35f, 0), new(0.9f, 0.7f, 0.9f), null),
            P(Shape.Sphere, new(0.35f, 0.3f, 0.1f), new(0.6f, 0.5f, 0.6f), null),
        ],
        ["coin"] = [P(Shape.Cylinder, new(0, 0.5f, 0), new(0.6f, 0.04f, 0.6f), null, rotateX: 90f)],
        ["projectile"] = [P(Shape.Sphere, Vector3.Zero, new(0.35f), null)],
    };

    /// <summary>
    /// The order matters: scaling comes first, along the shape's own axes, then the turn in degrees
    /// about x, then the move, so position is neither scaled nor turned. For the coin, the point
    /// (0, 1, 0) becomes (0, 0.04, 0), then (0, 0, 0.04), then (0, 0.5, 0.04), which stands the
    /// thin cylinder on edge, facing z.
    /// </summary>
    static Part P(Shape shape, Vector3 position, Vector3 scale, Color? color, float rotateX = 0f) =>
        new(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(rotateX * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>
    /// On an unknown name parts is null, despite its type. The array is the shared one of the
    /// table, so callers must not write to it.
    /// </summary>
    public static bool TryGet(string name, out Part[] parts) => Models.TryGetValue(name, out parts!);

    /// <summary>
    /// A view of the table's keys, in the spelling used there.
    /// </summary>
    public static IEnumerable<string> Names => Models.Keys;

}
