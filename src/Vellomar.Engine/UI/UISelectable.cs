namespace Vellomar.Engine.UI;

/// <summary>Base of the tappable widgets: the interactable flag, the tint of the target graphic (normal,
/// pressed, disabled) and the tap itself. A tap on a widget that is not interactable does nothing and
/// does not pass through to what lies beneath.</summary>
public abstract class UISelectable : Component
{
    bool _interactable = true;
    [NotCopied] bool _pressed;
    [NotCopied] bool _hovered;

    /// <summary>The graphic tinted by the state; the graphic on the same object when not set.</summary>
    public UIGraphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; UpdateTint(); } }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public bool IsPressed => _pressed;

    /// <summary>The pointer rests on the widget (a disabled one is never shown hovered).</summary>
    public bool IsHovered => _hovered && IsInteractable;

    protected internal override void OnCreated()
    {
        TargetGraphic ??= Object.GetComponent<UIGraphic>();
        UpdateTint();
    }

    protected internal override void OnDisabled()
    {
        _pressed = false;
        _hovered = false;
        UpdateTint();
    }

    internal void SetHovered(bool hovered)
    {
        if (_hovered == hovered) return;
        _hovered = hovered;
        UpdateTint();
    }

    internal void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        UpdateTint();
    }

    void UpdateTint()
    {
        // The graphic may have been added after the widget.
        if (TargetGraphic == null && this.IsAlive()) TargetGraphic = Object.GetComponent<UIGraphic>();
        if (!TargetGraphic.IsAlive()) return;
        TargetGraphic!.Tint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
        TargetGraphic.Hovered = _hovered && _interactable && !_pressed;
    }

    /// <summary>A tap from the pointer or from code: selects the object in the event system and runs the
    /// widget's action. Returns false when the widget is not interactable.</summary>
    internal bool Tap()
    {
        if (!IsInteractable) return false;
        var events = World.GetSystem<EventSystem>();
        if (events != null) events.SelectedObject = Object;
        OnTapped();
        return true;
    }

    protected abstract void OnTapped();

    /// <summary>Runs one listener; a listener that throws is logged and the others still run.</summary>
    protected void Run(Action a)
    {
        var probe = World.Probe;
        long mark = probe?.Begin() ?? 0;
        try { a(); }
        catch (Exception e) { World.Log.Exception(e); }
        probe?.End("tap", a, mark);
    }

    /// <summary>The same for a listener taking a value (a toggle's).</summary>
    protected void Run<T>(Action<T> a, T value)
    {
        var probe = World.Probe;
        long mark = probe?.Begin() ?? 0;
        try { a(value); }
        catch (Exception e) { World.Log.Exception(e); }
        probe?.End("tap", a, mark);
    }
}
