/*
 * Checks how keys, swipes and script lines move the hero between lanes 0, 1 and 2, starting from
 * the middle lane 1. The lane number changes within the frames of a press, while the collider
 * slides to its new X over time, so positions are read only after half a second. Most tests feed
 * input frames through RunBoot, whose Press holds a key for one frame and releases it for the
 * next, so that repeated presses count separately. The last test sends the same moves through a
 * script and reads the lane from its dumps.
 */
using System.Numerics;
using Vellomar.Engine.Services;

namespace Vellomar.Game.Tests.Run;

public class LaneTests
{
    [Fact]
    public void Lane_changes_stop_at_the_edges_and_reach_the_spawn_lanes()
    {
        using var run = new RunBoot();
        run.Press(Key.Left);
        // The first press went from lane 1 to 0, so this one meets the left edge and must change
        // nothing.
        run.Press(Key.Left);
        Assert.Equal(0f, run.Lanes.m_CurrentLane);
        run.Seconds(0.5f);
        Assert.Equal(-1.5f, run.Lanes.characterCollider!.Transform.LocalPosition.X, 3);

        run.Press(Key.Right);
        run.Press(Key.Right);
        // From lane 0 two presses reach lane 2, and this third one meets the right edge.
        run.Press(Key.Right);
        Assert.Equal(2f, run.Lanes.m_CurrentLane);
        run.Seconds(0.5f);
        Assert.Equal(1.5f, run.Lanes.characterCollider!.Transform.LocalPosition.X, 3);

        run.Lanes.ResetInfo();
        Assert.Equal(1f, run.Lanes.m_CurrentLane);
        run.Press(Key.Left);
        Assert.Equal(0f, run.Lanes.m_CurrentLane);
    }

    [Fact]
    public void Lane_changes_are_refused_while_stopped_and_in_the_boss_stage()
    {
        using var run = new RunBoot();
        run.Track.StopMove();
        run.Press(Key.Left);
        Assert.Equal(1f, run.Lanes.m_CurrentLane);

        run.Track.StartMove();
        // The track moves again, so the boss flag alone can be what refuses the next press.
        run.Track.IsBoosBattle = true;
        run.Press(Key.Right);
        Assert.Equal(1f, run.Lanes.m_CurrentLane);
    }

    [Fact]
    public void Both_arrows_in_one_frame_move_left()
    {
        using var run = new RunBoot();
        var held = new KeySet();
        held.Add(Key.Left);
        held.Add(Key.Right);
        run.Step(new InputFrame { HeldKeys = held });
        Assert.Equal(0f, run.Lanes.m_CurrentLane);
    }

    [Theory]
    [InlineData(7.5f, 1f)]       // exactly 1 % of the 750-pixel width: nothing
    [InlineData(7.6f, 2f)]       // a little more: right
    [InlineData(-7.6f, 0f)]      // and left
    public void A_swipe_acts_only_beyond_one_percent_of_the_width(float dx, float lane)
    {
        using var run = new RunBoot();
        var start = new Vector2(375f, 700f);
        run.Step(RunBoot.Finger(TouchPhase.Began, start));
        run.Step(RunBoot.Finger(TouchPhase.Moved, start + new Vector2(dx, 0f)));
        // Resting at the same point adds no distance, so a swipe of 7.5 pixels stays within the
        // limit however long it is held.
        run.Step(RunBoot.Finger(TouchPhase.Moved, start + new Vector2(dx, 0f)));
        Assert.Equal(lane, run.Lanes.m_CurrentLane);
    }

    [Fact]
    public void One_touch_changes_the_lane_once_and_not_in_the_frame_it_began()
    {
        using var run = new RunBoot();
        var start = new Vector2(375f, 700f);
        run.Step(RunBoot.Finger(TouchPhase.Began, start));
        Assert.Equal(1f, run.Lanes.m_CurrentLane);
        for (int i = 1; i <= 5; i++) run.Step(RunBoot.Finger(TouchPhase.Moved, start + new Vector2(40f * i, 0f)));
        Assert.Equal(2f, run.Lanes.m_CurrentLane);

        // Two fingers are ignored.
        var two = new InputFrame { Touches = new[] { new Touch(0, TouchPhase.Began, start, default), new Touch(1, TouchPhase.Began, start, default) }, ScreenWidth = 750 };
        run.Step(two);
        // The first finger travels 200 pixels left, far beyond the 7.5 a single touch needs, so
        // the unchanged lane is due to the second finger.
        run.Step(two with { Touches = new[] { new Touch(0, TouchPhase.Moved, start - new Vector2(200f, 0f), default), new Touch(1, TouchPhase.Moved, start, default) } });
        Assert.Equal(2f, run.Lanes.m_CurrentLane);
    }

    [Theory]
    [InlineData("Left", "Right")]
    [InlineData("A", "D")]
    public void Script_keys_change_lanes_as_the_window_keys_do(string left, string right)
    {
        using var dir = new Support.TempDir();
        // The waits get past the loading screen and into the run. One left press gives lane 0 in
        // the first dump, and two right presses give lane 2 in the second.
        var run = Support.ScriptRun.Of($"wait 3.5\nclick btn_start\nwait 1\nkey {left}\ndump\nkey {right}\nkey {right}\ndump\n", dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal(0, run.Dumps[0].GetProperty("hero").GetProperty("lane").GetSingle());
        Assert.Equal(2, run.Dumps[1].GetProperty("hero").GetProperty("lane").GetSingle());
    }
}
