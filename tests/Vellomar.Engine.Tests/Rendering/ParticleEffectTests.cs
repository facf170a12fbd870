/*
 * Checks the life of a particle effect: emission, ageing, stopping, hiding, capacity and memory
 * use. MakeBurst sets up a one-shot effect of 12 particles, while the other tests use steady
 * emitters. Run advances the world in frames of 1/60 second, so the expected counts follow from
 * rate, lifetime and frames run.
 */
using System.Numerics;
using Vellomar.Engine;

namespace Vellomar.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    const float Frame = 1 / 60f;

    static ParticleEffect MakeBurst(World world, bool active = true)
    {
        var o = world.CreateObject("zhuangji");
        o.Transform.Position = new Vector3(1, 2, 3);
        // Deactivated before the component is added, so the effect is first enabled when the test
        // shows the object, with its settings already in place.
        if (!active) o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.5f;
        fx.EmissionRate = 0f;
        fx.Burst = 12;
        fx.Lifetime = 0.4f;
        fx.StartSpeed = 3f;
        fx.Gravity = 9.8f;
        fx.StartSize = 0.4f;
        fx.EndSize = 0f;
        return fx;
    }

    static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Frame);
    }

    [Fact]
    public void A_world_that_draws_nothing_moves_no_particles()
    {
        var world = new World { DrawsNothing = true };
        var fx = MakeBurst(world);
        Run(world, 5);
        Assert.Equal(0, fx.ParticleCount);
        world.DrawsNothing = false;
        // Played afresh after drawing is switched back on, so a single step must give the full
        // burst of 12.
        fx.Play();
        Run(world, 1);
        Assert.Equal(12, fx.ParticleCount);
    }

    [Fact]
    public void Showing_and_playing_in_one_frame_bursts_once_and_the_particles_fly_fade_and_die()
    {
        var world = new World();
        var fx = MakeBurst(world, active: false);
        fx.Object.SetActive(true); // plays on enable...
        fx.Play();                 // ...and the game plays it again right after
        Run(world, 1);
        // A second burst from the second Play would give 24.
        Assert.Equal(12, fx.ParticleCount);

        // After 12 frames the particles are about 0.2 s old, half their lifetime of 0.4 s. Size
        // has gone from 0.4 to about 0.2 and alpha to about 0.5, inside the ranges below.
        Run(world, 11);
        foreach (var p in fx.Particles)
        {
            Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) > 0.1f);
            Assert.InRange(p.Size, 0.15f, 0.3f);
            Assert.InRange(p.Color.A, 0.3f, 0.8f);
        }

        // 32 frames are about 0.53 s, past both the lifetime of 0.4 s and the duration of 0.5 s,
        // so the effect has ended by itself.
        Run(world, 20);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);

        fx.Play();
        Run(world, 1);
        Assert.Equal(12, fx.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_keeps_or_clears_the_particles_and_hiding_clears_them()
    {
        var world = new World();
        var dust = world.CreateObject("ren_hui").AddComponent<ParticleEffect>();
        dust.EmissionRate = 60f;
        dust.Lifetime = 0.5f;
        Run(world, 30);
        Assert.True(dust.IsPlaying);
        int live = dust.ParticleCount;
        // 60 a second for half a second is about 30; the range allows for how births and deaths
        // fall on frames.
        Assert.InRange(live, 25, 35);

        dust.Stop();
        Run(world, 1);
        Assert.InRange(dust.ParticleCount, 1, live);
        Assert.True(dust.IsAlive);
        // 40 frames are about 0.67 s, longer than the lifetime, so particles left over from before
        // the stop have died.
        Run(world, 40);
        Assert.False(dust.IsAlive);

        dust.Play();
        Run(world, 10);
        dust.Stop(clearParticles: true);
        Assert.Equal(0, dust.ParticleCount);

        dust.Play();
        Run(world, 10);
        // Hiding clears at once: the count is read with no step in between.
        dust.Object.SetActive(false);
        Assert.Equal(0, dust.ParticleCount);
        dust.Object.SetActive(true); // plays on enable again
        Run(world, 10);
        Assert.True(dust.ParticleCount > 0);
    }

    [Fact]
    public void Particles_stay_within_capacity_and_a_running_effect_allocates_nothing()
    {
        var world = new World();
        var fx = world.CreateObject("fire").AddComponent<ParticleEffect>();
        fx.EmissionRate = 1000f;
        fx.Lifetime = 2f;
        fx.MaxParticles = 50;
        fx.ShapeRadius = 0.5f;
        fx.Spread = 180f;
        // The rate asks for 1000 particles in this second, and none dies before 2 s, so the limit
        // of 50 is what holds the count.
        Run(world, 60);
        Assert.Equal(50, fx.ParticleCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 frames are about 3.3 s, longer than the lifetime, so deaths and new births fall
        // inside the measurement. Simulate is called directly to leave the rest of a world step
        // out of it.
        for (int i = 0; i < 200; i++) fx.Simulate(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
