namespace Vellomar.Engine.UI;

/// <summary>A component that draws with the debug GUI, once per drawing pass.</summary>
public interface IGuiDrawer
{
    void OnGui(DebugGui gui);
}
