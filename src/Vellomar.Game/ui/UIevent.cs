namespace Vellomar.Game;

/// <summary>Panel events, sent to the root canvas object "Canvas".</summary>
public interface UIevent
{
    void ChangePanel(string p1, string p2);

    void ShowPanel(string v);

    void ClosePanel(string v);
}

/// <summary>What every panel does when shown or hidden.</summary>
public interface UI
{
    void Show();

    void Hide();
}
