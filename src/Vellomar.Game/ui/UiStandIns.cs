using Vellomar.Engine;

namespace Vellomar.Game;

// Minimal widgets with the engine UI's member names, so the panels and the scene can be built and
// tested before the engine's UI layer is merged. Delete this file when it is; the panels then bind
// to the real widgets through `using Vellomar.Engine.UI;` with no other change.

internal sealed class UIText : Component
{
    public string Text = "";
    public Color Color = Color.White;
    public int FontSize = 28;
}

internal sealed class UIImage : Component
{
    public string SpriteName = "";
    public Color Color = Color.White;
    public float FillAmount = 1f;
}

internal sealed class UIScrollbar : Component
{
    public float Size;
}

internal sealed class UIDissolve : Component
{
    public float Duration = 1f;
    public void Play(bool restart = true) { }
}

internal sealed class UIButton : Component
{
    readonly List<Action> _listeners = new();
    public bool Interactable = true;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Click()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
