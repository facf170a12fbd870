/*
 * Drives the result and share panels of a booted game through their buttons and checks what
 * reaches the save, the current stage and the journal. Boot prepares a save in a temporary
 * directory and starts the game on it, Open sets the outcome and sends the panel event, and Click
 * presses a button inside one view. The last two tests use the boot alone, to check that loot does
 * not survive a relaunch and that the hero, bosses and materials are wired up.
 */
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

/// <summary>The result and share panels in the real game, on the level the save record names.</summary>
[Collection(GameStatics.Name)]
public sealed class ResultPanelTests : IDisposable
{
    GameBoot? _boot;

    /// <summary>
    /// The game goes first and its directories after it, since it was started on a store inside one
    /// of them.
    /// </summary>
    public void Dispose()
    {
        _boot?.Dispose();
        foreach (var d in _dirs) d.Dispose();
    }

    GameBoot Boot(int floor, int tili = 3, int gold = 0, int gem = 0)
    {
        var dir = new TempDir();
        // Registered before anything boots, so Dispose still covers the directory if a boot
        // throws.
        _dirs.Add(dir);
        // A first start-up writes the record; the test's stage and purse go into it before the real one.
        new GameBoot(dir.Path).Dispose();
        GameBoot.SeedStore(dir.Path, store =>
        {
            // Editing the record the first boot wrote keeps its other fields at their start-up
            // values; only stage, stamina and purse change.
            var save = Json.Deserialize(store.GetString("SaveData"), GameJson.Records.SaveData);
            save.Currfloor = floor;
            save.Tili = tili;
            save.Gold = gold;
            save.Gem = gem;
            store.SetString("SaveData", Json.Serialize(save, GameJson.Records.SaveData));
        });
        _boot = new GameBoot(dir.Path);
        _boot.Seconds(3.5f);
        return _boot;
    }

    readonly List<TempDir> _dirs = new();

    static UiResuit Result => Global.uiManager.Result;
    static UiShare Share => Global.uiManager.Share;

    /// <summary>
    /// The status has to be set before the event, because it selects the view: 3 opens Suc, 1 opens
    /// Fail1 and 2 opens Fail2.
    /// </summary>
    static void Open(int status)
    {
        Global.status = status;
        Panels.Send(p => p.ShowPanel("result"));
    }

    /// <summary>
    /// An empty view searches the panel itself, as the share panel's buttons need; the result panel
    /// repeats button names in its views, so there the view must be named.
    /// </summary>
    static void Click(Engine.SceneObject panel, string view, string button) =>
        (view.Length == 0 ? panel : panel.FindRequired(view)).FindRequired(button).RequireComponent<UIButton>().Click();

    /// <summary>
    /// Counts tips by the start of their journal entry, so a result of 1 also proves the tip was
    /// not repeated.
    /// </summary>
    int Tips(string prefix) => _boot!.Journal.Events.Count(e => e.StartsWith("{\"tip\":\"" + prefix, StringComparison.Ordinal));

    [Fact]
    public void A_won_level_shows_and_pays_its_win_amounts_once_and_Back_advances_to_the_next_level()
    {
        // Starting with 5 gold shows that the reward is added to the purse: 5 + 380 = 385.
        var boot = Boot(floor: 4, gold: 5);
        Open(3);
        Assert.True(Result.Object.ActiveSelf);
        Assert.True(Result.Suc!.ActiveSelf);
        Assert.False(Result.Fail1!.ActiveSelf || Result.Fail2!.ActiveSelf);
        Assert.Equal("+380", Result.Suc.FindRequired("goldnum").RequireComponent<UIText>().Text);
        Assert.Equal("+4", Result.Suc.FindRequired("Text").RequireComponent<UIText>().Text);

        Click(Result.Object, "Suc", "bt_back");
        Assert.False(Result.Object.ActiveSelf);
        Assert.True(Global.uiManager.Main.Object.ActiveSelf);
        Assert.Equal(385, boot.Save.Gold);
        Assert.Equal(4, boot.Save.Gem);
        Assert.Equal(1, Tips("获得金币380"));
        Assert.Equal(1, Tips("获得钻石4"));
        Assert.Equal(5, boot.Save.Currfloor);
        Assert.Equal(5, Global.CurrLevel);
        // Comparing the list by reference proves the current stage now uses level 5's own bosses,
        // not merely equal ones.
        Assert.Same(MapInfo.AllMapInfo[5].middleMonster, MapInfo.currInfo!.middleMonster);
        Assert.Equal(0, Global.status);

        Result.Hide(); // a stray second hide pays nothing more
        Assert.Equal(385, boot.Save.Gold);
    }

    [Fact]
    public void Continue_after_a_win_pays_advances_spends_stamina_and_keeps_the_played_stage_as_loot_level()
    {
        var boot = Boot(floor: 4);
        Open(3);
        Click(Result.Object, "Suc", "bt_contine");
        Assert.False(Result.Object.ActiveSelf);
        Assert.False(Global.uiManager.Main.Object.ActiveSelf);
        Assert.Equal(380, boot.Save.Gold);
        Assert.Equal(5, boot.Save.Currfloor);
        Assert.Equal(2, boot.Save.Tili);
        // Unlike Back, which moves both to 5, Continue leaves CurrLevel on the stage just played
        // while the save and the current map info are already on 5.
        Assert.Equal(4, Global.CurrLevel);
        Assert.Same(MapInfo.AllMapInfo[5].middleMonster, MapInfo.currInfo!.middleMonster);
    }

    [Fact]
    public void Continue_without_stamina_keeps_the_panel_with_the_tip_and_pays_nothing()
    {
        var boot = Boot(floor: 6, tili: 0);
        // A deliberately wrong level, so that the 6 expected below can only come from the game
        // setting it back to the saved floor.
        Global.CurrLevel = 1;
        Open(3);
        Click(Result.Object, "Suc", "bt_contine");
        Assert.True(Result.Object.ActiveSelf);
        Assert.Equal(1, Tips("体力不足，请观看广告获取体力"));
        Assert.Equal(0, boot.Save.Gold);
        Assert.Equal(6, boot.Save.Currfloor);
        Assert.Equal(6, Global.CurrLevel);
        // The win is still pending: with the status, floor and purse unchanged, the panel can be
        // left later with its reward intact.
        Assert.Equal(3, Global.status);
    }

    /// <summary>
    /// Both kinds of loss pay the same 110 gold and no gems, and the floor stays at 4, so Continue
    /// loads the same boss list again.
    /// </summary>
    [Theory]
    [InlineData(1, "Fail1")]
    [InlineData(2, "Fail2")]
    public void A_lost_level_shows_its_view_pays_the_loss_amounts_and_Continue_replays_it(int status, string view)
    {
        var boot = Boot(floor: 4);
        Open(status);
        Assert.True(Result.Object.FindRequired(view).ActiveSelf);
        Assert.False(Result.Suc!.ActiveSelf);
        Assert.Equal("+110", Result.Object.FindRequired(view + "/goldnum").RequireComponent<UIText>().Text);
        Click(Result.Object, view, "bt_contine");
        Assert.Equal(110, boot.Save.Gold);
        Assert.Equal(0, boot.Save.Gem);
        Assert.Equal(4, boot.Save.Currfloor);
        Assert.Same(MapInfo.AllMapInfo[4].middleMonster, MapInfo.currInfo!.middleMonster);
    }

    [Fact]
    public void Share_after_a_win_pays_on_opening_and_its_Back_advances_the_stage()
    {
        var boot = Boot(floor: 4);
        Open(3);
        Click(Result.Object, "Suc", "bt_share");
        Assert.True(Share.Object.ActiveSelf);
        Assert.Equal(380, boot.Save.Gold);
        // Payment and advance are separate steps here: the gold arrives when the share panel
        // opens, but the floor stays at 4 until Back is clicked.
        Assert.Equal(4, boot.Save.Currfloor);
        Assert.Equal("快点唱征服！", Share.tittle_text!.Text);
        Assert.Equal("装个伯夷", Share.btn_text!.Text);
        Assert.True(Share.image1!.ActiveSelf);
        Assert.False(Share.image2!.ActiveSelf);

        Click(Share.Object, "", "Bt_back");
        Assert.False(Share.Object.ActiveSelf);
        Assert.True(Global.uiManager.Main.Object.ActiveSelf);
        Assert.Equal(5, boot.Save.Currfloor);
        Assert.Equal(5, Global.CurrLevel);
        Assert.Same(MapInfo.AllMapInfo[5].middleMonster, MapInfo.currInfo!.middleMonster);
        // Still 380, so closing the share panel does not pay the reward a second time.
        Assert.Equal(380, boot.Save.Gold);
    }

    [Fact]
    public void The_share_click_reports_its_analytics_record_and_a_lost_level_keeps_its_stage()
    {
        var boot = Boot(floor: 3);
        Open(2);
        Click(Result.Object, "Fail2", "bt_share");
        Assert.Equal("不讲武德啊！", Share.tittle_text!.Text);
        Assert.Equal("找人报仇", Share.btn_text!.Text);
        Click(Share.Object, "", "Bt_share");
        // Single fails on a missing record as well as on a second one, so one click must report
        // exactly once.
        var record = boot.Journal.Events.Single(e => e.StartsWith("{\"analytics\"", StringComparison.Ordinal));
        // The text is compared whole, so the order of the counters matters too; only share_click
        // has risen, and share_suc stays 0.
        Assert.Equal("{\"analytics\":\"other_video\",\"record\":[\"start_click=0\",\"start_suc=0\",\"end_click=0\",\"end_suc=0\","
            + "\"other_click=0\",\"other_suc=0\",\"share_click=1\",\"share_suc=0\",\"phone_click=0\",\"phone_suc=0\"]}", record);
        Assert.Equal(3, boot.Save.Currfloor);
        // The share click alone closes the way back to the menu; no Back click is needed, and the
        // lost floor stays 3.
        Assert.True(Global.uiManager.Main.Object.ActiveSelf);
    }

    [Fact]
    public void A_relaunch_starts_without_the_last_sessions_loot()
    {
        var dir = new TempDir();
        _dirs.Add(dir);
        using (new GameBoot(dir.Path))
        {
            // The loot lists are static and would outlive the disposed game within this process.
            // They are filled after the first boot, so the second boot on the same directory has
            // something to start without.
            UIBox.AllSkillInfo.Add(new SkillInfo(JNType.SL_SKILL, 0.5f, null));
            UIBox.AllEquipInfo.Add(new EquipInfo(ZBType.WQ, 50, null, "wq"));
        }
        _boot = new GameBoot(dir.Path);
        Assert.Empty(UIBox.AllSkillInfo);
        Assert.Empty(UIBox.AllEquipInfo);
    }

    [Fact]
    public void The_booted_scene_arms_the_hero_and_has_a_fighting_boss_for_every_boss_name_the_levels_use()
    {
        _boot = new GameBoot();
        var hero = Global.playerBattle;
        Assert.NotNull(hero.batk);
        Assert.NotNull(hero.batk_Crit);
        Assert.NotNull(hero.baozha);
        // The tag matters because bullets are looked up by it, as BattleScene does when it counts
        // them.
        Assert.Equal("bullet", hero.bullet!.Tag);
        // Names come from the level data itself, so a level that uses a new boss name is checked
        // here without editing the test.
        foreach (var name in MapInfo.AllMapInfo.Values.SelectMany(l => l.middleMonster).Select(m => m.Name).Distinct())
        {
            var boss = _boot.World.LoadTemplate("Prefabs/" + name);
            var enemy = boss.RequireComponent<EnemyBattel>();
            Assert.Equal("bullet", enemy.bullet!.Tag);
            Assert.NotNull(enemy.atkpos);
            // This first-grandchild path is the one where the variant boss test looks for the
            // swapped material, so a prefab with another hierarchy fails here.
            Assert.NotNull(boss.Transform.GetChild(0).GetChild(0).Owner.GetComponent<Engine.SkinnedMeshRenderer>());
            var animator = boss.RequireComponent<Engine.Animator>();
            Assert.Equal("run", animator.CurrentState);
            Assert.True(animator.TryGetState("atk", out var atk));
            // The attack clip must carry an _atk event; a clip that merely exists under the right
            // name is not enough.
            Assert.Contains(atk.Events, e => e.Operation == "_atk");
        }
        // Only entries marked Ischange need their material to exist; the name passed as the
        // message tells which one failed to load.
        foreach (var variant in MapInfo.AllMapInfo.Values.SelectMany(l => l.middleMonster).Where(m => m.Ischange).Select(m => m.mat_name).Distinct())
            Assert.True(_boot.World.Resources.TryLoad<Engine.Material>("Materials/" + variant, out _), variant);
    }
}
