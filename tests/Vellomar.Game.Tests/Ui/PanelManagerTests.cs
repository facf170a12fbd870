/*
 * Sends panel commands through Panels.Send to a game booted anew for each test, and checks the
 * panels' active state, the journal and the canvas tree.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Ui;

public sealed class PanelManagerTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Also false when GetPanel yields null or something that is not an engine Component.
    /// </summary>
    static bool Active(string panel) => Global.uiManager.GetPanel(panel) is Vellomar.Engine.Component c && c.Object.ActiveSelf;

    [Fact]
    public void Unknown_names_address_the_main_menu()
    {
        Panels.Send(p => p.ShowPanel("Main"));
        Assert.True(Active("main"));
        // The main panel is open here, so its closing shows that the unknown name was taken for
        // it.
        Panels.Send(p => p.ClosePanel("no such panel"));
        Assert.False(Active("main"));
    }

    [Fact]
    public void Changing_a_panel_to_itself_hides_then_shows_it()
    {
        Panels.Send(p => p.ShowPanel("result"));
        // Empties the journal of the ShowPanel entry, so that Single below sees the change alone.
        _game.Journal.TakeAll();
        Panels.Send(p => p.ChangePanel("result", "result"));
        Assert.True(Active("result"));
        Assert.Equal("{\"panel\":\"change\",\"names\":[\"result\",\"result\"]}", Assert.Single(_game.Journal.TakeAll(), e => e.Contains("\"panel\"")));
    }

    [Fact]
    public void The_canvas_has_the_six_panels_by_name()
    {
        var canvas = _game.World.FindObject(Panels.CanvasName)!;
        foreach (var name in UiManager.PanelNames)
            Assert.Same(Global.uiManager.GetPanel(name), canvas.Find(name)!.GetComponent<UI>());
    }
}
