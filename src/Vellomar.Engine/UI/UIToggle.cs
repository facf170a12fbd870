namespace Vellomar.Engine.UI;

/// <summary>An on/off switch whose <see cref="Checkmark"/> shows the state. With <see cref="ActsAsButton"/>
/// a tap reports true to the listeners and the toggle stays off (a "clear" switch).</summary>
public sealed class UIToggle : UISelectable
{
    bool _isOn;
    readonly List<Action<bool>> _listeners = new();

    public UIGraphic? Checkmark;
    public bool ActsAsButton;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void AddListener(Action<bool> action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public void RemoveListener(Action<bool> action) => _listeners.Remove(action);
    public void RemoveAllListeners() => _listeners.Clear();

    public bool Click() => Tap();

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ShowState();
    }

    void Set(bool value, bool notify)
    {
        if (ActsAsButton) value = false;
        // Writing the value already held ends here, with no redraw and no call to the listeners.
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) Notify(value);
    }

    void ShowState()
    {
        if (Checkmark.IsAlive()) Checkmark!.Enabled = _isOn;
    }

    // The listeners found when it changed, from a borrowed copy: a listener may change the list or the toggle again.
    void Notify(bool value)
    {
        int n = _listeners.Count;
        var now = System.Buffers.ArrayPool<Action<bool>>.Shared.Rent(n);
        _listeners.CopyTo(now);
        try
        {
            for (int i = 0; i < n; i++) Run(now[i], value);
        }
        finally
        {
            Array.Clear(now, 0, n);
            System.Buffers.ArrayPool<Action<bool>>.Shared.Return(now);
        }
    }

    protected override void OnTapped()
    {
        if (ActsAsButton) Notify(true);
        else IsOn = !_isOn;
    }
}
