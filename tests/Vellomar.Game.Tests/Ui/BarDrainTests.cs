/*
 * Drives a BarDrain through a bare World at 60 steps a second and checks how its trace image
 * follows the bar's fill, first down after a hit and then up after healing.
 */
using Vellomar.Engine;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game.Tests.Ui;

public class BarDrainTests
{
    [Fact]
    public void A_hit_leaves_a_trace_that_holds_then_runs_down_and_healing_moves_it_at_once()
    {
        var world = new World();
        var o = world.CreateObject("bar");
        var bar = world.CreateObject("di", o.Transform).AddComponent<EUI.UIImage>();
        var trace = world.CreateObject("drain", o.Transform).AddComponent<EUI.UIImage>();
        o.AddComponent(new BarDrain { bar = bar, trace = trace });
        world.Step(1f / 60f);

        bar.FillAmount = 0.5f;
        // The trace is still full 0.1 s after the hit, somewhere between the two fills at 0.6 s,
        // and level with the bar at 1.6 s.
        for (int i = 0; i < 6; i++) world.Step(1f / 60f);
        Assert.Equal(1f, trace.FillAmount);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.InRange(trace.FillAmount, 0.5f, 0.95f);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(0.5f, trace.FillAmount);

        bar.FillAmount = 0.8f;
        world.Step(1f / 60f);
        Assert.Equal(0.8f, trace.FillAmount);
    }
}
