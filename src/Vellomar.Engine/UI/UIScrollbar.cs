using System.Numerics;

namespace Vellomar.Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar whose handle covers <see cref="Size"/> of its length at <see cref="Value"/>; the handle's
/// anchors follow both. Used as a progress bar (size is the fill) and by scroll views.</summary>
public sealed class UIScrollbar : Component
{
    float _size = 0.2f;
    float _value;
    readonly List<Action<float>> _listeners = new();

    public UIRect? Handle;
    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;

    /// <summary>Share of the bar the handle covers, 0..1.</summary>
    public float Size
    {
        get => _size;
        set { float v = Clamp01(value); if (v != _size) { _size = v; UpdateHandle(); } }
    }

    /// <summary>Position of the handle along the bar, 0..1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp01(value);
            if (v == _value) return;
            _value = v;
            UpdateHandle();
            var now = _listeners.ToArray();
            for (int i = 0; i < now.Length; i++)
            {
                try { now[i](v); } catch (Exception e) { World.Log.Exception(e); }
            }
        }
    }

    public void AddListener(Action<float> action) => _listeners.Add(action);
    public void RemoveListener(Action<float> action) => _listeners.Remove(action);

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    protected internal override void OnCreated() => UpdateHandle();

    void UpdateHandle()
    {
        if (!Handle.IsAlive()) return;
        bool reversed = Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;
        float start = (reversed ? 1f - _value : _value) * (1f - _size);
        float a = start, b = start + _size;
        var h = Handle!;
        var min = h.AnchorMin;
        var max = h.AnchorMax;
        if (Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft)
        { min = new Vector2(a, 0f); max = new Vector2(b, 1f); }
        else
        { min = new Vector2(0f, a); max = new Vector2(1f, b); }
        h.SetLayout(min, max, h.Pivot, h.SizeDelta, Vector2.Zero);
    }
}
