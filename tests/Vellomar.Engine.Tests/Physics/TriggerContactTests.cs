/*
 * Checks when the physics system tells two objects that their colliders have begun to overlap.
 * Scene builds a world with a trigger hero at the origin and a monster 10 away, each with a
 * ContactLog that records what it hears. A test arranges the scene, moves the monster into reach
 * and steps the world, then reads the logs. The last test builds its own world, because there the
 * colliders must exist before the system does.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Physics;

public class TriggerContactTests
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// Public because Scene exposes it in public fields, and Scene in turn appears in the
    /// signatures of public tests.
    /// </summary>
    public sealed class ContactLog : Component, ITriggerHandler
    {
        public readonly List<Collider> Seen = new();
        /// <summary>
        /// When set, the handler disables the other collider from inside the callback, while the
        /// system is still reporting contacts.
        /// </summary>
        public bool SwitchOffOther;
        public void OnTriggerBegin(Collider other)
        {
            Seen.Add(other);
            if (SwitchOffOther) other.Enabled = false;
        }
    }

    public sealed class Scene
    {
        public readonly World World = new();
        public readonly SceneObject Hero, Monster;
        public readonly SphereCollider HeroCollider;
        public readonly BoxCollider MonsterCollider;
        public readonly ContactLog HeroLog, MonsterLog;

        public Scene()
        {
            World.AddSystem(new PhysicsSystem(World));
            Hero = World.CreateObject("hero");
            HeroCollider = Hero.AddComponent<SphereCollider>();
            HeroCollider.IsTrigger = true;
            HeroLog = Hero.AddComponent<ContactLog>();

            // Monsters come from templates, as on the track.
            var template = World.CreateTemplate("guai");
            template.Tag = "Monster";
            template.AddComponent<BoxCollider>();
            template.AddComponent<ContactLog>();
            Monster = World.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);
            // Looked up on the instance, since the template's own components are not the ones that
            // take part in the scene.
            MonsterCollider = Monster.RequireComponent<BoxCollider>();
            MonsterLog = Monster.RequireComponent<ContactLog>();
        }

        public void Steps(int frames)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }

        public void MoveMonsterTo(float z) => Monster.Transform.Position = new Vector3(0, 0, z);
    }

    [Fact]
    public void An_overlap_start_is_reported_once_to_both_objects_and_again_after_leaving_and_coming_back()
    {
        var s = new Scene();
        s.Steps(3);
        Assert.Empty(s.HeroLog.Seen);

        s.MoveMonsterTo(0.6f);
        // The overlap lasts ten frames yet gives one entry per side: the start is reported, not
        // the state.
        s.Steps(10);
        Assert.Equal(new Collider[] { s.MonsterCollider }, s.HeroLog.Seen);
        Assert.Equal(new Collider[] { s.HeroCollider }, s.MonsterLog.Seen);

        s.MoveMonsterTo(5f);
        // These frames let the system see the pair apart, so that the return to -0.2 counts as a
        // new start.
        s.Steps(2);
        s.MoveMonsterTo(-0.2f);
        s.Steps(2);
        Assert.Equal(2, s.HeroLog.Seen.Count);
        Assert.Equal(2, s.MonsterLog.Seen.Count);
    }

    /// <summary>
    /// The numbers are the contacts heard by the hero and by the monster. In the row with the
    /// disabled handler the contact still takes place, and just the delivery to that handler is
    /// left out.
    /// </summary>
    public static TheoryData<string, Action<Scene>, int, int> Silenced => new()
    {
        { "monster collider disabled", s => s.MonsterCollider.Enabled = false, 0, 0 },
        { "monster object inactive", s => s.Monster.SetActive(false), 0, 0 },
        { "neither is a trigger", s => s.HeroCollider.IsTrigger = false, 0, 0 },
        { "hero handler disabled: only the monster hears", s => s.HeroLog.Enabled = false, 0, 1 },
        { "trigger on the monster side works too", s => { s.HeroCollider.IsTrigger = false; s.MonsterCollider.IsTrigger = true; }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Silenced))]
    public void Contacts_need_enabled_colliders_on_active_objects_and_a_trigger(string _, Action<Scene> arrange, int heroHears, int monsterHears)
    {
        var s = new Scene();
        // Arranged while the monster is still at z = 10, so no contact can have been reported
        // beforehand.
        arrange(s);
        s.MoveMonsterTo(0.5f);
        s.Steps(5);
        Assert.Equal(heroHears, s.HeroLog.Seen.Count);
        Assert.Equal(monsterHears, s.MonsterLog.Seen.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_and_on_while_overlapping_reports_again(bool bothWithinOneFrame)
    {
        var s = new Scene();
        s.MoveMonsterTo(0.5f);
        s.Steps(2);
        Assert.Single(s.HeroLog.Seen);

        s.MonsterCollider.Enabled = false;
        // In the true case no step runs between off and on, so the system cannot rely on finding
        // the collider disabled during a step; the switching itself must end the contact.
        if (!bothWithinOneFrame) s.Steps(3);
        s.MonsterCollider.Enabled = true;
        s.Steps(3);
        Assert.Equal(2, s.HeroLog.Seen.Count);

        // Deactivating the object must end the contact just as disabling the collider does, which
        // brings the count to 3.
        s.Monster.SetActive(false);
        s.Steps(1);
        s.Monster.SetActive(true);
        s.Steps(3);
        Assert.Equal(3, s.HeroLog.Seen.Count);
    }

    [Fact]
    public void A_collider_switched_off_by_a_handler_counts_once_even_against_two_triggers_in_one_step()
    {
        var s = new Scene();
        s.HeroLog.SwitchOffOther = true;
        var sensor = s.World.CreateObject("sensor");
        sensor.Transform.Position = new Vector3(0, 0, 1.2f); // reaches the monster, not the hero
        var sensorCollider = sensor.AddComponent<SphereCollider>();
        sensorCollider.IsTrigger = true;
        var sensorLog = sensor.AddComponent<ContactLog>();
        sensorLog.SwitchOffOther = true;

        s.MoveMonsterTo(0.3f);
        s.Steps(3);
        // Hero and sensor both overlap the monster in the same step. Whichever hears first
        // switches the monster's collider off, so the second pair must be dropped. The sum leaves
        // open which of them is first.
        Assert.Equal(1, s.HeroLog.Seen.Count + sensorLog.Seen.Count);
        // The monster still hears its one contact, even if the other side's handler has already
        // disabled its collider.
        Assert.Single(s.MonsterLog.Seen);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_still_hears()
    {
        var s = new Scene();
        var errors = new List<string>();
        // Disposed at the end of the test, which ends the subscription.
        using var _ = s.World.Log.SubscribeAnyThread(m => { if (m.IsError) errors.Add(m.Text); });
        // Added after the hero's ContactLog, so the hero has one handler that records and one that
        // throws for the same contact.
        s.Hero.AddComponent(new Thrower());
        s.MoveMonsterTo(0.5f);
        s.Steps(2);
        Assert.Single(s.MonsterLog.Seen);
        Assert.Single(s.HeroLog.Seen);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    sealed class Thrower : Component, ITriggerHandler
    {
        public void OnTriggerBegin(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Colliders_enabled_before_the_system_exists_are_picked_up()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.AddComponent<SphereCollider>().IsTrigger = true;
        var log = a.AddComponent<ContactLog>();
        world.CreateObject("b").AddComponent<SphereCollider>();
        // The first call creates the system and must take in both existing colliders; the second
        // must return the same instance, not another one.
        var physics = PhysicsSystem.Of(world);
        Assert.Same(physics, PhysicsSystem.Of(world));
        Assert.Equal(2, physics.ColliderCount);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Single(log.Seen);
    }
}
