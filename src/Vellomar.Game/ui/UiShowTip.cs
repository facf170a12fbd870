using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>A floating tip: coloured by its kind, glides to a random height, dissolves and removes itself.</summary>
public sealed class UiShowTip : Component
{
    public static readonly Color GoodColor = new(0f, 1f, 0f, 1f);
    public static readonly Color BadColor = new(1f, 0f, 0f, 1f);
    public static readonly Color TipsColor = new(1f, 1f, 0f, 1f);

    public void setData(string tip, TipsType type)
    {
        var text = Object.GetComponentInChildren<UIText>(includeInactive: true);
        if (text == null) return;
        text.Text = tip;
        // A kind without a case here leaves the text in the colour it already had.
        switch (type)
        {
            case TipsType.good: text.Color = GoodColor; break;
            case TipsType.bad: text.Color = BadColor; break;
            case TipsType.tips: text.Color = TipsColor; break;
        }
    }

    protected override void OnEnabled()
    {
        int y = Global.getRandomInt(-177, 10);
        float t = Global.getRandom(0.4f, 1.4f);
        _end ??= End;
        World.Tweens.MoveLocalY(Transform, y, t).SetTarget(Object).OnComplete(_dissolve ??= Dissolve).Release();
    }

    // Made with the tip (in the frame that copies it), not when it dissolves.
    [NotCopied] Action? _dissolve, _end;

    void Dissolve()
    {
        GetComponent<UIDissolve>()?.Play(true);
        World.Tweens.Timer(1f, _end!).SetTarget(Object).Release();
    }

    public void End() => World.Destroy(Object);
}
