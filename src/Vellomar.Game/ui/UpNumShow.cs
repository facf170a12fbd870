/*
 * Writes a number into the child text, then runs a move and a shrink side by side; the end of the
 * shrink destroys the object.
 */
using System.Globalization;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>A floating number that rises, shrinks and removes itself.</summary>
public sealed class UpNumShow : Component
{
    public void setData(float num)
    {
        var text = Object.GetComponentInChildren<UIText>(includeInactive: true);
        if (text != null)
        {
            string shown = num.ToString(CultureInfo.InvariantCulture);
            // Negative numbers bring their own sign: 5 gives "+5" in white, -5 gives "-5" in red,
            // and 0 gives a red "0".
            text.Text = num > 0 ? "+" + shown : shown;
            text.Color = num > 0 ? Color.White : new Color(1f, 0f, 0f, 1f);
        }
        UpShow();
    }

    public void UpShow()
    {
        World.Tweens.MoveLocalY(Transform, 0.147f, 1f).SetTarget(Object).Release();
        World.Tweens.Scale(Transform, 0.1f, 1f).SetTarget(Object).OnComplete(() => World.Destroy(Object)).Release();
    }
}
