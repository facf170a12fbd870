/*
 * Checks when routines, written as iterators that yield Wait values, are resumed and what ends
 * them. A Host component owns each routine; StartRoutine returns a handle, RunRoutine is used
 * without one. The tests call World.Step with chosen lengths and compare the logs the iterators
 * wrote, so step counts and wait lengths have to match. A routine ends by finishing, by its
 * handle's Stop, by StopAllRoutines, or when its object is deactivated or destroyed.
 */
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Host : Component { }

    /// <summary>
    /// Has no end of its own, so it runs until stopped from outside; each entry is the game time at
    /// which it was resumed.
    /// </summary>
    static IEnumerator<Wait> Ticker(List<float> log, World w)
    {
        while (true)
        {
            log.Add(w.Clock.Time);
            yield return Wait.Seconds(0.5f);
        }
    }

    [Fact]
    public void Waits_game_seconds_and_stops_when_its_object_is_deactivated()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<float>();
        var r = host.StartRoutine(Ticker(log, world));
        Assert.Single(log); // first step runs at once
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        // Entries at the start, near 0.5 s and near 1 s, as 60 steps of 1/60 s make one second.
        // Activating the object again revives nothing, so the count stays at 3.
        Assert.Equal(3, log.Count);
        host.Object.SetActive(false);
        Assert.False(r.IsRunning);
        host.Object.SetActive(true);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.Equal(3, log.Count);
    }

    static IEnumerator<Wait> Once(List<string> log, string name)
    {
        log.Add(name);
        yield return Wait.Seconds(0.1f);
    }

    [Fact]
    public void A_component_whose_routines_ended_no_longer_stops_those_of_the_next_one()
    {
        // The first host's list of routines goes back when its routine ends; the second host takes it.
        var world = new World();
        var first = world.CreateObject("a").AddComponent<Host>();
        var second = world.CreateObject("b").AddComponent<Host>();
        var log = new List<string>();
        first.RunRoutine(Once(log, "a"));
        first.RunRoutine(Once(log, "a2"));
        // 12 steps make 0.2 s, enough for both 0.1 s waits to end, so first has no running routine
        // when second starts one.
        for (int i = 0; i < 12; i++) world.Step(1 / 60f);
        var ticks = new List<float>();
        var kept = second.StartRoutine(Ticker(ticks, world));
        var stopped = first.StartRoutine(Ticker(ticks, world));
        // Deactivation already stops this host's routine; the further StopAllRoutines must then
        // leave the other host's alone.
        first.Object.SetActive(false);
        first.StopAllRoutines();
        Assert.False(stopped.IsRunning);
        Assert.True(kept.IsRunning);
        second.StopAllRoutines();
        Assert.False(kept.IsRunning);
        // Both lists are back: starting again on either still works and stops with its own object.
        var again = second.StartRoutine(Ticker(ticks, world));
        first.Object.SetActive(true);
        var other = first.StartRoutine(Ticker(ticks, world));
        second.Object.SetActive(false);
        Assert.False(again.IsRunning);
        Assert.True(other.IsRunning);
        Assert.Equal(new[] { "a", "a2" }, log);
    }

    static IEnumerator<Wait> Waits(List<string> log, string name, float seconds, bool nested)
    {
        log.Add(name + " starts");
        if (nested) yield return Wait.For(Inner(log));
        yield return Wait.Seconds(seconds);
        log.Add(name + " ends");
    }

    [Fact]
    public void Routines_without_a_handle_run_alike_and_their_reuse_carries_nothing_over()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.RunRoutine(Waits(log, "a", 1f, nested: true));
        host.RunRoutine(Waits(log, "b", 0.2f, nested: false));
        // 70 steps are about 1.17 s, enough for b's 0.2 s and for a, which waits a frame for Inner
        // and then 1 s. The nested routine starts within a's first part, so "inner" comes before
        // "b starts".
        for (int i = 0; i < 70; i++) world.Step(1 / 60f);
        Assert.Equal(["a starts", "inner", "b starts", "inner-done", "b ends", "a ends"], log);

        // Started again after those ended: the reused bookkeeping waits its own time, not the last one's.
        log.Clear();
        host.RunRoutine(Waits(log, "c", 0.5f, nested: false));
        host.RunRoutine(Waits(log, "d", 2f, nested: false));
        // 31 steps are about 0.52 s, just past c's 0.5 s and well short of d's 2 s.
        for (int i = 0; i < 31; i++) world.Step(1 / 60f);
        Assert.Equal(["c starts", "d starts", "c ends"], log);
        // Ended with its object like any routine.
        host.Object.SetActive(false);
        host.Object.SetActive(true);
        // 200 steps exceed 3 s, so d would have logged its end if deactivation had merely paused
        // it.
        for (int i = 0; i < 200; i++) world.Step(1 / 60f);
        Assert.Equal(["c starts", "d starts", "c ends"], log);
        Assert.Equal(0, world.Routines.Count);
    }

    static IEnumerator<Wait> Inner(List<string> log)
    {
        log.Add("inner");
        yield return Wait.Frame;
        log.Add("inner-done");
    }

    static IEnumerator<Wait> Outer(List<string> log, Func<bool> gate)
    {
        yield return Wait.Seconds(0);
        log.Add("after-zero");
        yield return Wait.For(Inner(log));
        log.Add("after-inner");
        yield return Wait.Until(gate);
        log.Add("gate");
        yield return Wait.RealSeconds(1f);
        log.Add("real");
    }

    [Fact]
    public void Zero_wait_lasts_a_frame_nesting_conditions_and_real_time_work()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool open = false;
        host.StartRoutine(Outer(log, () => open));
        Assert.Empty(log);
        world.Step(0.01f);
        // The nested routine's first part runs in the very step that reaches Wait.For. In the next
        // step its end also resumes the outer one, so neither hand-over costs a frame.
        Assert.Equal(new[] { "after-zero", "inner" }, log);
        world.Step(0.01f);
        Assert.Equal(new[] { "after-zero", "inner", "inner-done", "after-inner" }, log);
        world.Step(0.01f);
        open = true;
        // Game time stands still from here, yet the condition is still tested and the real-time
        // wait still counts: 120 steps of 1/60 s are 2 s, more than the 1 s awaited.
        world.Clock.TimeScale = 0f;
        world.Step(0.01f);
        Assert.Equal("gate", log[^1]);
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
        Assert.Equal("real", log[^1]);
    }

    /// <summary>
    /// Nests itself down to depth 3. The finally block logs the end both when the iterator finishes
    /// and when it is disposed while suspended, so no level can end unseen.
    /// </summary>
    static IEnumerator<Wait> Level(List<string> log, int depth)
    {
        try
        {
            log.Add("in" + depth);
            if (depth < 3) yield return Wait.For(Level(log, depth + 1));
            else yield return Wait.Frame;
            log.Add("out" + depth);
            yield return Wait.Frame;
        }
        finally { log.Add("end" + depth); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deep_nesting_resumes_outwards_and_a_stop_ends_every_level(bool stopInside)
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Level(log, 1));
        Assert.Equal(new[] { "in1", "in2", "in3" }, log);
        if (stopInside)
        {
            // Stopping ends the suspended levels from the innermost outwards; they log "end"
            // without "out", as their bodies are not resumed.
            r.Stop();
            Assert.Equal(new[] { "in1", "in2", "in3", "end3", "end2", "end1" }, log);
            return;
        }
        for (int i = 0; i < 5; i++) world.Step(0.01f);
        Assert.Equal(new[] { "in1", "in2", "in3", "out3", "end3", "out2", "end2", "out1", "end1" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Stopped_by_handle_and_by_destroy()
    {
        var world = new World();
        var host = world.CreateObject("h").AddComponent<Host>();
        var log = new List<float>();
        var r = host.StartRoutine(Ticker(log, world));
        r.Stop();
        // One second is past the 0.5 s wait, so a routine still alive would have logged again.
        world.Step(1f);
        Assert.Single(log);
        var r2 = host.StartRoutine(Ticker(log, world));
        world.Destroy(host.Object);
        world.Step(0.1f);
        Assert.False(r2.IsRunning);
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(-1));
    }
}
