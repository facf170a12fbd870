/*
 * Adds helpers that animate a rect's anchored position through the scheduler's three-component
 * vector tween, with z held at 0 and the rect's object as the tween's target.
 */
using System.Numerics;

namespace Vellomar.Engine.UI;

/// <summary>Tweens of a rect's anchored position (tab icons rise and fall this way).</summary>
public static class UITweens
{
    public static Tween MoveAnchored(this TweenScheduler tweens, UIRect rect, Vector2 to, float duration) =>
        tweens.Vector(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0f), duration)
            .SetTarget(rect.Object);

    /// <summary>
    /// Each step writes X into the position as it stands at that moment, so a Y tween can run
    /// alongside; the zero Y of the end vector is dropped.
    /// </summary>
    public static Tween MoveAnchoredX(this TweenScheduler tweens, UIRect rect, float x, float duration) =>
        tweens.Vector(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v.X },
            new Vector3(x, 0f, 0f), duration).SetTarget(rect.Object);

    public static Tween MoveAnchoredY(this TweenScheduler tweens, UIRect rect, float y, float duration) =>
        tweens.Vector(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v.Y },
            new Vector3(0f, y, 0f), duration).SetTarget(rect.Object);
}
