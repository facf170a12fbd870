/*
 * Builds one world, steps it through an unmeasured warm-up, then times and weighs each further
 * step on the calling thread and prints the figures. BuildScene fills the world and hands back a
 * Counters object, which the Ticker, Slider and HitCounter components share and raise when the
 * engine calls them back. Those activity totals are not reset after the warm-up, so they cover
 * both phases, while times and bytes cover the measured frames alone.
 */
using System.Diagnostics;
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Bench;

/// <summary>
/// Headless engine frame cost: a scene shaped like a busy run (1,000 objects updated every frame, looping
/// tweens, waiting routines, sliding trigger colliders, particle effects, animators with events) stepped at
/// 1/60 s. Reports the engine time per frame and the managed bytes allocated per frame after warm-up.
/// </summary>
public static class EngineBench
{
    const float Frame = 1 / 60f;

    public static int Run(ReadOnlySpan<string> args)
    {
        int frames = 10_000, warmup = 2_000;
        // Options are read as a name followed by its value, so a name in last place is ignored, as
        // are unknown words. A value that is not an integer makes int.Parse throw.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            else if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
        }

        var world = BuildScene(out var counters);
        for (int i = 0; i < warmup; i++) world.Step(Frame);

        // Both arrays are created before allocStart is read, which keeps their own memory out of
        // the byte totals.
        var ticks = new long[frames];
        var allocs = new long[frames];
        int gcBefore = GC.CollectionCount(0);
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, so reading it does not add to
            // the frame time.
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            world.Step(Frame);
            ticks[i] = Stopwatch.GetTimestamp() - t;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a;
        }
        long allocTotal = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        // Collections of older generations also collect generation 0, so they are part of this
        // count.
        int gcs = GC.CollectionCount(0) - gcBefore;

        // Sorting turns an index into a rank: with 10,000 frames the median is entry 5,000 and p99
        // is entry 9,900. Afterwards ticks[i] and allocs[i] no longer describe the same frame.
        Array.Sort(ticks);
        double ms(long tk) => tk * 1000.0 / Stopwatch.Frequency;
        int allocatingFrames = 0;
        for (int i = 0; i < frames; i++) if (allocs[i] > 0) allocatingFrames++;

        // Summed once after the last step, so this is a snapshot and not a running total like the
        // other activity counts.
        foreach (var fx in counters.EffectList) counters.Particles += fx.ParticleCount;
        Console.WriteLine($"engine: {frames} frames at 1/60 s after {warmup} warm-up frames");
        Console.WriteLine($"  scene: {world.ObjectCount} objects, {world.Tweens.Count} tweens, {world.Routines.Count} routines, " +
                          $"{PhysicsSystem.Of(world).ColliderCount} colliders, {counters.Effects} particle effects, {counters.Animators} animators");
        Console.WriteLine($"  frame time: median {ms(ticks[frames / 2]):F4} ms, p90 {ms(ticks[(int)(frames * 0.90)]):F4} ms, p99 {ms(ticks[(int)(frames * 0.99)]):F4} ms, max {ms(ticks[^1]):F4} ms");
        Console.WriteLine($"  allocated: {allocTotal / (double)frames:F1} bytes per frame ({allocTotal} bytes in all, {allocatingFrames} frames allocating, {gcs} gen-0 collections)");
        Console.WriteLine($"  activity: {counters.Contacts} contacts, {counters.RoutineSteps} routine steps, {counters.AnimationEvents} animation events, {counters.Particles} particles alive at the end");
        return 0;
    }

    sealed class Counters
    {
        public long Contacts, RoutineSteps, AnimationEvents;
        public int Effects, Animators, Particles;
        public readonly List<ParticleEffect> EffectList = new();
    }

    static World BuildScene(out Counters counters)
    {
        var c = new Counters();
        counters = c;
        var world = new World(seed: 1);
        world.AddSystem(new PhysicsSystem(world));

        var root = world.CreateObject("scene");
        for (int i = 0; i < 1000; i++)
        {
            var o = world.CreateObject("spinner" + i, root.Transform);
            // Ten objects per row, with integer division giving the row: object 237 sits at x 7, z
            // 23.
            o.Transform.LocalPosition = new Vector3(i % 10, 0, i / 10);
            o.AddComponent<Spinner>().Phase = i * 0.01f;
            if (i < 200)
                world.Tweens.MoveLocalY(o.Transform, 1f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutSine);
            if (i < 100)
                o.AddComponent<Ticker>().Counters = c;
        }

        // Three lanes of static boxes, and trigger spheres sliding through them like the hero through monsters.
        for (int i = 0; i < 30; i++)
        {
            var box = world.CreateObject("guai" + i);
            box.Tag = "Monster";
            // The lanes lie at x -1.5, 0 and 1.5; box 7 gets x 0 and z 8.4. The sliders below use
            // the same x formula, which is what puts them in the path of the boxes.
            box.Transform.Position = new Vector3((i % 3 - 1) * 1.5f, 0, i * 1.2f);
            box.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 20; i++)
        {
            var hero = world.CreateObject("slider" + i);
            hero.Transform.Position = new Vector3((i % 3 - 1) * 1.5f, 0, i * 1.8f);
            var sphere = hero.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            hero.AddComponent<Slider>().Counters = c;
        }

        for (int i = 0; i < 10; i++)
        {
            var fx = world.CreateObject("fx" + i).AddComponent<ParticleEffect>();
            fx.EmissionRate = 40f;
            fx.Lifetime = 1f;
            fx.Burst = 5;
            fx.Gravity = 2f;
            fx.Spread = 40f;
            c.EffectList.Add(fx);
            c.Effects++;
        }

        for (int i = 0; i < 20; i++)
        {
            var boss = world.CreateObject("boss" + i);
            var animator = boss.AddComponent<Animator>();
            animator.AddState("run", 0.8f);
            animator.AddState("atk", 0.5f + i * 0.02f);
            // The event names its handler by string, so it has to match HitCounter.OnHit; the
            // compiler will not catch a rename.
            animator.AddEvent("atk", 0.6f, "OnHit");
            animator.Play("atk");
            boss.AddComponent<HitCounter>().Counters = c;
            c.Animators++;
        }
        return world;
    }

    sealed class Spinner : Component, IFrameUpdate
    {
        public float Phase;

        public void OnFrame()
        {
            Phase += World.Clock.DeltaTime;
            var t = Transform;
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(Phase, 0f, 0f);
            var p = t.LocalPosition;
            // Y is written back as read, which preserves the height that a tween gives the first
            // 200 spinners. Z shifts by at most 0.001 per frame.
            t.LocalPosition = new Vector3(p.X, p.Y, p.Z + MathF.Sin(Phase) * 0.001f);
        }
    }

    sealed class Ticker : Component
    {
        public Counters? Counters;

        protected override void OnFirstActive() => StartRoutine(Tick());

        /// <summary>
        /// Each pass adds two steps, one after the timed wait and one after the frame wait.
        /// Counters is first read after the first wait, by which time BuildScene has assigned it.
        /// </summary>
        IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Counters!.RoutineSteps++;
                yield return Wait.Frame;
                Counters.RoutineSteps++;
            }
        }
    }

    sealed class Slider : Component, IFixedStep, ITriggerHandler
    {
        public Counters? Counters;

        public void OnFixedStep()
        {
            var p = Transform.Position;
            p.Z -= 8.15f * World.Clock.FixedDeltaTime;
            // Adding 44 instead of assigning a fixed start keeps the overshoot, and with it the
            // spacing between sliders. A slider at -8.1 reappears at 35.9, just past the last box
            // at 34.8, and a full lap takes about 5.4 s.
            if (p.Z < -8f) p.Z += 44f;
            Transform.Position = p;
        }

        public void OnTriggerBegin(Collider other) => Counters!.Contacts++;
    }

    sealed class HitCounter : Component
    {
        public Counters? Counters;

        /// <summary>
        /// Asks for the atk state again from within its own event, so that the boss keeps attacking
        /// and the event can recur.
        /// </summary>
        void OnHit()
        {
            Counters!.AnimationEvents++;
            GetComponent<Animator>()!.CrossFade("atk", 0.01f);
        }
    }
}
