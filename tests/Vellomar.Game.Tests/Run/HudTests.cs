/*
 * Checks the on-screen display of a run, from hit points and the level strip to boss icons, loot
 * and the reward offers, against a real game booted headless. Each test builds its own RunBoot,
 * whose constructor returns once the track is moving, and disposes it at the end. A test then
 * calls the HUD or the GameManager directly and reads the outcome from the UI components, GameData
 * or the journal. Gold, gems, level and experience live in the static GameData, so expected values
 * are worked out from what was read earlier in the same test.
 */
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game.Tests.Run;

public class HudTests
{
    /// <summary>
    /// Finds the label by its full object path, so renaming or moving an object in that path breaks
    /// the hit-point test with a null reference.
    /// </summary>
    static string HpText(UiGameRun hud) => hud.Object.Find("battelRoot/playerroot/playerhp/Text")!.GetComponent<EUI.UIText>()!.Text;

    [Fact]
    public void A_level_up_raises_the_maximum_and_keeps_the_current_hit_points()
    {
        using var run = new RunBoot();
        float max = run.Hud.playermax_hp;
        // Current and maximum must differ here, or the test could not tell keeping the hit points
        // from refilling them.
        run.Hud.playercurr_hp = max - 3;
        // LevelUp takes the new maximum from GameData.Hp, so that is raised first. With a maximum
        // of 100 the label would go from 97/100 to 97 over something larger.
        GameData.Hp = (int)max + 20;
        run.Hud.LevelUp();
        Assert.True(run.Hud.playermax_hp > max);
        Assert.Equal(UiGameRun.Num(max - 3) + "/" + UiGameRun.Num(run.Hud.playermax_hp), HpText(run.Hud));

        // Unlike LevelUp, this call refills: current hit points equal the maximum and the bar is
        // at 1.
        run.Hud.ShowPalyerInfo(false);
        Assert.Equal(run.Hud.playermax_hp, run.Hud.playercurr_hp);
        Assert.Equal(1f, run.Hud.playerhp_image!.FillAmount);
        Assert.StartsWith("攻击", run.Hud.player_atk!.Text);
    }

    [Fact]
    public void The_run_shows_the_level_its_name_and_the_experience_as_the_menu_has_them()
    {
        using var run = new RunBoot();
        var info = run.Hud.Object.Find("runinfo")!;
        Assert.True(info.ActiveInHierarchy, "the run's level strip is not on screen");
        Assert.False(Global.uiManager.Main.Object.ActiveInHierarchy);
        var gm = run.Game;
        Assert.Equal(MapInfo.currInfo!.floorName, gm.run_gq!.Text);

        // A kill's experience and a level-up reach the run's copies at once.
        gm.SetEmp(GameData.MaxEmpValue - GameData.saveData.CurrempValue - 1);
        // Experience is now one point short of a level. With a maximum of 100 and 30 gained, 69
        // were added to make 99, so the percentage cannot read 0%.
        Assert.Equal(gm.exp_num!.Text, gm.run_exp_num!.Text);
        Assert.NotEqual("0%", gm.run_exp_num.Text);
        Assert.Equal(gm.exp_image!.FillAmount, gm.run_exp_image!.FillAmount);
        int level = GameData.saveData.Level;
        // The one missing point completes the level, so the number rises by one and the percentage
        // starts again at 0%.
        gm.SetEmp(1);
        Assert.Equal(Global.Str(level + 1), gm.run_level!.Text);
        Assert.Equal("0%", gm.run_exp_num.Text);
        Assert.Same(gm.run_level, info.Find("level")!.GetComponent<EUI.UIText>());
    }

    [Fact]
    public void Boss_skill_icons_show_before_the_loot_panel_was_ever_opened()
    {
        using var run = new RunBoot();
        // Confirms the precondition: the loot panel is still closed, so the icons below cannot
        // depend on its having been opened.
        Assert.False(Global.uiManager.Box.Object.ActiveSelf);
        var boss = Global.battleController.Allenemy[0].GetComponent<EnemyBattel>()!;
        // Two skills fill slots 0 and 1, which leaves slot 2 to show that an unused slot is
        // hidden.
        boss.currSkillInfos = [new EnemySkillinfo(JNType.BJ_SKILL, 10f), new EnemySkillinfo(JNType.LJ_SKILL, 10f)];
        run.Hud.OpenBattleRoot(boss);

        var slots = run.Hud.enemySkillRoot!.Transform;
        for (int i = 0; i < 2; i++)
        {
            var icon = slots.GetChild(i).Owner;
            Assert.True(icon.ActiveSelf);
            Assert.Same(run.World.Resources.LoadSprite("box/" + UIBox.AllJNType[(int)boss.currSkillInfos[i].jNType]), icon.GetComponent<EUI.UIImage>()!.Sprite);
        }
        Assert.False(slots.GetChild(2).Owner.ActiveSelf);
    }

    [Fact]
    public void The_boss_banner_has_one_lettering_and_dissolves()
    {
        using var run = new RunBoot();
        var tips = run.Hud.tips!;
        var texts = new List<EUI.UIText>();
        // Inactive children are searched too, so a hidden second lettering would also be found.
        tips.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Empty(texts);
        var banner = tips.Find("banner")!;
        Assert.Same(run.World.Resources.LoadSprite("Kit/boss_banner"), banner.GetComponent<EUI.UIImage>()!.Sprite);
        Assert.NotNull(banner.GetComponent<EUI.UIDissolve>());
    }

    [Fact]
    public void Loot_fills_the_first_free_slot_and_a_full_grid_ignores_more()
    {
        using var run = new RunBoot();
        var sprite = run.World.Resources.LoadSprite("box/bj_skill");
        var grid = run.Hud.player_CurrHave!.Find("jndi/grid")!.Transform;
        // Makes one call more than there are slots. With four slots the fifth call finds no free
        // one and must pass without an error.
        for (int i = 0; i < grid.ChildCount + 1; i++) run.Hud.ShowCurrInfo(new SkillInfo(JNType.BJ_SKILL, 0.1f, sprite), null);
        for (int i = 0; i < grid.ChildCount; i++)
            Assert.Same(sprite, grid.GetChild(i).Owner.Find("Image")!.GetComponent<EUI.UIImage>()!.Sprite);

        // Clearing the loot data also empties the HUD's grid, seen here on its first slot.
        UIBox.ClearData();
        Assert.Null(grid.GetChild(0).Owner.Find("Image")!.GetComponent<EUI.UIImage>()!.Sprite);
    }

    [Theory]
    [InlineData(VideoType.add_gold, 10000, 0)]
    [InlineData(VideoType.add_gem, 0, 100)]
    public void The_gold_and_gem_offers_pay_at_once_in_the_test_environment(VideoType type, int gold, int gems)
    {
        using var run = new RunBoot();
        int g0 = GameData.saveData.Gold, e0 = GameData.saveData.Gem;
        // The tips panel is opened first, so finding it closed afterwards shows that the offer
        // closed it.
        run.Hud.TipsRoot!.SetActive(true);
        if (type == VideoType.add_gold) run.Hud.SdkGold();
        else run.Hud.SdkGem();
        Assert.Equal(g0 + gold, GameData.saveData.Gold);
        Assert.Equal(e0 + gems, GameData.saveData.Gem);
        Assert.False(run.Hud.TipsRoot.ActiveSelf);
        Assert.Equal(type == VideoType.add_gold ? "x10000" : "x100", run.Hud.Tips_num!.Text);

        // A failure reported after the payment is logged under the same offer type, and the gold
        // already paid stays.
        run.Game.Failed();
        Assert.Contains(run.Journal.Events, e => e.Contains(type + "：失败"));
        Assert.Equal(g0 + gold, GameData.saveData.Gold);
    }

    [Fact]
    public void The_stamina_offer_is_refused_while_running_and_at_full_stamina()
    {
        using var run = new RunBoot();
        // Stamina is full at 3, so both reasons to refuse apply. Only the running one may be
        // logged, which fixes the order of the two checks.
        GameData.saveData.Tili = 3;
        run.Hud.SdkAddTili();
        Assert.Contains(run.Journal.Events, e => e.Contains("当前状态不允许看广告噢"));
        Assert.DoesNotContain(run.Journal.Events, e => e.Contains("当前体力已满哦"));

        // With the track stopped the first reason falls away and the full-stamina refusal shows.
        run.Track.StopMove();
        run.Hud.SdkAddTili();
        Assert.Contains(run.Journal.Events, e => e.Contains("当前体力已满哦"));

        // Below full and stopped, the offer goes through and stamina ends at 3, the value refused
        // as full above.
        GameData.saveData.Tili = 1;
        run.Hud.SdkAddTili();
        Assert.Equal(3, GameData.saveData.Tili);
        Assert.Equal(VideoType.add_tili, GameManager._type);
    }
}
