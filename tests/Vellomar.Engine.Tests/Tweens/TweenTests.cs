/*
 * Runs the tween scheduler of a real World by stepping its clock by hand and checking positions,
 * callbacks and the count of live tweens. Each test starts tweens, steps far enough to pass their
 * end (usually at 1/60 s a step), then asserts, so step counts and durations must be changed
 * together. Several tests call Release on a handle, which lets a finished tween be handed out
 * again, and then check that nothing of its earlier use shows through. The others cover easing,
 * delay, kill, time scale and destroyed targets.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Runs the same script twice in worlds with the same seed and compares the recorded paths with
    /// exact float equality. The only difference between the runs is whether handles are released,
    /// so stale data in a reused array, or a changed number of random draws, would show as a
    /// mismatch.
    /// </summary>
    [Fact]
    public void A_reused_shake_follows_the_same_path_as_a_fresh_one()
    {
        // The same seed and the same shakes, once on pooled tweens (a short shake filling a long one's array), once on fresh ones.
        List<Vector3> Path(bool pooled)
        {
            var world = new World(seed: 3);
            var o = world.CreateObject("o");
            var path = new List<Vector3>();
            var longShake = world.Tweens.ShakePosition(o.Transform, 2f, new Vector3(1f, 1f, 0f), vibrato: 20);
            if (pooled) longShake.Release();
            // 130 steps are about 2.17 s, longer than the 2 s shake. It must have ended before the
            // short shake is made, or there would be no finished tween to reuse.
            for (int i = 0; i < 130; i++) world.Step(1 / 60f);
            var shortShake = world.Tweens.ShakePosition(o.Transform, 0.5f, new Vector3(1f, 1f, 0f), vibrato: 10);
            if (pooled) shortShake.Release();
            for (int i = 0; i < 40; i++)
            {
                world.Step(1 / 60f);
                path.Add(o.Transform.LocalPosition);
            }
            // Longer than any pooled array (a fresh one), then a rotation shake on a tween that never shook (a pooled array).
            var longer = world.Tweens.ShakePosition(o.Transform, 3f, new Vector3(1f, 0f, 1f), vibrato: 20);
            var turn = world.Tweens.ShakeRotation(o.Transform, 1f, new Vector3(40f, 0f, 0f));
            if (pooled) { longer.Release(); turn.Release(); }
            for (int i = 0; i < 200; i++)
            {
                world.Step(1 / 60f);
                // Position and rotation are summed into one vector, so a deviation in either of
                // the two shakes running together changes the recorded path.
                path.Add(o.Transform.LocalPosition + o.Transform.LocalRotation.AsVector4().AsVector3());
            }
            return path;
        }
        Assert.Equal(Path(pooled: false), Path(pooled: true));
    }

    /// <summary>
    /// State travels beside a static lambda that captures nothing, so a reused call holding old
    /// state would record the wrong name or round. Each round steps 20/60 s, past both timers: b at
    /// 0.1 s comes before a at 0.2 s although a was made first.
    /// </summary>
    [Fact]
    public void A_completion_with_state_gets_its_own_state_while_others_wait_and_after_reuse()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var got = new List<(string, int)>();
        // Overlapping timers, one killed (its call never runs), then a second round on the reused calls.
        for (int round = 0; round < 2; round++)
        {
            world.Tweens.Timer(0.2f).OnComplete(static s => s.Got.Add((s.Name, s.N)), (Got: got, Name: "a", N: round)).Release();
            // This handle is kept instead of released because Kill needs it below. If its call
            // still ran, "killed" would appear in the list.
            var killed = world.Tweens.Timer(0.1f).OnComplete(static s => s.Add(("killed", 0)), got);
            world.Tweens.Timer(0.1f).OnComplete(static s => s.Got.Add((s.Name, s.N)), (Got: got, Name: "b", N: round)).SetTarget(o).Release();
            killed.Kill();
            for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        }
        Assert.Equal(new[] { ("b", 0), ("a", 0), ("b", 1), ("a", 1) }, got);
    }

    /// <summary>
    /// Starts 300 timers at once after preparing only 3 calls, so the scheduler has to grow, and
    /// the second round then starts with the first round's tweens finished.
    /// </summary>
    [Fact]
    public void More_tweens_and_pending_calls_at_once_than_were_made_ahead_each_run_once_with_their_state()
    {
        var world = new World();
        // The type argument has to match the tuple passed to OnComplete below, as calls are
        // prepared per state type.
        TweenScheduler.PrepareCalls<(List<int>, int)>(3);
        var got = new List<int>();
        for (int round = 0; round < 2; round++)
        {
            // Delays cycle through 0.05, 0.07 and 0.09 s, so completions do not come in creation
            // order; that is why the result is sorted before comparing. Round 1 adds 1000, giving
            // 1000 to 1299, so a call run twice or with another's state shows up as a duplicate or
            // a gap.
            for (int i = 0; i < 300; i++)
                world.Tweens.Timer(0.05f + i % 3 * 0.02f).OnComplete(static s => s.Item1.Add(s.Item2), (got, round * 1000 + i)).Release();
            for (int f = 0; f < 10; f++) world.Step(1 / 60f);
        }
        Assert.Equal(Enumerable.Range(0, 300).Concat(Enumerable.Range(1000, 300)), got.Order());
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Default_ease_is_OutQuad_and_completion_runs_once_at_the_end()
    {
        var world = new World();
        var o = world.CreateObject("o");
        int done = 0;
        var t = world.Tweens.MoveLocalX(o.Transform, 10f, 1f).OnComplete(() => done++);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // 15 steps reach a quarter of the 1 s move. OutQuad gives 1 - 0.75² = 0.4375 there, so X
        // is 4.375, where a linear tween would be at 2.5.
        for (int i = 0; i < 15; i++) world.Step(1 / 60f);
        Assert.Equal(10f * (1f - 0.75f * 0.75f), o.Transform.LocalPosition.X, 3);
        Assert.Equal(0, done);
        for (int i = 0; i < 50; i++) world.Step(1 / 60f);
        Assert.Equal(10f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Both timers last 0.5 s and 60 steps supply 1 s of real time, so the game timer stays silent
    /// because of the zero time scale and not for want of steps.
    /// </summary>
    [Fact]
    public void Real_time_tween_runs_under_time_scale_zero_and_game_time_tween_waits()
    {
        var world = new World();
        world.Clock.TimeScale = 0f;
        bool real = false, game = false;
        world.Tweens.Timer(0.5f, () => real = true).SetRealTime();
        world.Tweens.Timer(0.5f, () => game = true);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void Handle_free_timers_fire_with_plain_timers_and_a_reused_one_keeps_nothing_of_its_last_use()
    {
        var world = new World();
        var plain = new List<int>();
        var free = new List<int>();
        // Each lambda passes itself to the next timer, so its variable must be assigned before the
        // lambda that captures it is written.
        Action plainTick = null!, freeTick = null!;
        // Each tick starts the next from inside its own callback until four are recorded. Storing
        // frame numbers makes the later comparison demand the same frames from both kinds of
        // timer, not just the same count.
        plainTick = () => { plain.Add(world.Clock.FrameCount); if (plain.Count < 4) world.Tweens.Timer(0.3f, plainTick); };
        freeTick = () => { free.Add(world.Clock.FrameCount); if (free.Count < 4) world.Tweens.After(0.3f, freeTick); };
        world.Tweens.Timer(0.3f, plainTick);
        world.Tweens.After(0.3f, freeTick);
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
        Assert.Equal(4, free.Count);
        Assert.Equal(plain, free);

        // One tied to an object that goes ends silently; the timer made after it must not inherit that tie.
        var gone = world.CreateObject("gone");
        bool tied = false, later = false;
        world.Tweens.After(0.1f, () => tied = true, gone);
        // One step is about 0.017 s of the 0.1 s delay, so the timer is still waiting when its
        // object is destroyed.
        world.Step(1 / 60f);
        world.Destroy(gone);
        for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        world.Tweens.After(0.1f, () => later = true);
        for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        Assert.False(tied);
        Assert.True(later);
        Assert.Equal(0, world.Tweens.Count);
    }

    /// <summary>
    /// Gives a tween every setting it can carry over (ease, delay, loops, target, completion), lets
    /// it finish, and checks that the next tween is the same instance with defaults restored.
    /// </summary>
    [Fact]
    public void A_released_tween_comes_back_as_a_fresh_one()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        int oldDone = 0;
        var released = world.Tweens.Move(a.Transform, new Vector3(5, 0, 0), 0.1f).SetEase(Ease.Linear).SetDelay(0.05f)
            .SetLoops(2, LoopKind.Yoyo).SetTarget(a).OnComplete(() => oldDone++);
        released.Release();
        // 30 steps are 0.5 s, enough for the delay of 0.05 s and two loops of 0.1 s. The yoyo ends
        // back at the start, which is why a is expected at zero at the end.
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        Assert.Equal(1, oldDone);

        var fresh = world.Tweens.MoveLocalX(b.Transform, 10f, 1f);
        Assert.Same(released, fresh);
        Assert.Equal(Ease.OutQuad, fresh.Ease);
        for (int i = 0; i < 15; i++) world.Step(1 / 60f);
        Assert.Equal(10f * (1f - 0.75f * 0.75f), b.Transform.LocalPosition.X, 3);
        // Destroys the first tween's target while the second is a quarter through. Were the old
        // SetTarget still in force, the second would end here and b would never reach 10.
        world.Destroy(a);
        for (int i = 0; i < 50; i++) world.Step(1 / 60f);
        Assert.Equal(10f, b.Transform.LocalPosition.X, 4);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        Assert.Equal(1, oldDone);
    }

    [Fact]
    public void Shakes_end_exactly_at_their_start_and_a_destroyed_target_ends_silently()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var start = new Vector3(1, 2, 3);
        o.Transform.LocalPosition = start;
        var startRot = Rotation.Euler(0, 90, 0);
        o.Transform.LocalRotation = startRot;
        bool moved = false;
        // Without this flag a shake that never moved anything would pass, because the end position
        // equals the start.
        world.Tweens.ShakePosition(o.Transform, 1f, new Vector3(0.7f, 0.7f, 0)).OnUpdate(() => moved |= o.Transform.LocalPosition != start);
        world.Tweens.ShakeRotation(o.Transform, 1f, new Vector3(90, 90, 90));
        for (int i = 0; i < 80; i++) world.Step(1 / 60f);
        Assert.True(moved);
        Assert.Equal(start, o.Transform.LocalPosition);
        // The dot product of two unit quaternions is 1 for the same rotation, so this allows
        // rounding where the position check above demands exact equality.
        Assert.True(Quaternion.Dot(startRot, o.Transform.LocalRotation) > 0.99999f);

        bool called = false;
        world.Tweens.Scale(o.Transform, 0f, 1f).OnComplete(() => called = true);
        world.Step(0.1f);
        world.Destroy(o);
        for (int i = 0; i < 80; i++) world.Step(1 / 60f);
        Assert.False(called);
        Assert.Equal(0, world.Tweens.Count);
    }

    /// <summary>
    /// The expected values follow from the formulas: InQuad at 0.5 is 0.5² = 0.25, and OutQuart is
    /// 1 - 0.5⁴ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Easing_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Delay_and_kill()
    {
        var world = new World();
        // The tween only yields values from 0 to 1, so -1 shows that the setter has not been
        // called, not even with the start value.
        float v = -1;
        var t = world.Tweens.Float(0, 1, 1f, x => v = x).SetDelay(1f);
        for (int i = 0; i < 6; i++) world.Step(0.1f);
        Assert.Equal(-1f, v);
        // Twelve steps make 1.2 s, 0.2 s past the delay. OutQuad gives 1 - 0.8² = 0.36 there,
        // inside the range below.
        for (int i = 0; i < 6; i++) world.Step(0.1f);
        Assert.InRange(v, 0.01f, 0.5f);
        t.Kill();
        float frozen = v;
        world.Step(0.5f);
        Assert.Equal(frozen, v);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Timer(1).SetDelay(-0.1f));
    }
}
