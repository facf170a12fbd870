/*
 * Checks how an animator plays its states as the world is stepped: when events fire, how a
 * cross-fade blends, what an unknown state name does and whether a copy owns its states. Events
 * are named after methods, and small components on the animator's object receive them by counting
 * calls, restarting the state or throwing. MakeBoss builds the object used by the event tests, and
 * Run moves the world on by frames of a chosen length, so each expected count follows from the
 * state length, event time and running time.
 */
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Animation;

public class AnimatorTests
{
    sealed class Boss : Component
    {
        public int Attacks;
        /// <summary>
        /// While this is null the boss only counts. When set, the state is restarted from inside
        /// its own event.
        /// </summary>
        public Animator? RestartOn;
        // Private on purpose: events reach non-public methods too.
        void _atk()
        {
            Attacks++;
            RestartOn?.CrossFade("atk", 0.01f);
        }
    }

    sealed class Bystander : Component
    {
        public int Calls;
        void _atk() => Calls++;
    }

    sealed class Faulty : Component
    {
        void _atk() => throw new InvalidOperationException("art bug");
    }

    /// <summary>
    /// The event time is a fraction of the state's length, not seconds: 0.5 in a state of 0.5 s
    /// comes at 0.25 s. The first state added becomes the current one, so "atk" needs the explicit
    /// Play.
    /// </summary>
    static (World world, Animator animator, Boss boss) MakeBoss(float length, bool loop, float eventAt)
    {
        var world = new World();
        var o = world.CreateObject("boss_1");
        var animator = o.AddComponent<Animator>();
        animator.AddState("run", 1f);
        animator.AddState("atk", length, loop);
        animator.AddEvent("atk", eventAt, "_atk");
        var boss = o.AddComponent<Boss>();
        animator.Play("atk");
        return (world, animator, boss);
    }

    static void Run(World w, float seconds, float dt)
    {
        // Rounds rather than truncates, because a float quotient just under a whole number would
        // otherwise lose a frame.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) w.Step(dt);
    }

    /// <summary>
    /// In the second row the event falls at 0, 0.5 and 1.0 s, all within 1.1 s, hence 3 calls. In
    /// the third, a single step of 0.3 s passes 0.05, 0.15 and 0.25 s, so one step must fire the
    /// event three times.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, float, int> PassCases => new()
    {
        // name, state length, loop, event time, seconds run, frame length, expected calls
        { "looping, every pass at 60 fps", 0.5f, true, 0.5f, 2.1f, 1 / 60f, 4 },
        { "looping, event at the very start of each pass", 0.5f, true, 0f, 1.1f, 1 / 60f, 3 },
        { "looping, one long frame spans three passes", 0.1f, true, 0.5f, 0.3f, 0.3f, 3 },
        { "once, event in the middle", 0.5f, false, 0.5f, 3f, 1 / 60f, 1 },
        { "once, event at the end is reached, not crossed", 0.5f, false, 1f, 3f, 1 / 60f, 1 },
        { "once, a long frame past the end still fires it", 0.2f, false, 1f, 0.3f, 0.3f, 1 },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void Events_fire_once_per_pass(string _, float length, bool loop, float eventAt, float seconds, float dt, int expected)
    {
        var (world, _, boss) = MakeBoss(length, loop, eventAt);
        Run(world, seconds, dt);
        Assert.Equal(expected, boss.Attacks);
    }

    [Fact]
    public void An_event_that_restarts_its_own_state_fires_once_per_length()
    {
        var (world, animator, boss) = MakeBoss(1f, true, 1f);
        boss.RestartOn = animator;
        // The event comes at the end of a one-second state, about 1, 2 and 3 s into the run. The
        // last restart leaves roughly 0.05 s on the clock, which is why the normalised time must
        // be under 0.1. A loop that also fired for the pass it had just left would count more than
        // 3.
        Run(world, 3.05f, 1 / 60f);
        Assert.Equal(3, boss.Attacks);
        Assert.Equal("atk", animator.CurrentState);
        Assert.True(animator.NormalizedTime < 0.1f);
    }

    [Fact]
    public void Events_reach_every_enabled_receiver_and_a_throwing_one_is_logged()
    {
        var (world, _, boss) = MakeBoss(0.5f, true, 0.5f);
        var o = boss.Object;
        var faulty = o.AddComponent<Faulty>();
        var on = o.AddComponent<Bystander>();
        var off = o.AddComponent<Bystander>();
        off.Enabled = false;
        var errors = new List<string>();
        using var _ = world.Log.SubscribeAnyThread(m => { if (m.IsError) errors.Add(m.Text); });

        // Only the event at 0.25 s falls within this run; the next would come at 0.75 s. One call
        // each for the boss and the enabled bystander shows that the exception kept neither from
        // being reached.
        Run(world, 0.3f, 1 / 60f);
        Assert.Equal(1, boss.Attacks);
        Assert.Equal(1, on.Calls);
        Assert.Equal(0, off.Calls);
        Assert.Contains(errors, e => e.Contains("art bug"));
        Assert.NotNull(faulty);
    }

    [Fact]
    public void Cross_fade_restarts_the_target_and_blends_over_a_fraction_of_its_length()
    {
        var world = new World();
        var animator = world.CreateObject("hero").AddComponent<Animator>();
        animator.AddState("idle", 2f);
        animator.AddState("attack_run", 1f);
        Assert.Equal("idle", animator.CurrentState);
        Run(world, 0.5f, 1 / 60f);

        animator.CrossFade("attack_run", 0.25f);
        Assert.Equal("attack_run", animator.CurrentState);
        Assert.Equal("idle", animator.PreviousState);
        Assert.Equal(0f, animator.BlendWeight);
        // The fade lasts 0.25 of the target's one second. After 0.125 s the weight is near one
        // half and the normalised time near 0.125. The next 0.2 s pass the end of the fade, which
        // clears the previous state and leaves the weight at exactly 1.
        Run(world, 0.125f, 1 / 120f);
        Assert.InRange(animator.BlendWeight, 0.45f, 0.55f);
        Assert.InRange(animator.NormalizedTime, 0.1f, 0.15f);
        Run(world, 0.2f, 1 / 60f);
        Assert.Null(animator.PreviousState);
        Assert.Equal(1f, animator.BlendWeight);

        // Cross-fading to the current state starts it over.
        animator.CrossFade("attack_run", 0.01f);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal("attack_run", animator.PreviousState);
    }

    [Fact]
    public void An_unknown_state_logs_the_object_and_the_state_and_changes_nothing()
    {
        var world = new World();
        var errors = new List<string>();
        using var _ = world.Log.SubscribeAnyThread(m => { if (m.IsError) errors.Add(m.Text); });
        var animator = world.CreateObject("baoxiang").AddComponent<Animator>();
        animator.AddState("idle", 1f);
        Run(world, 0.25f, 1 / 60f);
        // Taken after some running, so that a call which wrongly restarted "idle" would show as a
        // change of time. The three calls below must log one error each.
        float before = animator.NormalizedTime;

        animator.CrossFade("opne", 0.01f);
        animator.Play("opne");
        animator.AddEvent("opne", 0.5f, "x");

        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(before, animator.NormalizedTime);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("'baoxiang'", e));
        Assert.All(errors, e => Assert.Contains("'opne'", e));
    }

    [Fact]
    public void A_copy_has_its_own_state_definitions()
    {
        var world = new World();
        var template = world.CreateTemplate("boss_2");
        template.AddComponent<Animator>().AddState("atk", 1f);
        var copy = world.Instantiate(template).RequireComponent<Animator>();
        // The event is added to the copy only. If both animators shared one state object, it would
        // turn up in the template as well.
        copy.AddEvent("atk", 0.5f, "_atk");
        Assert.Empty(template.RequireComponent<Animator>().States[0].Events);
        Assert.Single(copy.States[0].Events);
        Assert.True(copy.HasState("atk"));
    }
}
