/*
 * Plays battles frame by frame in a BattleScene and checks turn order, deaths, wins, losses and
 * clean-up. The usual order is SetHero, then InitData on the hero, then Level to line up the
 * bosses, then start_battle; Run and RunUntil move the time on. Results are read from the
 * controller, from the recorded events and panels, and from statics such as Global.status and
 * GameData.CurrempValue. Since those are static, gains are compared with a value taken earlier in
 * the test, and the class runs in the GameStatics collection.
 */
using System.Numerics;
using Vellomar.Engine;
using Vellomar.Game;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

[Collection(GameStatics.Name)]
public sealed class BattleFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so no test inherits the scene of another.
    /// </summary>
    BattleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Asks the controller anew at each use, and so follows a change of target. It throws while
    /// there is no target.
    /// </summary>
    Animator BossAnimator => _scene.Controller.currTarget!.Object.RequireComponent<Animator>();

    [Fact]
    public void At_equal_speed_the_boss_opens_and_the_hero_shoots_1_2_s_later()
    {
        BattleScene.SetHero(atk: 12, def: 30, hp: 500, speed: 5);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(2, 5));
        _scene.Controller.start_battle();
        // The checks enclose the moment: the boss has opened by 2.1 s, the hero still stands idle
        // at 3.1 s and shoots at 3.3 s.
        _scene.Run(2.1f);
        Assert.Equal("atk", BossAnimator.CurrentState);
        Assert.Equal("idle", _scene.HeroAnimator.CurrentState);
        _scene.Run(1.0f);
        Assert.Equal("idle", _scene.HeroAnimator.CurrentState);
        _scene.Run(0.2f);
        Assert.Equal("attack_run", _scene.HeroAnimator.CurrentState);
    }

    [Fact]
    public void A_faster_hero_opens_and_the_boss_attack_animation_starts_1_2_s_later()
    {
        BattleScene.SetHero(atk: 12, def: 30, hp: 500, speed: 5);
        // The set-up is otherwise that of the test above, so this entry alone turns the order
        // round.
        UIBox.AllSkillInfo.Add(new SkillInfo(JNType.MJ_SKILL, 0.5f, null));
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(2, 5));
        _scene.Controller.start_battle();
        _scene.Run(2.1f);
        Assert.Equal("attack_run", _scene.HeroAnimator.CurrentState);
        // The boss's "run" state stands for waiting here; the hero waits in "idle".
        Assert.Equal("run", BossAnimator.CurrentState);
        _scene.Run(1.0f);
        Assert.Equal("run", BossAnimator.CurrentState);
        _scene.Run(0.2f);
        Assert.Equal("atk", BossAnimator.CurrentState);
    }

    [Theory]
    [InlineData(5)] // the boss opens
    [InlineData(9)] // the hero opens
    public void The_boss_attacks_once_per_pass_of_its_attack_animation(int heroSpeed)
    {
        // A hero who can neither win nor lose soon: the battle runs long enough to measure.
        BattleScene.SetHero(atk: 1, def: 200, hp: 100000, speed: heroSpeed);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(2, 5));
        _scene.Controller.start_battle();
        var times = new List<double>();
        int seen = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            _scene.World.Step(1f / 60f);
            // Counts the attack sounds recorded so far. A rise since the last frame marks an
            // attack, and its time is noted.
            int now = _scene.Events("sound").Count(e => e.Contains("\"boss_atk\""));
            if (now > seen) times.Add(_scene.World.Clock.TimeAsDouble);
            Assert.True(now - seen <= 1, "two boss attacks in one frame");
            seen = now;
        }

        Assert.True(times.Count >= 6, "only " + times.Count + " attacks");
        for (int i = 1; i < times.Count; i++)
            Assert.Equal(BattleSceneBuilder.BossAttackSeconds, times[i] - times[i - 1], 1.5 / 60.0);
    }

    [Fact]
    public void A_level_left_on_the_frame_the_hero_falls_leaves_one_attack_loop_for_the_next_battle()
    {
        BattleScene.SetHero(atk: 1, def: 0, hp: 5, speed: 9);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(2, 20));
        _scene.Controller.start_battle();
        // Stops on the very frame of the fall, when routines of the lost battle may still be
        // pending. Running on before the reset would miss the case.
        Assert.True(_scene.RunUntil(() => _scene.Hero.IsDie, 30f));
        // What the result panel's Continue does, on the same frame.
        _scene.Controller.ResetGame();
        _scene.Hero.IsDie = false;
        Assert.Equal("idle", _scene.HeroAnimator.CurrentState);

        BattleScene.SetHero(atk: 1, def: 500, hp: 100000, speed: 9);
        _scene.Hero.InitData();
        BattleLinks.HeroCurrentHp = 100000; // a new run fills the HUD's hit points
        _scene.Level(BattleScene.Boss(2, 1));
        _scene.Controller.start_battle();
        _scene.Run(2.5f);
        // Shots made before this point are subtracted, so the range covers just the next 3
        // seconds: 3 / 0.3 = 10, give or take one at the edges. A second loop left over from the
        // lost battle would add its shots and go past 11.
        int before = _scene.Events("sound").Count(e => e.Contains("player_shoot"));
        _scene.Run(3f);
        int shots = _scene.Events("sound").Count(e => e.Contains("player_shoot")) - before;
        Assert.InRange(shots, 9, 11); // one every 0.3 s
    }

    [Fact]
    public void A_single_boss_level_is_won_at_its_death_without_the_box_panel()
    {
        BattleScene.SetHero(atk: 40, def: 20, hp: 300, speed: 9);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(1, 1, exp: 10));
        int exp = GameData.CurrempValue;
        _scene.Controller.start_battle();
        // Status 3 stands for a won level; the tests below see 2 after a loss and 0 between two
        // bosses.
        Assert.True(_scene.RunUntil(() => Global.status == 3, 20f));
        Assert.Equal(exp + 10, GameData.CurrempValue);
        Assert.Equal(1, _scene.Panels("show", "result"));
        Assert.Equal(0, _scene.Panels("show", "box"));
        Assert.Single(_scene.Events("battle"), "{\"battle\":\"won\"}");
        _scene.Run(3f);
        // Whatever the death did to the scale of the boss's first child, it must be back at one 3
        // seconds later.
        Assert.Equal(Vector3.One, _scene.Boss(0).Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void Three_bosses_open_the_box_panel_twice_in_settlement_mode_and_the_third_wins()
    {
        BattleScene.SetHero(atk: 60, def: 30, hp: 500, speed: 9);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(1, 1, exp: 5), BattleScene.Boss(2, 2, exp: 7), BattleScene.Boss(3, 3, exp: 9));
        // The index of the last boss, not their number: 2 for three bosses, 0 for one.
        Assert.Equal(2, _scene.Controller.end_index);
        int exp = GameData.CurrempValue;
        for (int stage = 0; stage < 3; stage++)
        {
            Assert.Equal(stage, _scene.Controller.index_boss);
            // Cleared before each fight, so that a 2 found afterwards was set by this boss's death
            // and is not left from the one before. After the third boss it has to stay 0.
            UIBox.OpenType = 0;
            _scene.Controller.start_battle();
            Assert.Same(_scene.Boss(stage), _scene.Controller.currTarget);
            // The index also moves on after the last boss, to 3, one past end_index.
            Assert.True(_scene.RunUntil(() => _scene.Controller.index_boss == stage + 1, 30f));
            Assert.Equal(stage < 2 ? 2 : 0, UIBox.OpenType);
            Assert.Equal(stage < 2 ? 0 : 3, Global.status);
            _scene.Run(2.5f);
        }
        // 5 + 7 + 9, so each boss pays out once.
        Assert.Equal(exp + 21, GameData.CurrempValue);
        Assert.Equal(2, _scene.Panels("show", "box"));
        Assert.Equal(1, _scene.Panels("show", "result"));
    }

    [Fact]
    public void A_shot_landing_on_a_dead_boss_starts_no_second_death()
    {
        // Two bosses, so that a second death would show: the index would pass 1, or the box panel
        // would open twice.
        _scene.Level(BattleScene.Boss(1, 1, exp: 5), BattleScene.Boss(2, 2, exp: 7));
        _scene.Controller.start_battle();
        _scene.Run(2.5f);
        var boss = _scene.Boss(0);
        // With 1 hit point left the first call kills. The second comes on the same frame and the
        // third shortly after, which covers a hit both before and after the death has begun to
        // play out.
        boss.hp = 1;
        int exp = GameData.CurrempValue;
        boss.ondamge(false, false);
        boss.ondamge(true, false); // the second shot of a double hit
        _scene.Run(0.05f);
        boss.ondamge(false, false);
        _scene.Run(4f);
        Assert.Equal(exp + 5, GameData.CurrempValue);
        Assert.Equal(1, _scene.Controller.index_boss);
        Assert.Equal(1, _scene.Panels("show", "box"));
        // The three hits leave a single hero shot on record, so hits on a dead boss are not
        // recorded.
        Assert.Single(_scene.Events("shot"), e => e.StartsWith("{\"shot\":\"hero\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Projectiles_in_flight_vanish_at_the_boss_death_and_hurt_nobody()
    {
        BattleScene.SetHero(atk: 12, def: 5, hp: 500, speed: 1);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(3, 8));
        _scene.Controller.start_battle();
        // Waits for a boss shot to be in the air. Killing the boss earlier would leave nothing to
        // vanish or to hurt the hero.
        Assert.True(_scene.RunUntil(() => _scene.Bullets > 0 && BossShotsInFlight(), 20f));
        // Taken before the kill; both must be unchanged 3 seconds later, which rules out a late
        // hit as well as a late shot.
        float hp = _scene.HeroHp;
        int bossShots = _scene.Events("shot").Count(e => e.StartsWith("{\"shot\":\"boss\"", StringComparison.Ordinal));
        _scene.Boss(0).hp = 1;
        _scene.Boss(0).ondamge(false, false);
        _scene.Run(0.02f);
        Assert.Equal(0, _scene.Bullets);
        _scene.Run(3f);
        Assert.Equal(hp, _scene.HeroHp);
        Assert.Equal(bossShots, _scene.Events("shot").Count(e => e.StartsWith("{\"shot\":\"boss\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fallen_hero_fires_no_further_shot_and_cannot_win_the_lost_battle()
    {
        _scene.Level(BattleScene.Boss(1, 1));
        _scene.Controller.start_battle();
        _scene.Run(1.9f); // risen, not yet engaged
        var boss = _scene.Boss(0);
        // Set by hand, as the battle has not engaged yet and Launch needs something to shoot at.
        _scene.Hero.taget = boss;
        boss.hp = 1;
        _scene.Hero.StartRoutine(_scene.Hero.Launch(true));
        _scene.Hero.IsDie = true; // the first shot is on its way, the second not yet made
        // Marks the battle as lost. A kill by the pending shot would turn this into the 3 of a
        // win, which the check on the status would catch.
        Global.status = 2;
        _scene.Run(3f);
        Assert.Equal(1f, boss.hp);
        Assert.False(boss.IsDie);
        Assert.Equal(2, Global.status);
        Assert.Empty(_scene.Events("shot"));
    }

    /// <summary>
    /// Hero shots may carry the same tag, so the name tells whose shot it is.
    /// </summary>
    bool BossShotsInFlight() => _scene.World.FindAllWithTag("bullet").Any(b => b.Name.StartsWith("boss_bullet", StringComparison.Ordinal));

    [Fact]
    public void Projectiles_in_flight_vanish_at_the_hero_death_and_the_level_is_lost()
    {
        BattleScene.SetHero(atk: 12, def: 0, hp: 500, speed: 9);
        _scene.Hero.InitData();
        _scene.Level(BattleScene.Boss(3, 30));
        _scene.Controller.start_battle();
        _scene.Run(2.2f);
        // Leaves so little that the next hit decides, while both sides are shooting.
        _scene.HeroHp = 1;
        Assert.True(_scene.RunUntil(() => _scene.Hero.IsDie, 20f));
        Assert.Equal(2, Global.status);
        _scene.Run(0.02f);
        Assert.Equal(0, _scene.Bullets);
        float bossHp = _scene.Boss(0).hp;
        _scene.Run(3f);
        // A hero whose attack went on after the fall would still lower this.
        Assert.Equal(bossHp, _scene.Boss(0).hp);
        Assert.Single(_scene.Events("battle"), e => e == "{\"battle\":\"lost\"}");
        Assert.True(_scene.Hero.IsDie);
        Assert.False(Global.trackManager.m_IsMoving);
        Assert.Equal("run", _scene.Boss(0).Object.RequireComponent<Animator>().CurrentState);
    }

    [Fact]
    public void Only_segments_strictly_between_minus_20_and_40_are_cleared_at_battle_start()
    {
        var standing = new Dictionary<float, SceneObject>();
        // Both limits themselves and a value just inside each, so a change from a strict to an
        // inclusive comparison fails the test.
        foreach (float z in new[] { -20f, -19.9f, 0f, 39.9f, 40f })
        {
            var seg = _scene.World.CreateObject("paodao_1");
            seg.Tag = "paodao";
            seg.Transform.Position = new Vector3(0, 0, z);
            var root = _scene.World.CreateObject("ObjectRoot", seg.Transform);
            // Standing pieces: the track recycles a live piece behind the hero, which would hide the boundary.
            seg.AddComponent(new TrackSegment { objectRoot = root.Transform, IsToTheEnd = true });
            // The monster under objectRoot is what is watched; whether the segment itself remains
            // is not checked.
            standing[z] = _scene.World.CreateObject("guai_1", root.Transform);
        }
        _scene.Level(BattleScene.Boss(1, 1));
        _scene.Controller.start_battle();
        _scene.Run(2.5f);
        // The pieces are named by their z in ascending order, so the monsters at -20 and 40 must
        // still stand.
        Assert.Equal(new[] { -19.9f, 0f, 39.9f }, standing.Where(kv => kv.Value.IsDestroyed).Select(kv => kv.Key).Order());
    }

    [Fact]
    public void Reading_a_new_level_destroys_every_boss_of_the_previous_one()
    {
        _scene.Level(BattleScene.Boss(1, 1), BattleScene.Boss(2, 2), BattleScene.Boss(3, 3));
        // Copied, because reading the next level changes the controller's own list.
        var old = _scene.Controller.Allenemy.ToList();
        _scene.Controller.start_battle(); // a boss still standing after a lost battle goes too
        _scene.Run(2.5f);
        _scene.Level(BattleScene.Boss(4, 4));
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Single(_scene.Controller.Allenemy);
        Assert.Equal(0, _scene.Controller.index_boss);
        Assert.Equal(0, _scene.Controller.end_index);
        // Four of the controller's children are not bosses, so exactly one boss may remain beneath
        // it.
        Assert.Equal(1, _scene.Controller.Transform.ChildCount - 4);
        // A boss waits 10 below its place until its battle raises it.
        Assert.Equal(new Vector3(0, -10, 0), _scene.Controller.Allenemy[0].Transform.LocalPosition);
    }
}
