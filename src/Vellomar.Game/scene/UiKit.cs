using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// Small helpers for building canvas nodes in code. Placement is in canvas units (750 × 1334,
/// origin top left, y down): the centre of the node and its size. Parents are placed before their
/// children, so every node can be put at its absolute canvas point.
/// </summary>
internal static class UiKit
{
    public static UIRect Node(Transform parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var rect = UIRect.Create(parent.Owner.World, name, parent);
        rect.SizeDelta = new Vector2(w, h);
        rect.CanvasPosition = new Vector2(x, y);
        if (!active) rect.Object.SetActive(false);
        return rect;
    }

    public static UIText Text(Transform parent, string name, string text, float x, float y, float w, float h, int size = 28, Color? color = null,
        TextAlignment alignment = TextAlignment.Center)
    {
        var t = Node(parent, name, x, y, w, h).Object.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    public static UIImage Image(Transform parent, string name, string sprite, float x, float y, float w, float h, bool raycast = false)
    {
        var i = Node(parent, name, x, y, w, h).Object.AddComponent<UIImage>();
        SetSprite(i, sprite);
        i.RaycastTarget = raycast;
        return i;
    }

    public static void SetSprite(UIImage image, string sprite)
    {
        var resources = image.World.Resources;
        if (resources.TryLoadSprite(sprite, out var s)) image.Sprite = s;
        else image.World.Log.Warning("界面图片缺失：" + sprite);
    }

    public static UIButton Button(Transform parent, string name, string sprite, string label, float x, float y, float w, float h, Action onClick, int labelSize = 34)
    {
        var image = Image(parent, name, sprite, x, y, w, h, raycast: true);
        var b = image.Object.AddComponent<UIButton>();
        b.TargetGraphic = image;
        b.AddListener(onClick);
        if (label.Length > 0) Text(image.Transform, "Text", label, x, y, w, h, labelSize);
        return b;
    }
}
