using System.Numerics;
using Vellomar.Desktop.Platform;
using Vellomar.Engine.UI;

namespace Vellomar.Desktop.Rendering;

/// <summary>
/// Whether the UI hides the whole 3D view: a plain, fully opaque sprite over every pixel of the canvas, as the
/// loading screen's and the menu's backgrounds are. The world beneath need not be drawn: the picture is the same.
/// </summary>
internal static class UiCover
{
    /// <summary>The index of the first item that hides the scene, or -1 when none does.</summary>
    public static int HidingItem(UIDrawList? list, in Letterbox box, TextureCache textures)
    {
        if (list is null) return -1;
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
            if (Covers(items[i], box) && items[i].Graphic is UIImage { Sprite: { } sprite }
                && textures.Ui(sprite.Name) is { IsPlaceholder: false, IsOpaque: true })
                return i;
        return -1;
    }

    /// <summary>The item draws its sprite plainly, untinted and unclipped, over every pixel of the view's area.</summary>
    public static bool Covers(in UIDrawItem item, in Letterbox box)
    {
        // Anything that draws the sprite otherwise than as it is (a look, a clip, a fill or slices) does not count.
        if (item.Graphic is not UIImage { Sprite: not null, Type: ImageType.Simple } image || item.Clipped) return false;
        if (image.Material is not null || image.Hovered || item.Dissolve is not null || item.Shiny is not null || item.Grayscale is not null) return false;
        if (item.Tint.A8 != 255) return false;
        var mesh = item.GetMesh();
        if (mesh.Count != 6) return false;
        var toScreen = item.ToCanvas * Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        if (toScreen.M12 != 0 || toScreen.M21 != 0) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int v = 0; v < mesh.Count; v++)
        {
            if (mesh[v].Color.A8 != 255) return false;
            var p = Vector2.Transform(mesh[v].Position, toScreen);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Every pixel of the view's area has its centre inside the quad.
        var area = box.ScreenRect;
        return min.X <= area.X + 0.5f && min.Y <= area.Y + 0.5f && max.X >= area.X + area.Width - 0.5f && max.Y >= area.Y + area.Height - 0.5f;
    }
}
