/*
 * Plays the timed UI effects by stepping a world in fixed slices of 0.02 s and checks their
 * progress at chosen moments. An effect is added to a UIRect, given its times and started with
 * Play; it then advances only as the world is stepped.
 */
using System.Numerics;
using Vellomar.Engine.UI;

namespace Vellomar.Engine.Tests.UI;

public class EffectTests
{
    static void Run(World w, float seconds)
    {
        // Rounding before the cast keeps a product just below a whole number from losing a step;
        // 0.24 s gives 12 steps.
        for (int i = 0; i < (int)MathF.Round(seconds * 50f); i++) w.Step(0.02f);
    }

    [Fact]
    public void A_dissolve_played_again_restarts_from_the_beginning_and_reset_shows_the_graphic_whole()
    {
        var world = new World();
        var d = UIRect.Create(world, "tips").Object.AddComponent<UIDissolve>();
        d.Duration = 1f;

        d.Play();
        Run(world, 0.6f);
        Assert.Equal(0.6f, d.EffectFactor, 3);

        d.Play();
        Assert.Equal(0f, d.EffectFactor);
        Run(world, 0.5f);
        Assert.Equal(0.5f, d.EffectFactor, 3);
        Run(world, 1f);
        Assert.Equal((1f, false), (d.EffectFactor, d.IsPlaying));

        d.Reset();
        Assert.Equal(0f, d.EffectFactor);
    }

    [Fact]
    public void A_shiny_sweep_runs_across_waits_and_runs_again_until_stopped()
    {
        var world = new World();
        var s = UIRect.Create(world, "tab").Object.AddComponent<UIShiny>();
        s.Duration = 0.5f;
        s.LoopDelay = 0.5f;

        s.Play();
        Run(world, 0.24f);
        Assert.Equal(0.48f, s.Location, 3);
        Run(world, 0.5f);
        // At 0.74 s the sweep of 0.5 s is over and the delay is running, so the location rests at
        // 1.
        Assert.Equal(1f, s.Location);
        Run(world, 0.5f); // 0.5 s of waiting, then 0.24 s into the next sweep
        Assert.Equal(0.48f, s.Location, 3);
        s.Stop();
        Run(world, 0.2f);
        Assert.Equal((0f, false), (s.Location, s.IsPlaying));
    }

    [Fact]
    public void A_scale_pop_passes_its_peak_and_ends_on_its_end_scale()
    {
        var world = new World();
        var pop = UIRect.Create(world, "StartSelect").Object.AddComponent<ScalePop>();
        pop.Duration = 0.3f;
        pop.PeakScale = 1.2f;
        pop.EndScale = 0f;
        float max = 0f;

        pop.Play();
        for (int i = 0; i < 20; i++) { world.Step(0.02f); max = MathF.Max(max, pop.Transform.LocalScale.X); }

        // The scale is sampled once per step, so the exact peak of 1.2 may fall between two
        // samples.
        Assert.InRange(max, 1.15f, 1.2f);
        Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
        Assert.False(pop.IsPlaying);
    }
}
