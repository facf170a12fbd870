/*
 * Drives GameManager on a fully booted game and reads the effects back from the places they reach:
 * the save record, the store, the UI texts and the event journal. Each test gets a new GameBoot,
 * so it starts from a fresh save at level 1, with no gold or gems. Changes go through
 * GameManager's methods, except where a test writes the save directly to set a starting point.
 * Time moves when a test asks for it with Seconds or Frames, which is how tips are followed
 * through their animation. The last two tests look at MapInfo, which turns a stage number into a
 * level with its track and bosses.
 */
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Core;

/// <summary>The game manager's operations on a booted game.</summary>
public sealed class GameManagerTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    GameManager Gm => _game.Game;

    [Fact]
    public void Experience_fills_the_bar_then_levels_up_once_dropping_the_excess()
    {
        Gm.SetEmp(10);
        Assert.Equal("31.2%", Gm.exp_num!.Text);
        // Level 1 needs 32 experience, so 10 fills 31.25% of the bar. The text rounds this to
        // 31.2, but the fill keeps the exact fraction.
        Assert.Equal(10f / 32f, Gm.exp_image!.FillAmount);
        _game.Journal.TakeAll();

        // 10 + 30 = 40 passes the 32 needed; the 8 left over are dropped and not carried into
        // level 2.
        Gm.SetEmp(30);
        Assert.Equal(2, _game.Save.Level);
        Assert.Equal(0, _game.Save.CurrempValue);
        Assert.Equal(128, GameData.MaxEmpValue);
        Assert.Equal((14, 7, 90, 7), (GameData.Atk, GameData.Def, GameData.Hp, GameData.Speed));
        Assert.Equal("0%", Gm.exp_num.Text);
        Assert.Equal("2", Gm.level!.Text);
        Assert.True(_game.Journal.Contains("levelUp", 2));
        Assert.True(_game.Journal.Contains("sound", "player_up"));

        // 300 against a threshold of 128 still raises one level, and the remaining 172 are lost.
        Gm.SetEmp(300);
        Assert.Equal(3, _game.Save.Level);
        Assert.Equal(0, _game.Save.CurrempValue);
    }

    /// <summary>
    /// The cap of 3 applies to the result, not to the change: 1 + 3 stops at 3, and a stored
    /// 9999999 falls to 3 even when one is spent.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(3, -1, 2)]
    [InlineData(2, 1, 3)]
    [InlineData(9999999, -1, 3)]
    public void Stamina_changes_stay_within_the_cap(int start, int change, int expected)
    {
        _game.Save.Tili = start;
        Gm.seTtili(change);
        Assert.Equal(expected, _game.Save.Tili);
        Assert.Contains("\"Tili\": " + expected, _game.World.Store.GetString("SaveData"));
    }

    [Fact]
    public void Gains_show_a_tip_and_spending_is_silent()
    {
        // 50 - 100 leaves -50, so the balance can go below zero and the text shows the sign. A
        // change of 0 counts as no gain and gives no tip.
        Gm.setMoneyCount(50);
        Gm.setMoneyCount(-100);
        Gm.setMoneyCount(0);
        Gm.setGemCount(5);
        Assert.Equal((-50, 5), (_game.Save.Gold, _game.Save.Gem));
        Assert.Equal("-50", Gm.Gold!.Text);

        var tips = _game.Journal.TakeAll().Where(e => e.StartsWith("{\"tip\"")).ToList();
        Assert.Equal(new[] { "{\"tip\":\"获得金币50\",\"kind\":\"good\"}", "{\"tip\":\"获得钻石5\",\"kind\":\"good\"}" }, tips);
    }

    [Fact]
    public void Price_checks_change_nothing_and_tip_only_when_asked()
    {
        _game.Save.Gem = 99;
        // The silent check has to run first, since a tip recorded by the later call would make the
        // journal assertion fail. Having exactly the price is enough: 99 gems pay for 99.
        Assert.False(Gm.CheckGem(100, false));
        Assert.False(_game.Journal.Contains("tip", "钻石不足"));
        Assert.False(Gm.CheckGem(100, true));
        Assert.True(_game.Journal.Contains("tip", "钻石不足"));
        Assert.False(Gm.CheckMoney(1, true));
        Assert.True(_game.Journal.Contains("tip", "金币不足"));
        Assert.True(Gm.CheckGem(99, true));
        Assert.Equal(99, _game.Save.Gem);
    }

    [Fact]
    public void Tips_float_to_their_own_heights_and_remove_themselves()
    {
        Gm.ShowTipText("一", TipsType.good);
        Gm.ShowTipText("二", TipsType.bad);
        // The list is taken while the tips are alive, so that they can still be inspected after
        // they have left the tree.
        var tips = Gm.TipRoot!.Children.Select(t => t.Owner).ToList();
        Assert.Equal(2, tips.Count);
        Assert.All(tips, t => Assert.Equal("showtip", t.Name));
        Assert.All(tips, t => Assert.Equal(-900f, t.Transform.LocalPosition.Y));
        Assert.Equal(UiShowTip.BadColor, tips[1].GetComponentInChildren<UIText>()!.Color);

        // After 1.45 seconds the tips rest at whole-number heights between -177 and 9; by 2.55
        // seconds in total they are destroyed.
        _game.Seconds(1.45f);
        var heights = tips.Select(t => t.Transform.LocalPosition.Y).ToList();
        Assert.All(heights, y => Assert.InRange(y, -177f, 9f));
        Assert.Equal(heights.Select(y => MathF.Round(y)), heights);

        _game.Seconds(1.1f);
        Assert.All(tips, t => Assert.True(t.IsDestroyed));
    }

    [Fact]
    public void Stage_number_grows_past_the_last_definition_which_keeps_being_played()
    {
        Gm.setGQ(30);
        Assert.Equal(31, _game.Save.Currfloor);
        MapInfo.ReadInfo(_game.Save.Currfloor);
        Assert.StartsWith("第31关 ", MapInfo.currInfo!.floorName);
        // Cutting four characters removes the stage prefix, 第31关 here, so the rest of the name can
        // be compared with definition 30.
        Assert.Equal(MapInfo.AllMapInfo[30].floorName[4..], MapInfo.currInfo.floorName[4..]);
        Assert.Same(MapInfo.AllMapInfo[30].middleMonster, MapInfo.currInfo.middleMonster);
        Assert.Equal(MapInfo.currInfo.floorName, Gm.gq!.Text);
        // The reward follows the stage number and not the reused definition: 24 × 31 + 36 = 780.
        Assert.Equal(24 * 31 + 36, Global.GetMoney(3));
    }

    [Fact]
    public void Reading_a_level_leaves_exactly_its_two_track_pieces_and_its_bosses()
    {
        MapInfo.ReadInfo(15);
        _game.Frames(1);

        var pieces = _game.World.FindAllWithTag("paodao");
        Assert.Equal(new[] { 0f, 9f }, pieces.Select(p => p.Transform.WorldPosition.Z).Order());
        Assert.All(pieces, p => Assert.Equal(MapInfo.currInfo!.PaodaoName, p.Name));
        Assert.Equal(MapInfo.currInfo!.ScenesName, MapInfo.Scenesobj!.Name);
        var battle = Global.battleController;
        // Spawned bosses carry the "(Clone)" suffix, which is removed before their names and order
        // are compared with the level's list.
        Assert.Equal(MapInfo.currInfo.middleMonster.Select(m => m.Name), battle.Allenemy.Select(b => b.Name.Replace("(Clone)", "")));
        Assert.Equal(battle.Allenemy.Count - 1, battle.end_index);
        // Besides its four effects, the controller holds only the level's bosses.
        Assert.Equal(MapInfo.currInfo.middleMonster.Count, battle.Transform.ChildCount - 4);
    }
}
