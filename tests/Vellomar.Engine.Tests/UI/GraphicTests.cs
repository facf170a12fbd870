/*
 * Checks the vertex lists that UIText and UIImage produce and when they are rebuilt. A test
 * changes a property and calls GetMesh, which rebuilds if something that shapes the mesh has
 * changed; MeshVersion and the nested Gradient's call counter show whether it did. Vertex
 * positions are relative to the rectangle's pivot.
 */
using System.Numerics;
using Vellomar.Engine.Assets;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class GraphicTests
{
    // Vertical two-colour gradient over the whole graphic, like a title's.
    sealed class Gradient : Component, IMeshModifier
    {
        /// <summary>
        /// Counts the rebuilds that reached this modifier; a cached mesh leaves it alone.
        /// </summary>
        public int Calls;
        public void ModifyMesh(List<UIVertex> v)
        {
            Calls++;
            // Min and Max throw on an empty list, and a text without glyphs may give one.
            if (v.Count == 0) return;
            float lo = v.Min(x => x.Position.Y), hi = v.Max(x => x.Position.Y);
            for (int i = 0; i < v.Count; i++)
            {
                // A mesh with no height would divide by zero, so it gets the lower colour
                // throughout.
                float t = hi > lo ? (v[i].Position.Y - lo) / (hi - lo) : 0f;
                v[i] = v[i] with { Color = Color.Lerp(Color.Black, Color.White, t) };
            }
        }
    }

    [Fact]
    public void A_mesh_modifier_rewrites_the_vertices_on_each_rebuild_and_only_then()
    {
        var world = new World();
        var rect = UIRect.Create(world, "title");
        rect.SizeDelta = new Vector2(200, 40);
        var text = rect.Object.AddComponent<UIText>();
        text.Text = "第一关\n第二关";
        var gradient = rect.Object.AddComponent<Gradient>();

        var mesh = text.GetMesh();
        int version = text.MeshVersion;
        // Six characters with two triangles each; the line break adds no vertices.
        Assert.Equal(6 * 6, mesh.Count);
        Assert.Equal(Color.White, mesh.MaxBy(v => v.Position.Y).Color); // whole block: top line white, bottom black
        Assert.Equal(Color.Black, mesh.MinBy(v => v.Position.Y).Color);

        text.Tint = Color.Red; // tints are applied when drawn
        rect.Transform.LocalPosition = new Vector3(50, 0, 0);
        _ = text.GetMesh();
        // Neither a tint nor a move changes the mesh, so the version and the call count stay as
        // they were.
        Assert.Equal((1, version), (gradient.Calls, text.MeshVersion));

        gradient.Enabled = false;
        Assert.All(text.GetMesh(), v => Assert.Equal(Color.White, v.Color));
        rect.SizeDelta = new Vector2(300, 40);
        _ = text.GetMesh();
        // Turning the modifier off caused one rebuild and the resize another.
        Assert.Equal(version + 2, text.MeshVersion);
    }

    [Fact]
    public void A_filled_bar_covers_its_share_from_the_left_and_native_size_follows_the_sprite()
    {
        var world = new World();
        var logged = new List<LogMessage>();
        using var sub = world.Log.SubscribeMainThread(logged.Add);
        var rect = UIRect.Create(world, "di");
        rect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = rect.Object.AddComponent<UIImage>();

        image.SetNativeSize();
        // Without a sprite there is no size to take, so a message naming the object is logged.
        Assert.Contains(logged, m => m.Text.Contains("'di'"));

        image.Sprite = new Sprite("UI/hp", "", 240, 30);
        image.SetNativeSize();
        Assert.Equal(new Vector2(240, 30), rect.Size);

        image.Type = ImageType.Filled;
        image.FillAmount = 96f / 120f;
        // The pivot is on the left edge, so the largest x is the filled width: 0.8 × 240 = 192.
        Assert.Equal(192f, image.GetMesh().Max(v => v.Position.X), 3);
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -3f;
        Assert.Empty(image.GetMesh());
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders()
    {
        var world = new World();
        var rect = UIRect.Create(world, "frame");
        rect.SizeDelta = new Vector2(300, 100);
        var image = rect.Object.AddComponent<UIImage>();
        image.Type = ImageType.Sliced;
        image.Sprite = new Sprite("k_1", "", 60, 60) { Border = new SpriteBorder(20, 20, 20, 20) };

        var xs = image.GetMesh().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();

        // The outer 20 on each side keep their size and only the middle stretches; plain scaling
        // from 60 to 300 would put the inner edges at ±50.
        Assert.Equal(new[] { -150f, -130f, 130f, 150f }, xs);
        Assert.Equal(9 * 6, image.GetMesh().Count);
    }
}
