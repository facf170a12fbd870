/*
 * Checks how UIEvents.Send finds its target by object name and calls the handlers of an interface
 * on it. Small private components play the roles of handler, failing handler and unrelated
 * component. What was delivered is read from a journal list, what went wrong from the world's log.
 */
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class UIEventsTests
{
    public interface IPanelEvent { void ShowPanel(string name); }

    sealed class Handler : Component, IPanelEvent
    {
        /// <summary>
        /// Handlers of one test share this list, so its order is the order of delivery across them.
        /// It must be set before ShowPanel runs, which uses it unchecked.
        /// </summary>
        public List<string>? Journal;
        public string Label = "";
        public void ShowPanel(string name) => Journal!.Add(Label + ":" + name);
    }

    /// <summary>
    /// Added between two working handlers, so "last" in the journal shows that an exception doesn't
    /// end the delivery.
    /// </summary>
    sealed class Thrower : Component, IPanelEvent
    {
        public void ShowPanel(string name) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Doesn't implement IPanelEvent, so Send has to pass over it.
    /// </summary>
    sealed class Bystander : Component;

    [Fact]
    public void Delivery_reaches_the_enabled_handlers_on_the_named_object_in_order_and_not_its_children()
    {
        var world = new World();
        var journal = new List<string>();
        var logged = new List<LogMessage>();
        using var sub = world.Log.SubscribeMainThread(logged.Add);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Handler { Journal = journal, Label = "first" });
        canvas.AddComponent<Bystander>();
        canvas.AddComponent(new Handler { Journal = journal, Label = "off" }).Enabled = false;
        canvas.AddComponent<Thrower>();
        canvas.AddComponent(new Handler { Journal = journal, Label = "last" });
        world.CreateObject("child", canvas.Transform).AddComponent(new Handler { Journal = journal, Label = "child" });

        int reached = UIEvents.Send<IPanelEvent>(world, "Canvas", h => h.ShowPanel("main"));

        Assert.Equal(new[] { "first:main", "last:main" }, journal);
        // The count takes in "first", the thrower and "last": a handler that throws still counts
        // as reached. The disabled handler, the bystander and the child's handler don't.
        Assert.Equal(3, reached);
        Assert.Contains(logged, m => m.Level == LogLevel.Exception && m.Text.Contains("boom"));
    }

    [Fact]
    public void A_missing_or_inactive_target_is_logged_by_name_and_reaches_nothing()
    {
        var world = new World();
        var logged = new List<LogMessage>();
        using var sub = world.Log.SubscribeMainThread(logged.Add);
        var journal = new List<string>();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Handler { Journal = journal });
        // The handler itself stays enabled; the inactive object alone has to stop the delivery.
        canvas.SetActive(false);

        Assert.Equal(0, UIEvents.Send<IPanelEvent>(world, "Canvas", h => h.ShowPanel("main")));

        Assert.Empty(journal);
        Assert.Contains(logged, m => m.IsError && m.Text.Contains("'Canvas'"));
    }
}
