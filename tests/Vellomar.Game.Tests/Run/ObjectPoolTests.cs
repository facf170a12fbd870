/*
 * Checks the object pool, which keeps a queue of inactive copies for each object name, in a bare
 * World without the game. Scene builds the pool with its recovery parent and an original to copy.
 * A hand-back completes in a later frame than the PutObject call, so the tests advance the world
 * by hand and look at the queue between steps.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Game.Tests.Run;

public class ObjectPoolTests
{
    /// <summary>
    /// Calls PutObject from within a frame update and then drops its target, so the object is
    /// handed back once only.
    /// </summary>
    sealed class HandBack : Component, IFrameUpdate
    {
        public ObjectPool? Pool;
        public SceneObject? Target;

        public void OnFrame()
        {
            if (Target == null) return;
            Pool!.PutObject(Target, 0f);
            Target = null;
        }
    }

    /// <summary>
    /// The original gets a child so that a test can see whole hierarchies being copied. It is a
    /// template only and does not enter the queue itself.
    /// </summary>
    static (World World, ObjectPool Pool, SceneObject Original) Scene()
    {
        var world = new World();
        var host = world.CreateObject("ObjectPool");
        var recovery = world.CreateObject("recovery", host.Transform);
        var pool = (ObjectPool)host.AddComponent(new ObjectPool { recovery = recovery.Transform });
        var original = world.CreateObject("piece");
        world.CreateObject("child", original.Transform);
        return (world, pool, original);
    }

    [Fact]
    public void First_use_makes_ten_copies_and_hands_out_one_still_under_recovery()
    {
        var (world, pool, original) = Scene();
        var got = pool.GetObject(original, new Vector3(0f, 0f, 27f), Quaternion.Identity);

        Assert.NotSame(original, got);
        Assert.Equal("piece", got.Name);
        Assert.True(got.ActiveSelf);
        Assert.Equal(27f, got.Transform.WorldPosition.Z);
        Assert.Same(pool.recovery, got.Transform.Parent);
        Assert.NotNull(got.Find("child"));
        // The queue is found by the object's name. Ten copies were made and one is out, which
        // leaves nine.
        var idle = pool.pool["piece"];
        Assert.Equal(9, idle.Count);
        Assert.All(idle, o => Assert.False(o.ActiveSelf));
        Assert.Equal(10, pool.recovery.ChildCount);
    }

    [Fact]
    public void A_delay_zero_hand_back_waits_a_frame_and_one_beyond_the_limit_destroys()
    {
        var (world, pool, original) = Scene();
        var got = pool.GetObject(original, Vector3.Zero, Quaternion.Identity);
        var at = new Vector3(1f, 2f, 3f);
        // A position away from the origin shows that the hand-back does not move the object.
        got.Transform.WorldPosition = at;
        // Handed back during a frame, as the track does: it stays active and in place until the next one.
        world.CreateObject("hander").AddComponent(new HandBack { Pool = pool, Target = got });
        world.Step(1f / 60f);
        Assert.True(got.ActiveSelf);
        Assert.Equal(9, pool.pool["piece"].Count);
        // The second step completes the hand-back: the object is switched off and the queue goes
        // from 9 to 10.
        world.Step(1f / 60f);
        Assert.False(got.ActiveSelf);
        Assert.Equal(10, pool.pool["piece"].Count);
        Assert.Equal(at, got.Transform.WorldPosition);

        // The queue holds maxCount now: the next hand-back is destroyed instead.
        var extra = world.Instantiate(original);
        // The name decides which queue an object returns to, so the copy must be called piece to
        // meet the full one.
        extra.Name = "piece";
        pool.PutObject(extra, 0f);
        world.Step(1f / 60f);
        Assert.True(extra.IsDestroyed);
        Assert.Equal(10, pool.pool["piece"].Count);
    }

    [Fact]
    public void MaxCount_clamps_to_zero_and_DeleteObj_keeps_an_empty_queue()
    {
        var (world, pool, original) = Scene();
        pool.MaxCount = -5;
        Assert.Equal(0, pool.MaxCount);
        var got = pool.GetObject(original, Vector3.Zero, Quaternion.Identity);
        // With a limit of 0 even the nine waiting copies are too many, so the returned object is
        // destroyed.
        pool.PutObject(got, 0f);
        world.Step(1f / 60f);
        Assert.True(got.IsDestroyed);

        // An unknown name must not leave a new queue behind, whereas a known one keeps its queue,
        // emptied.
        pool.DeleteObj("nothing");
        Assert.False(pool.pool.ContainsKey("nothing"));
        pool.DeleteObj("piece");
        world.Step(1f / 60f);
        Assert.Empty(pool.pool["piece"]);
        Assert.Equal(0, pool.recovery.ChildCount);
        // The limit is still 0, yet the empty queue is filled with ten copies again: MaxCount
        // governs hand-backs, not filling.
        pool.GetObject(original, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(9, pool.pool["piece"].Count);
    }

    [Fact]
    public void The_demo_component_asks_the_pool_for_itself_once_past_minus_ten()
    {
        var (world, pool, _) = Scene();
        var mover = world.CreateObject("mover");
        // Starts just short of minus ten, so two frames are enough for the component to pass the
        // mark.
        mover.Transform.WorldPosition = new Vector3(0f, 0f, -9.99f);
        mover.AddComponent<test>();
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.True(mover.IsDestroyed);
        Assert.Equal(9, pool.pool["mover"].Count);
    }
}
