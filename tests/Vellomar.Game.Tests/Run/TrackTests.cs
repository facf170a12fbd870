/*
 * Checks how the track slides, recycles its pieces, loads them with monsters and boxes and enters
 * the boss stage. Two members differ only in the case of their first letter: stageWayNum is the
 * running counter and StageWayNum the mark at which the boss stage begins. Recycles are counted
 * from their journal entries, and BossStartsOnRecycle steps the game while watching both that
 * count and the boss flag. Tests of a single piece boot without starting a run and call the
 * segment directly.
 */
using Vellomar.Engine;

namespace Vellomar.Game.Tests.Run;

public class TrackTests
{
    /// <summary>Steps until the boss stage begins or <paramref name="recycles"/> recycles have passed; the recycle it began on, or 0.</summary>
    static int BossStartsOnRecycle(RunBoot run, int recycles)
    {
        // Entries already in the journal are subtracted, so the result counts from this call and
        // not from the start of the run.
        int before = run.JournalCount("recycle");
        for (int frame = 0; run.JournalCount("recycle") - before < recycles; frame++)
        {
            // Gives up after 3600 frames, one minute of game time, so a stalled track fails the
            // test and does not hang it.
            Assert.True(frame < 60 * 60, "the track stopped recycling");
            run.Step();
            // Checked right after the step, before the loop condition, so a boss stage that begins
            // on the last allowed recycle is still reported.
            if (run.Track.IsBoosBattle) return run.JournalCount("recycle") - before;
        }
        return 0;
    }

    [Fact]
    public void The_hero_runs_to_a_looping_step_sound_that_stops_with_the_track()
    {
        using var run = new RunBoot();
        run.Step();
        // The latest start is taken because its source id is needed below to recognise the
        // matching stop.
        var play = run.Boot.Audio.Events.LastOrDefault(e => e.Kind == Vellomar.Engine.Services.AudioEventKind.Play && e.Clip?.Name == "run");
        Assert.True(play.Loop, "no running loop is playing");
        Assert.True(play.Clip!.LengthSeconds > 0.3f);

        run.Track.StopMove();
        run.TwoFrames();
        Assert.Contains(run.Boot.Audio.Events, e => e.Kind == Vellomar.Engine.Services.AudioEventKind.Stop && e.SourceId == play.SourceId);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(0)] // the mark 2 is passed at the first rise: never a boss stage
    public void Boss_stage_begins_on_exactly_the_levels_recycle(int stageWayNum)
    {
        using var run = new RunBoot();
        // The counter starts at 2, hence the offset. For 3 the mark is 5, and the counter passes 3
        // and 4 and meets it on the third recycle.
        run.Track.StageWayNum = stageWayNum + 2;
        Assert.Equal(stageWayNum, BossStartsOnRecycle(run, 12));
    }

    [Fact]
    public void Shipped_level_one_starts_its_boss_stage_on_its_own_count_and_EndBattle_resets_the_stage()
    {
        using var run = new RunBoot();
        int n = MapInfo.currInfo!.StageWayNum;
        Assert.Equal(n + 2, run.Track.StageWayNum);
        // Three recycles beyond the expected one are allowed, so a late start shows up as a wrong
        // number and not as 0.
        Assert.Equal(n, BossStartsOnRecycle(run, n + 3));
        Assert.Contains(run.Journal.Events, e => e.Contains("开始boss战"));

        run.Track.EndBattle();
        Assert.False(run.Track.IsBoosBattle);
        Assert.False(run.Track.havexiangzi);
        Assert.Equal(2, run.Track.stageWayNum);
    }

    [Fact]
    public void A_piece_recycled_in_the_boss_stage_arrives_empty()
    {
        using var run = new RunBoot();
        // The mark 3 is one above the counter's start, so the first recycle already begins the
        // boss stage.
        run.Track.StageWayNum = 3;
        BossStartsOnRecycle(run, 3);
        Assert.True(run.Track.IsBoosBattle);
        // New pieces are added at the end of the list. Once the count has grown, the last entry is
        // one that arrived during the boss stage.
        int segments = run.Track.m_Segments.Count;
        while (run.Track.m_Segments.Count == segments) run.Step();

        var arrived = run.Track.m_Segments[^1];
        RunDump.CountCargo(arrived, out int monsters, out bool box);
        Assert.Equal(0, monsters);
        Assert.False(box);
        Assert.Empty(arrived.AllposList);
        // The track keeps sliding in the boss stage; the counter goes on past the mark.
        Assert.True(run.Track.m_IsMoving);
        Assert.True(run.Track.stageWayNum > run.Track.StageWayNum);
    }

    [Fact]
    public void At_most_one_box_per_stage_whatever_the_draws()
    {
        using var run = new RunBoot(start: false);
        var track = run.Track;
        var piece = run.World.Instantiate(MapInfo.paodao!);
        var segment = piece.GetComponent<TrackSegment>()!;
        int stagesWithABox = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            run.World.Random.Reseed(seed);
            // Begins a new stage, which allows a box again. Without it one box would block those
            // of all later seeds.
            track.InitInfo();
            int boxes = 0;
            for (int p = 0; p < 12; p++)
            {
                segment.CreateObject();
                RunDump.CountCargo(segment, out int monsters, out bool box);
                Assert.InRange(monsters, 1, 3);
                // A piece has nine places, and each monster or box uses one up. Three monsters and
                // a box leave 9 - 3 - 1 = 5.
                Assert.Equal(9 - monsters - (box ? 1 : 0), segment.AllposList.Count);
                if (box) boxes++;
                // Clears the piece so that the next round fills it from nine free places again.
                segment.End();
            }
            Assert.True(boxes <= 1, "seed " + seed + " placed " + boxes + " boxes in one stage");
            // The count is 0 or 1 here, so the sum is the number of stages that had a box.
            stagesWithABox += boxes;
        }
        // The 1-in-4 draw over twelve pieces nearly always finds its box.
        Assert.True(stagesWithABox > 250);
    }

    [Fact]
    public void Pieces_stay_put_while_the_track_is_stopped_and_slide_at_its_speed_when_it_moves()
    {
        using var run = new RunBoot();
        // The last piece is the newest, with the most track still to travel. A recycle during the
        // measurement would make its Z jump.
        var piece = run.Track.m_Segments[^1].Transform;
        run.Track.StopMove();
        float z = piece.WorldPosition.Z;
        run.Seconds(0.5f);
        Assert.Equal(z, piece.WorldPosition.Z);

        run.Track.StartMove();
        // At 8.15 units a second one 0.02 s step covers 0.163, which the margin of 0.17 just
        // allows.
        run.Seconds(1f);
        // One fixed step more or less, as the frames and the 0.02 s steps fall.
        Assert.InRange(z - piece.WorldPosition.Z, 8.15f - 0.17f, 8.15f + 0.17f);
    }

    [Fact]
    public void Recycled_pieces_go_to_the_fixed_end_position()
    {
        using var run = new RunBoot();
        // Empties the journal so that only recycles from the next five seconds are counted. These
        // cover about 40 units, or four pieces of length 9.
        run.Journal.TakeAll();
        run.Seconds(5f);
        var recycles = run.Journal.TakeAll().Where(e => e.StartsWith("{\"recycle\"")).ToList();
        Assert.True(recycles.Count >= 4);
        Assert.All(recycles, e => Assert.Equal("{\"recycle\":27}", e));
    }

    [Fact]
    public void GetPointAt_clamps_and_interpolates_the_way_points()
    {
        using var run = new RunBoot(start: false);
        var piece = run.World.Instantiate(MapInfo.paodao!, new System.Numerics.Vector3(0f, 0f, 10f), System.Numerics.Quaternion.Identity);
        var segment = piece.GetComponent<TrackSegment>()!;
        Assert.Equal(MapInfo.PieceLength, segment.worldLength, 3);
        // The piece is centred on Z 10 and 9 long, so it spans 5.5 to 14.5. The fraction -1 is
        // clamped to the near end and 7 to the far one.
        Assert.Equal(5.5f, segment.GetPointAt(-1f).Position.Z, 3);
        Assert.Equal(10f, segment.GetPointAt(0.5f).Position.Z, 3);
        Assert.Equal(14.5f, segment.GetPointAt(7f).Position.Z, 3);
        // This variant takes a distance and not a fraction: 6.75 units from the near end is 5.5 +
        // 6.75 = 12.25.
        Assert.Equal(12.25f, segment.GetPointAtInWorldUnit(6.75f).Position.Z, 3);
    }
}
