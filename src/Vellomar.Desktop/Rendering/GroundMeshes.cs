using System.Numerics;
using Raylib_cs;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Meshes the primitive generator has no shape for: the ground (a divided plane that can bend with the
/// world, shaped by the game's <see cref="Vellomar.Game.GroundShape"/>, its tint varied by vertex colour) and
/// the soft disc of a blob shadow (opaque centre, clear rim).
/// </summary>
internal static class GroundMeshes
{
    const int Along = 64;
    // Columns across, from the middle out (tile units): dense at the bank beside the track, sparse far out.
    static readonly float[] Columns = [0f, 0.0155f, 0.0185f, 0.0215f, 0.03f, 0.045f, 0.065f, 0.09f, 0.12f, 0.16f, 0.21f, 0.27f, 0.34f, 0.42f, 0.5f];
    static readonly int Across = Columns.Length * 2 - 2;

    static float ColumnU(int i) => i < Columns.Length - 1 ? -Columns[Columns.Length - 1 - i] : Columns[i - (Columns.Length - 1)];

    /// <summary>A 1 × 1 plane in x/z; heights are in scene units (draw it with a y scale of 1).</summary>
    public static Mesh Terrain()
    {
        int vertices = (Across + 1) * (Along + 1);
        var mesh = new Mesh(vertices, Across * Along * 2);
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
        const float e = 0.002f;
        for (int j = 0; j <= Along; j++)
            for (int i = 0; i <= Across; i++)
            {
                int k = j * (Across + 1) + i;
                float u = ColumnU(i), v = j / (float)Along - 0.5f;
                float h = Height(u, v);
                pos[k] = new Vector3(u, h, v);
                // Slopes in the unit square; the renderer's normal matrix undoes the x/z scale.
                float du = (Height(u + e, v) - Height(u - e, v)) / (2f * e), dv = (Height(u, v + e) - Height(u, v - e)) / (2f * e);
                nrm[k] = Vector3.Normalize(new Vector3(-du, 1f, -dv));
                uv[k] = new Vector2(u + 0.5f, v + 0.5f);
                float tint = Tint(u, v);
                byte c = (byte)Math.Clamp(tint * 255f, 0f, 255f);
                col[k] = new Raylib_cs.Color(c, c, c, (byte)255);
            }
        int t = 0;
        for (int j = 0; j < Along; j++)
            for (int i = 0; i < Across; i++)
            {
                int a = j * (Across + 1) + i, b = a + 1, c = a + Across + 1, d = c + 1;
                // Counter-clockwise seen from above in the mesh's own (right-handed) space.
                idx[t++] = (ushort)a; idx[t++] = (ushort)c; idx[t++] = (ushort)b;
                idx[t++] = (ushort)b; idx[t++] = (ushort)c; idx[t++] = (ushort)d;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static float Height(float u, float v) => Vellomar.Game.GroundShape.Height(u, v);

    static float Tint(float u, float v) => Vellomar.Game.GroundShape.Tint(u, v);

    /// <summary>A flat disc of diameter 1 in x/z: its vertex alpha falls from 1 at the centre to 0 at the rim.</summary>
    public static Mesh Disc(int segments = 18)
    {
        var mesh = new Mesh(segments * 2 + 1, segments * 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        pos[0] = Vector3.Zero;
        col[0] = new Raylib_cs.Color(255, 255, 255, 255);
        for (int i = 0; i < segments; i++)
        {
            float angle = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            pos[1 + i] = dir * 0.28f;
            col[1 + i] = new Raylib_cs.Color(255, 255, 255, 170);
            pos[1 + segments + i] = dir * 0.5f;
            col[1 + segments + i] = new Raylib_cs.Color(255, 255, 255, 0);
        }
        for (int i = 0; i < pos.Length; i++) nrm[i] = Vector3.UnitY;
        int t = 0;
        for (int i = 0; i < segments; i++)
        {
            int inner = 1 + i, innerNext = 1 + (i + 1) % segments, outer = 1 + segments + i, outerNext = 1 + segments + (i + 1) % segments;
            idx[t++] = 0; idx[t++] = (ushort)innerNext; idx[t++] = (ushort)inner;
            idx[t++] = (ushort)inner; idx[t++] = (ushort)innerNext; idx[t++] = (ushort)outer;
            idx[t++] = (ushort)innerNext; idx[t++] = (ushort)outerNext; idx[t++] = (ushort)outer;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
