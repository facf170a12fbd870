/*
 * Places monsters and treasure boxes on or beside the hero in a booted run, steps time, and checks
 * health, experience, lanes, panels and the journal of events. Every test owns a RunBoot and
 * disposes it at its end. A contact is noticed only while frames are stepped, hence TwoFrames
 * after a drop. Level and experience live in the static GameData, so tests read them before the
 * action and compare afterwards.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game.Tests.Run;

public class ContactTests
{
    [Theory]
    [InlineData(0f, true)]   // the hero's defence, 2 × Level + 6 less one: hurt
    [InlineData(1f, false)]  // exactly 2 × Level + 6: not hurt
    public void A_ram_hurts_only_below_twice_the_level_plus_six(float extra, bool hurt)
    {
        using var run = new RunBoot();
        // At level 1 the mark is 8: a defence of 7 costs one health point and a defence of 8 none.
        float mark = 2 * GameData.saveData.Level + 6;
        run.Hero.def = mark - 1f + extra;
        float hp = run.Hud.playercurr_hp;
        int level = GameData.saveData.Level, exp = GameData.saveData.CurrempValue;

        var monster = run.DropOnHero(run.World.LoadTemplate("Prefabs/guai_1"));
        run.TwoFrames();

        Assert.Equal(hurt ? hp - 1 : hp, run.Hud.playercurr_hp);
        Assert.Equal(hurt ? "zhuangji_2(Clone)" : "zhuangji(Clone)", ActiveRamEffect(run));
        Assert.True(monster.GetComponent<Monster>()!.IsDie);
        Assert.False(monster.GetComponent<Collider>()!.Enabled);
        // The kill either adds the monster's experience to the bar or fills it. After a level-up
        // the bar no longer equals the old value plus Exp, so the higher level is accepted
        // instead.
        Assert.True(GameData.saveData.Level > level || GameData.saveData.CurrempValue == exp + MapInfo.currInfo!.littleMonster[0].Exp);
        Assert.Contains(run.Journal.Events, e => e == "{\"contact\":\"Monster\"}");
        Assert.Contains(run.Journal.Events, e => e.StartsWith("{\"vibrate\""));

        // Thrown off and gone 1.5 s later; the effect of its kind is switched off after 0.3 s.
        run.Seconds(0.35f);
        Assert.Null(ActiveRamEffect(run));
        // 0.35 + 1.2 = 1.55 s, just past the 1.5 s after which the monster is removed.
        run.Seconds(1.2f);
        Assert.True(monster.IsDestroyed);
    }

    /// <summary>
    /// Looks through the children of the hero's collider for an active one whose name begins with
    /// zhuangji, which fits both kinds of effect; null means that none is showing.
    /// </summary>
    static string? ActiveRamEffect(RunBoot run)
    {
        var slot = run.Lanes.characterCollider!.Transform;
        for (int i = 0; i < slot.ChildCount; i++)
        {
            var o = slot.GetChild(i).Owner;
            if (o.Name.StartsWith("zhuangji") && o.ActiveSelf) return o.Name;
        }
        return null;
    }

    [Theory]
    [InlineData(0)] // left lane
    [InlineData(1)] // middle lane
    [InlineData(2)] // right lane
    public void The_sensor_kills_in_the_hero_s_lane_only(int heroLane)
    {
        using var run = new RunBoot();
        while (run.Lanes.m_CurrentLane > heroLane) run.Press(Key.Left);
        while (run.Lanes.m_CurrentLane < heroLane) run.Press(Key.Right);
        // Lets the hero finish changing lanes, as the sensor's position is read next and the
        // monsters are placed around it.
        run.Seconds(0.5f);
        var sensor = run.World.FindComponent<GoldCheck>()!;
        var at = sensor.Transform.WorldPosition;
        var ground = run.Lanes.characterCollider!.Transform.WorldPosition.Y;
        var monsters = new Monster[3];
        for (int lane = 0; lane < 3; lane++)
        {
            // Shifts each monster by whole lanes from the hero's: with the hero in lane 0 the
            // offsets are 0, 1 and 2 lane widths.
            float x = at.X + (lane - heroLane) * RunSceneBuilder.LaneOffset;
            monsters[lane] = run.World.Instantiate(run.World.LoadTemplate("Prefabs/guai_2"), new Vector3(x, ground, at.Z), Quaternion.Identity)
                .GetComponent<Monster>()!;
        }

        // Called directly with no frame stepped since the monsters were placed, so a death here
        // comes from the sensor and not from a ram.
        sensor.FoundPlayer();

        for (int lane = 0; lane < 3; lane++) Assert.Equal(lane == heroLane, monsters[lane].IsDie);
    }

    [Fact]
    public void A_second_Die_does_nothing()
    {
        using var run = new RunBoot();
        var monster = run.DropOnHero(run.World.LoadTemplate("Prefabs/guai_3")).GetComponent<Monster>()!;
        monster.Die(false);
        // Read after the first death, so its reward is already counted and a second one would
        // show.
        int exp = GameData.saveData.CurrempValue, level = GameData.saveData.Level;
        monster.Die(true);
        Assert.Equal(exp, GameData.saveData.CurrempValue);
        Assert.Equal(level, GameData.saveData.Level);
        // Its collider went off with the first death, so the hero meets nothing.
        run.TwoFrames();
        Assert.DoesNotContain(run.Journal.Events, e => e == "{\"contact\":\"Monster\"}");
    }

    [Fact]
    public void A_box_stops_the_run_opens_the_panel_after_1_2_seconds_and_closing_it_restarts_the_track()
    {
        using var run = new RunBoot();
        var box = run.DropOnHero(run.Track.m_Segments[^1].AllTreasureBox[1]);
        var panel = run.World.FindPath("Canvas")!.Transform.Find("box")!.Owner;
        run.TwoFrames();
        Assert.False(run.Track.m_IsMoving);
        Assert.Equal("open", box.GetComponent<Animator>()!.CurrentState);
        Assert.Contains(run.Journal.Events, e => e == "{\"contact\":\"buff\"}");

        // The waits close in on two delays: baoxiang appears between 0.75 and 0.85 s, and the
        // panel opens between 1.15 and 1.25 s.
        run.Seconds(0.75f);
        Assert.False(box.Find("baoxiang")!.ActiveSelf);
        run.Seconds(0.1f);
        Assert.True(box.Find("baoxiang")!.ActiveSelf);
        run.Seconds(0.3f);
        Assert.False(panel.ActiveSelf);
        run.Seconds(0.1f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, UIBox.OpenType);

        // Swipes and keys while the box is open change nothing; the track waits for the panel.
        run.Press(Vellomar.Engine.Services.Key.Left);
        run.Seconds(3f);
        Assert.False(run.Track.m_IsMoving);
        // Lane 1 is the middle one, where the hero was before the key press.
        Assert.Equal(1f, run.Lanes.m_CurrentLane);

        panel.Find("info_openbox/CurrSelect/close")!.GetComponent<Vellomar.Engine.UI.UIButton>()!.Click();
        Assert.False(panel.ActiveSelf);
        Assert.True(run.Track.m_IsMoving);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(2f, 1f, false)]
    public void RefreshHp_at_zero_ends_the_run_on_the_track(float before, float after, bool ends)
    {
        using var run = new RunBoot();
        run.Hud.playercurr_hp = before;
        // Empties the journal so that only events raised by refreshHp are searched for the result
        // panel.
        run.Journal.TakeAll();
        // The argument is a change, not a new value: 1 - 1 reaches 0 and ends the run, 2 - 1
        // leaves 1 and the track keeps moving.
        run.Hud.refreshHp(-1);

        Assert.Equal(after, run.Hud.playercurr_hp);
        Assert.Equal(ends ? 1 : 0, Global.status);
        Assert.Equal(!ends, run.Track.m_IsMoving);
        Assert.Equal(ends, run.Journal.Events.Any(e => e.Contains("\"show\"") && e.Contains("result")));
        var text = run.Hud.Object.Find("battelRoot/playerroot/playerhp/Text")!.GetComponent<Vellomar.Engine.UI.UIText>()!;
        Assert.Equal(UiGameRun.Num(after) + "/" + UiGameRun.Num(run.Hud.playermax_hp), text.Text);
    }
}
