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
    public static bool HidesScene(UIDrawList? list, in Letterbox box, TextureCache textures)
    {
        if (list is null) return false;
        var area = box.ScreenRect;
        var toScreenBase = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Anything that draws the sprite otherwise than as it is (a look, a clip, a fill or slices) does not count.
            if (item.Graphic is not UIImage { Sprite: { } sprite, Type: ImageType.Simple } image || item.Clipped) continue;
            if (image.Material is not null || image.Hovered || item.Dissolve is not null || item.Shiny is not null || item.Grayscale is not null) continue;
            if (item.Tint.A8 != 255) continue;
            var mesh = item.GetMesh();
            if (mesh.Count != 6) continue;
            var toScreen = item.ToCanvas * toScreenBase;
            if (toScreen.M12 != 0 || toScreen.M21 != 0) continue;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            bool solid = true;
            for (int v = 0; v < mesh.Count; v++)
            {
                solid &= mesh[v].Color.A8 == 255;
                var p = Vector2.Transform(mesh[v].Position, toScreen);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // Every pixel of the view's area has its centre inside the quad.
            if (!solid || min.X > area.X + 0.5f || min.Y > area.Y + 0.5f || max.X < area.X + area.Width - 0.5f || max.Y < area.Y + area.Height - 0.5f) continue;
            if (textures.Get(sprite.Name) is { IsPlaceholder: false, IsOpaque: true }) return true;
        }
        return false;
    }
}
