namespace Vellomar.Engine.UI;

/// <summary>A button: listeners run, in the order added, when it is tapped.</summary>
public sealed class UIButton : UISelectable
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Removes one registration of the action (the same delegate, or an equal one).</summary>
    public void RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Taps the button from code, as a player would. False when it is not interactable.</summary>
    public bool Click() => Tap();

    protected override void OnTapped()
    {
        // A listener may rebind the button (a talent slot does); the tap runs the listeners it found, from a
        // borrowed copy, since a listener may also tap this button again.
        int n = _listeners.Count;
        var now = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(now);
        try
        {
            for (int i = 0; i < n; i++) Run(now[i]);
        }
        finally
        {
            Array.Clear(now, 0, n);
            System.Buffers.ArrayPool<Action>.Shared.Return(now);
        }
    }
}
