using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// Small helpers for building canvas nodes in code. Placement is in canvas units (750 × 1334,
/// origin top left, y down): the centre of the node and its size.
/// </summary>
internal static class UiKit
{
    public static SceneObject Node(Transform parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var o = parent.Owner.World.CreateObject(name, parent);
        o.AddComponent(new UiPlacement { CentreX = x, CentreY = y, Width = w, Height = h });
        if (!active) o.SetActive(false);
        return o;
    }

    public static UIText Text(Transform parent, string name, string text, float x, float y, float w, float h, int size = 28, Color? color = null)
    {
        var o = Node(parent, name, x, y, w, h);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        return t;
    }

    public static UIImage Image(Transform parent, string name, string sprite, float x, float y, float w, float h)
    {
        var o = Node(parent, name, x, y, w, h);
        var i = o.AddComponent<UIImage>();
        i.SpriteName = sprite;
        return i;
    }

    public static UIButton Button(Transform parent, string name, string sprite, string label, float x, float y, float w, float h, Action onClick)
    {
        var image = Image(parent, name, sprite, x, y, w, h);
        var b = image.Object.AddComponent<UIButton>();
        b.AddListener(onClick);
        if (label.Length > 0) Text(image.Transform, "Text", label, x, y, w, h, 32);
        return b;
    }
}

/// <summary>Where a canvas node sits, in canvas units: centre and size.</summary>
public sealed class UiPlacement : Component
{
    public float CentreX, CentreY, Width, Height;
}
