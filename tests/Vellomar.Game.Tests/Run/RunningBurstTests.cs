using Vellomar.Engine;

namespace Vellomar.Game.Tests.Run;

public class RunningBurstTests
{
    static int Shots(RunBoot run)
    {
        int n = 0;
        foreach (var e in run.Journal.Events)
            if (e.Contains("player_shoot", StringComparison.Ordinal)) n++;
        return n;
    }

    // Keeps the run on the track: no box stops it and the boss stage never comes.
    static void Run(RunBoot run, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.25f)
        {
            run.Track.havexiangzi = true;
            run.Track.stageWayNum = 2;
            foreach (var box in run.World.FindAllWithTag("buff")) run.World.Destroy(box);
            run.Seconds(0.25f);
        }
    }

    [Fact]
    public void Restarting_the_track_mid_burst_does_not_make_the_hero_fire_faster()
    {
        using var run = new RunBoot();
        Run(run, 0.5f);
        int start = Shots(run);
        Run(run, 4f);
        int before = Shots(run) - start;
        Assert.True(before > 4, $"only {before} running shots in 4 s");

        // Each restart lands inside a burst (a burst lasts 0.6 s and the next starts as soon as the hero is free).
        for (int i = 0; i < 20; i++)
        {
            run.Track.StartMove();
            Run(run, 0.25f);
        }
        start = Shots(run);
        Run(run, 4f);
        int after = Shots(run) - start;
        Assert.True(run.Track.m_IsMoving);
        Assert.True(after <= before + before / 4 + 2, $"{before} shots in 4 s before the restarts, {after} after");
    }
}
