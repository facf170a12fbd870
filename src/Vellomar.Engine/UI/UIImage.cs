using System.Numerics;
using Vellomar.Engine.Assets;

namespace Vellomar.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Horizontal fill from the left by <see cref="UIImage.FillAmount"/> (bars).</summary>
    Filled,
}

/// <summary>A sprite (or a plain colour block when it has none) drawn over its rect.</summary>
public sealed class UIImage : UIGraphic
{
    Sprite? _sprite;
    ImageType _type;
    float _fillAmount = 1f;
    bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetDirty(); } }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetDirty(); } }
    }

    /// <summary>Share of the width shown by a <see cref="ImageType.Filled"/> image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_fillAmount != v) { _fillAmount = v; SetDirty(); }
        }
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rect (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetDirty(); } }
    }

    /// <summary>Sizes the rect to the sprite's pixel size (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null)
        {
            World.Log.Warning($"UIImage on '{Object.PathName}': no sprite to take a native size from");
            return;
        }
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    protected override void PopulateMesh(List<UIVertex> v, RectF rect)
    {
        var c = Color;
        if (_preserveAspect && _sprite is { Width: > 0, Height: > 0 } && _type != ImageType.Sliced) rect = FitAspect(rect, _sprite.Width / (float)_sprite.Height);
        switch (_type)
        {
            case ImageType.Filled:
                if (_fillAmount <= 0f) return;
                AddQuad(v, rect with { Width = rect.Width * _fillAmount }, c, new RectF(0, 0, _fillAmount, 1));
                break;
            case ImageType.Sliced when _sprite is { } s && !s.Border.IsEmpty:
                AddSliced(v, rect, s, c);
                break;
            default:
                AddQuad(v, rect, c, new RectF(0, 0, 1, 1));
                break;
        }
    }

    static RectF FitAspect(RectF r, float aspect)
    {
        if (r.Height <= 0f || r.Width <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    static void AddSliced(List<UIVertex> v, RectF r, Sprite s, Color c)
    {
        var b = s.Border;
        float l = b.Left, rt = b.Right, bt = b.Bottom, tp = b.Top;
        // Borders larger than the rect shrink together so the corners still meet.
        float sx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f;
        float sy = bt + tp > r.Height && bt + tp > 0 ? r.Height / (bt + tp) : 1f;
        Span<float> xs = [r.X, r.X + l * sx, r.XMax - rt * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + bt * sy, r.YMax - tp * sy, r.YMax];
        float w = Math.Max(1, s.Width), h = Math.Max(1, s.Height);
        Span<float> us = [0f, l / w, 1f - rt / w, 1f];
        Span<float> vs = [0f, bt / h, 1f - tp / h, 1f];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                AddQuad(v, new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), c,
                    new RectF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
            }
    }
}
