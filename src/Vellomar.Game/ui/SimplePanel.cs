using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>A panel that only shows and hides its object.</summary>
public abstract class SimplePanel : Component, UI
{
    public virtual void Show() => Object.SetActive(true);

    public virtual void Hide() => Object.SetActive(false);
}
