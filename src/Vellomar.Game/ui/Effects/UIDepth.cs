using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// A fixed drawing order, set once when the object is first active: for UI, the object's own canvas
/// (added if missing) draws as its own layer at <see cref="order"/>; otherwise every renderer in the
/// object and its children gets that sorting order.
/// </summary>
public sealed class UIDepth : Component
{
    public int order;
    public bool isUI = true;

    protected override void OnFirstActive()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? Object.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            return;
        }
        var renderers = Object.GetComponentsInChildren<Renderer>(includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].SortingOrder = order;
    }
}
