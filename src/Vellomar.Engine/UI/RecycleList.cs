using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>
/// A vertical list of <see cref="RowCount"/> rows of one height that keeps only enough row items for the
/// viewport (plus one) and reuses them as rows scroll into view: row r is shown by item r mod pool size,
/// and the item is filled through <see cref="FillRow"/> whenever it is given a different row. Sits beside
/// a <see cref="UIScrollView"/>; it sizes the scroll view's content to the rows (anchored to the top) and
/// places the items in it.
/// </summary>
public sealed class RecycleList : Component, IFrameUpdate
{
    /// <summary>The row item to copy (a template or an inactive scene object) with a <see cref="RecycleListItem"/>.</summary>
    public SceneObject? ItemTemplate;
    /// <summary>Row height in canvas units; the template's rect height when 0.</summary>
    public float RowHeight;
    public float Spacing;
    public float PaddingTop;
    public float PaddingBottom;

    /// <summary>Fills an item for a row; called with the item and the row index.</summary>
    public Action<RecycleListItem, int>? FillRow;

    [NotCopied] readonly List<RecycleListItem> _pool = new();
    [NotCopied] int _rowCount;
    [NotCopied] float _lastOffset = float.NaN;

    public IReadOnlyList<RecycleListItem> Items => _pool;

    public UIScrollView ScrollView =>
        Object.GetComponent<UIScrollView>() ?? throw new InvalidOperationException($"RecycleList on '{Object.PathName}' needs a UIScrollView on the same object");

    UIRect Content =>
        ScrollView.Content.IsAlive() ? ScrollView.Content! : throw new InvalidOperationException($"RecycleList on '{Object.PathName}': its scroll view has no content rect");

    /// <summary>Number of rows. Setting it (even to the same number) refills every visible row.</summary>
    public int RowCount
    {
        get => _rowCount;
        set
        {
            _rowCount = Math.Max(0, value);
            LayoutContent();
            ScrollView.VerticalOffset = ScrollView.VerticalOffset; // clamps to the new height
            UpdateRows(true);
        }
    }

    float Pitch => EffectiveRowHeight + Spacing;

    float EffectiveRowHeight
    {
        get
        {
            if (RowHeight > 0f) return RowHeight;
            var r = ItemTemplate?.GetComponent<UIRect>();
            return r != null && r.SizeDelta.Y > 0f ? r.SizeDelta.Y : 100f;
        }
    }

    public float ContentHeight => _rowCount == 0 ? 0f : PaddingTop + _rowCount * Pitch - Spacing + PaddingBottom;

    public void RefreshAll() => UpdateRows(true);

    /// <summary>Refills the visible rows among <paramref name="count"/> rows from <paramref name="start"/>.</summary>
    public void RefreshRange(int start, int count)
    {
        int end = start + count;
        for (int i = 0; i < _pool.Count; i++)
        {
            var item = _pool[i];
            if (item.Row >= 0 && item.Row >= start && item.Row < end) Fill(item, item.Row);
        }
    }

    /// <summary>Scrolls so that a row (clamped to the rows there are) sits at the top, centre or bottom of the
    /// viewport, as far as the content allows, and shows the rows at once.</summary>
    public void ScrollTo(int row, RowAlign align)
    {
        var sv = ScrollView;
        sv.Velocity = Vector2.Zero;
        if (_rowCount == 0) { sv.VerticalOffset = 0f; UpdateRows(false); return; }
        row = Math.Clamp(row, 0, _rowCount - 1);
        float viewH = sv.ViewBounds.Height;
        float top = PaddingTop + row * Pitch;
        float h = EffectiveRowHeight;
        sv.VerticalOffset = align switch
        {
            RowAlign.Center => top + h * 0.5f - viewH * 0.5f,
            RowAlign.Bottom => top + h - viewH,
            _ => top,
        };
        UpdateRows(false);
    }

    /// <summary>No rows; the items are parked and the list is back at its top.</summary>
    public void Clear()
    {
        _rowCount = 0;
        LayoutContent();
        ScrollView.VerticalOffset = 0f;
        UpdateRows(false);
    }

    void IFrameUpdate.OnFrame()
    {
        if (_pool.Count == 0 && _rowCount == 0) return;
        float offset = ScrollView.VerticalOffset;
        if (offset != _lastOffset) UpdateRows(false);
    }

    void LayoutContent()
    {
        var c = Content;
        var min = c.AnchorMin;
        var max = c.AnchorMax;
        c.SetLayout(new Vector2(min.X, 1f), new Vector2(max.X, 1f), new Vector2(c.Pivot.X, 1f), new Vector2(c.SizeDelta.X, ContentHeight),
            new Vector2(c.AnchoredPosition.X, c.AnchoredPosition.Y));
    }

    void EnsurePool()
    {
        float viewH = ScrollView.ViewBounds.Height;
        int want = Math.Max(1, (int)MathF.Ceiling(viewH / MathF.Max(1f, Pitch)) + 1);
        if (_pool.Count >= want) return;
        if (!ItemTemplate.IsAlive())
            throw new InvalidOperationException($"RecycleList on '{Object.PathName}' has no item template");
        while (_pool.Count < want)
        {
            var copy = World.Instantiate(ItemTemplate!, Content.Transform);
            var item = copy.GetComponent<RecycleListItem>();
            if (item == null)
            {
                World.DestroyImmediate(copy);
                throw new InvalidOperationException($"RecycleList on '{Object.PathName}': item template '{ItemTemplate!.Name}' has no RecycleListItem");
            }
            item.List = this;
            item.Row = -1;
            copy.SetActive(false);
            _pool.Add(item);
        }
        // Rows map to items by index, so a grown pool starts over.
        for (int i = 0; i < _pool.Count; i++) _pool[i].Row = -1;
    }

    void UpdateRows(bool refill)
    {
        EnsurePool();
        var sv = ScrollView;
        float offset = sv.VerticalOffset;
        _lastOffset = offset;
        int n = _pool.Count;
        int first = Math.Max(0, (int)MathF.Floor((offset - PaddingTop) / MathF.Max(1f, Pitch)));
        float h = EffectiveRowHeight;
        for (int k = 0; k < n; k++)
        {
            int row = first + k;
            var item = _pool[row % n];
            if (row >= _rowCount)
            {
                if (item.Row != -1 || item.Object.ActiveSelf) { item.Row = -1; item.Object.SetActive(false); }
                continue;
            }
            var r = item.Object.GetComponent<UIRect>() ?? item.Object.AddComponent<UIRect>();
            r.SetLayout(new Vector2(r.AnchorMin.X, 1f), new Vector2(r.AnchorMax.X, 1f), new Vector2(r.Pivot.X, 1f), new Vector2(r.SizeDelta.X, h),
                new Vector2(r.AnchoredPosition.X, -(PaddingTop + row * Pitch)));
            if (!item.Object.ActiveSelf) item.Object.SetActive(true);
            if (refill || item.Row != row) Fill(item, row);
        }
    }

    void Fill(RecycleListItem item, int row)
    {
        item.List = this;
        item.Row = row;
        if (FillRow == null) return;
        try { FillRow(item, row); }
        catch (Exception e) { World.Log.Exception(e); }
    }
}
