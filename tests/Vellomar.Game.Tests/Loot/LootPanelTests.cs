/*
 * Plays the loot panel through its buttons in a booted game. LootGame.Open stops the track and
 * shows the panel as type 1, a box that rolls its offer, or type 2, a settlement where the player
 * first picks equipment, skill or gems. Tests then step time past the roll or the fold-away, tap,
 * and check the static item lists, the saved gems, the HUD grids and the track. Taking or closing
 * a card must leave the panel ready for its next opening.
 */
using Vellomar.Engine.UI;

namespace Vellomar.Game.Tests.Loot;

/// <summary>The loot panel in the booted game, tapped as a player would: offers, prices, videos, upgrades, closing.</summary>
public class LootPanelTests
{
    /// <summary>
    /// Both prefixes end in a slash so that a button name can follow. To ask about the container
    /// itself, tests trim the slash off.
    /// </summary>
    const string Open = "info_openbox/CurrSelect/";
    const string Settle = "info_settlement/CurrSelect/";

    static readonly string[] OfferButtons = { "video_get", "zuanshi_get", "close" };

    /// <summary>
    /// Looks twice at one roll: 0.9 s in, the buttons are still hidden, and at 1.9 s they are
    /// shown. A price shown earlier could belong to a draw that is then replaced.
    /// </summary>
    [Fact]
    public void The_open_box_roll_hides_the_offer_buttons_until_its_last_draw_which_sets_the_price()
    {
        using var game = new LootGame();
        game.Open(1);
        Assert.True(game.Shown("info_openbox"));
        Assert.False(game.Shown("info_settlement"));
        game.Seconds(0.9f);
        foreach (var b in OfferButtons) Assert.False(game.Shown(Open + b));

        game.Seconds(1f);
        foreach (var b in OfferButtons) Assert.True(game.Shown(Open + b));
        var box = game.Box;
        Assert.Equal(LootCatalogue.OpenBoxPrice[box.currLevel], box.gemNum);
        Assert.Equal(Global.Str(box.gemNum), game.Panel.FindRequired(Open + "zuanshi_get/num").GetComponent<UIText>()!.Text);
        Assert.False(game.Track.m_IsMoving);
    }

    /// <summary>
    /// The hero has 500 gems, enough to buy, so an unchanged balance shows that closing charges
    /// nothing and not merely that he could not pay.
    /// </summary>
    [Fact]
    public void Closing_an_offer_grants_nothing_and_the_run_resumes()
    {
        using var game = new LootGame(gems: 500);
        game.Open(1);
        game.Seconds(2f);
        game.Tap(Open + "close");

        Assert.False(game.Panel.ActiveSelf);
        Assert.True(game.Track.m_IsMoving);
        Assert.Empty(UIBox.AllSkillInfo);
        Assert.Empty(UIBox.AllEquipInfo);
        Assert.Equal(500, game.Boot.Save.Gem);
        Assert.False(game.Shown("info_openbox"));
    }

    /// <summary>
    /// Relies on 19 being below the price of whatever quality the roll ends on. A refused purchase
    /// must take neither gems nor the offer, so the player can still choose the video.
    /// </summary>
    [Fact]
    public void Too_few_gems_shows_the_tip_and_keeps_the_offer_open()
    {
        using var game = new LootGame(gems: 19);
        game.Open(1);
        game.Seconds(2f);
        game.Tap(Open + "zuanshi_get");
        game.Seconds(0.1f);

        Assert.True(game.Panel.ActiveSelf);
        Assert.Empty(UIBox.AllSkillInfo);
        Assert.Empty(UIBox.AllEquipInfo);
        Assert.Equal(19, game.Boot.Save.Gem);
        Assert.Contains(game.Boot.Journal.Events, e => e.Contains("钻石不足"));
    }

    /// <summary>
    /// The roll may end on equipment or a skill, so the test reads the kind and follows the
    /// matching list and HUD grid.
    /// </summary>
    [Fact]
    public void Buying_with_gems_pays_the_price_takes_the_item_into_the_list_and_the_hud_and_closes()
    {
        using var game = new LootGame(gems: 150);
        game.Open(1);
        game.Seconds(2f);
        var box = game.Box;
        int price = box.gemNum;
        var kind = box.propType;
        var sprite = kind == PropType.ZB ? box.equipInfo!.sprite : box.skillInfo!.sprite;
        game.Tap(Open + "zuanshi_get");

        Assert.Equal(150 - price, game.Boot.Save.Gem);
        Assert.False(game.Panel.ActiveSelf);
        Assert.True(game.Track.m_IsMoving);
        if (kind == PropType.ZB)
        {
            // Same reference, not just equal values: the very record on offer moves into the list.
            Assert.Same(box.equipInfo, Assert.Single(UIBox.AllEquipInfo));
            Assert.Equal(sprite!.Name, game.GridSprites("zbdi/grid")[0]);
        }
        else
        {
            Assert.Same(box.skillInfo, Assert.Single(UIBox.AllSkillInfo));
            Assert.Equal(sprite!.Name, game.GridSprites("jndi/grid")[0]);
        }
    }

    /// <summary>
    /// No time is stepped between the tap and the checks, so in this boot the video counts as
    /// watched within the tap itself. The static _type tells what the video was for.
    /// </summary>
    [Fact]
    public void A_video_for_the_offer_grants_it_and_closes_and_two_boxes_fill_two_slots()
    {
        using var game = new LootGame();
        for (int round = 0; round < 2; round++)
        {
            game.Open(1);
            game.Seconds(2f);
            game.Tap(Open + "video_get");
            Assert.Equal(VideoType.open_box, GameManager._type);
            Assert.False(game.Panel.ActiveSelf);
            Assert.True(game.Track.m_IsMoving);
        }
        Assert.Equal(2, UIBox.AllSkillInfo.Count + UIBox.AllEquipInfo.Count);
        // The two offers may be of one kind or of both, so the filled slots of both grids are
        // added up. An empty slot gives a null sprite.
        var filled = game.GridSprites("jndi/grid").Concat(game.GridSprites("zbdi/grid")).Count(s => s != null);
        Assert.Equal(2, filled);
        Assert.Equal(0, game.Boot.Save.Gem);
    }

    /// <summary>
    /// A video's reward can arrive after the player has closed the panel. It must then neither
    /// redraw nor upgrade the card he took, nor start a roll that spoils the next opening.
    /// </summary>
    [Theory]
    [InlineData(VideoType.prop_refresh)]
    [InlineData(VideoType.prop_up)]
    public void A_video_that_ends_after_the_settlement_closed_leaves_the_taken_card_and_the_closed_panel_alone(VideoType purpose)
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(2);
        game.Tap("info_settlement/StartSelect/jn");
        game.Seconds(0.5f);
        var taken = box.skillInfo;
        int quality = box.currLevel;
        game.Tap(Settle + "ok2");
        // Counts the journal's sounds that begin with prop_, since a roll started behind the
        // closed panel would be heard there.
        int sounds = game.Boot.Journal.Events.Count(e => e.StartsWith("{\"sound\":\"prop_"));

        // Stands in for the late ending: the purpose is set by hand and the success callback is
        // called with the panel closed. The wait that follows gives a wrongly started roll time to
        // show itself.
        GameManager._type = purpose;
        game.Boot.Game.Success();
        game.Seconds(1.5f);

        Assert.Same(taken, box.skillInfo);
        Assert.Equal(quality, box.currLevel);
        Assert.Equal(sounds, game.Boot.Journal.Events.Count(e => e.StartsWith("{\"sound\":\"prop_")));
        game.Open(2);
        Assert.True(game.Shown("info_settlement/StartSelect"));
        Assert.False(game.Shown(Settle + "ok"));
    }

    /// <summary>
    /// Current health is set to 5 beforehand, so any healing on taking the item would be visible.
    /// </summary>
    [Fact]
    public void Taking_equipment_raises_the_hero_without_healing_him()
    {
        using var game = new LootGame();
        var box = game.Box;
        var hero = Global.playerBattle;
        game.Hud.playercurr_hp = 5;
        float atk = hero.atk, hp = hero.hp;
        game.Open(2);
        game.Tap("info_settlement/StartSelect/zb");
        while (box.equipInfo!.zbtype != ZBType.WQ) box.Refresh();
        // Read after the redraw loop has reached the WQ slot, the one that adds to attack; each
        // redraw may bring another number.
        int num = box.equipInfo.num;
        game.Tap(Settle + "ok2");

        Assert.Equal(atk + num, hero.atk);
        Assert.Equal(hp, hero.hp);
        Assert.Equal(5, game.Hud.playercurr_hp);
    }

    /// <summary>
    /// Walks one settlement from choice to closing and then opens a second, because buttons hidden
    /// by the upgrade have to be back by then.
    /// </summary>
    [Fact]
    public void Settlement_skill_upgrade_then_close_grants_the_better_skill_and_resets_the_panel()
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(2);
        Assert.True(game.Shown("info_settlement/StartSelect"));
        Assert.False(game.Shown(Settle.TrimEnd('/')));
        game.Tap("info_settlement/StartSelect/jn");
        Assert.True(game.Shown(Settle + "obj"));
        Assert.Equal("升级技能", game.Panel.FindRequired(Settle + "upgrade/Text").GetComponent<UIText>()!.Text);
        Assert.False(game.Shown(Settle + "superdouble"));
        // Outlasts the 0.35 s in which the choice folds away; checked sooner, it could still be
        // showing.
        game.Seconds(0.5f);
        Assert.False(game.Shown("info_settlement/StartSelect"));

        while (box.currLevel == 4) box.Refresh(); // the top card has its own test
        // The loop above has excluded quality 4, so q is at most 3 and q + 1 stays on the ordinary
        // card. The kind and sprite are kept because an upgrade must not change them.
        int q = box.currLevel;
        var kind = box.jnType;
        var sprite = box.skillInfo!.sprite;
        game.Tap(Settle + "upgrade");
        Assert.Equal(VideoType.prop_up, GameManager._type);

        Assert.False(game.Shown(Settle + "upgrade"));
        Assert.False(game.Shown(Settle + "refresh"));
        // currLevel keeps the drawn quality. Only the card and the record move up to q + 1, so
        // code that reads currLevel after an upgrade sees the old quality.
        Assert.Equal(q, box.currLevel);
        Assert.Equal(LootCatalogue.GetInfo(kind, q + 1), box.Card!.info!.Text);
        Assert.Equal("box/" + LootCatalogue.Allquality[q + 1], box.Card.kuang!.Sprite!.Name);
        Assert.Equal(LootCatalogue.GetInfoByData(kind, q + 1), box.skillInfo!.beishu);
        Assert.Same(sprite, box.skillInfo.sprite);
        game.Seconds(1f);
        Assert.False(game.Shown(Settle + "refresh")); // only closing brings it back

        game.Tap(Settle + "ok2");
        var got = Assert.Single(UIBox.AllSkillInfo);
        Assert.Equal((kind, LootCatalogue.GetInfoByData(kind, q + 1)), (got.jntype, got.beishu));
        Assert.False(got.IsGet);
        Assert.True(game.Track.m_IsMoving);
        // The next settlement starts again from the choice, with every button back.
        game.Open(2);
        Assert.True(game.Shown("info_settlement/StartSelect"));
        Assert.False(game.Shown(Settle.TrimEnd('/')));
        game.Tap("info_settlement/StartSelect/zb");
        Assert.True(game.Shown(Settle + "upgrade"));
        Assert.True(game.Shown(Settle + "refresh"));
        Assert.Equal("升级装备", game.Panel.FindRequired(Settle + "upgrade/Text").GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// The redraw rolls like a box does. At 0.5 s the buttons are hidden, so a passing draw cannot
    /// be taken, and at 1.5 s they are back.
    /// </summary>
    [Fact]
    public void A_video_redraw_rolls_with_the_close_buttons_hidden_and_keeps_the_kind()
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(2);
        game.Tap("info_settlement/StartSelect/zb");
        game.Tap(Settle + "refresh");
        Assert.Equal(VideoType.prop_refresh, GameManager._type);
        game.Seconds(0.5f);
        foreach (var b in new[] { "ok", "ok2", "upgrade", "refresh" }) Assert.False(game.Shown(Settle + b));

        game.Seconds(1f);
        foreach (var b in new[] { "ok", "ok2", "upgrade", "refresh" }) Assert.True(game.Shown(Settle + b));
        Assert.Equal(PropType.ZB, box.propType);
        var offered = box.equipInfo;
        // Uses ok where the other tests use ok2; both take the card.
        game.Tap(Settle + "ok");
        Assert.Same(offered, Assert.Single(UIBox.AllEquipInfo));
    }

    /// <summary>
    /// The rows with 60 gems reach it differently: quality 4 gives 60 as it is, while quality 0
    /// gives 20 and is tripled. The last row shows that a higher floor pays more.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 20)]
    [InlineData(1, 4, false, 60)]
    [InlineData(1, 0, true, 60)]
    [InlineData(1, 4, true, 180)]
    [InlineData(5, 2, false, 104)]
    public void A_gem_choice_pays_its_amount_on_closing_and_superdouble_triples_it(int floor, int quality, bool triple, int gems)
    {
        using var game = new LootGame(currfloor: floor);
        var box = game.Box;
        game.Open(2);
        game.Tap("info_settlement/StartSelect/cf");
        // A gem card can be neither upgraded nor redrawn; tripling takes the place of both.
        Assert.False(game.Shown(Settle + "upgrade"));
        Assert.False(game.Shown(Settle + "refresh"));
        Assert.True(game.Shown(Settle + "superdouble"));
        Assert.Equal("钻石", box.Card!.name!.Text);
        while (box.currLevel != quality) box.GetProps();

        if (triple)
        {
            game.Tap(Settle + "superdouble");
            // Tripling shares the video purpose prop_up with the upgrade, so the reward code has
            // to tell them apart by the kind of card.
            Assert.Equal(VideoType.prop_up, GameManager._type);
            Assert.False(game.Shown(Settle + "superdouble"));
        }
        Assert.Equal("钻石增加" + gems, box.Card.info!.Text);
        game.Tap(Settle + "ok2");
        // The game starts with no gems, so the balance equals the amount paid.
        Assert.Equal(gems, game.Boot.Save.Gem);
        Assert.Empty(UIBox.AllSkillInfo);
        Assert.Empty(UIBox.AllEquipInfo);
    }

    /// <summary>
    /// Quality 5 cannot be drawn, so an upgrade from 4 is the way to it. It swaps the ordinary
    /// card, obj, for a card of its own, caiobj.
    /// </summary>
    [Theory]
    [InlineData(PropType.ZB)]
    [InlineData(PropType.JN)]
    public void Upgrading_quality_4_shows_the_top_card_with_the_best_entry(PropType kind)
    {
        using var game = new LootGame();
        var box = game.Box;
        game.Open(2);
        game.Tap(kind == PropType.ZB ? "info_settlement/StartSelect/zb" : "info_settlement/StartSelect/jn");
        // A fresh draw of quality 4 in the wanted slot or skill.
        while (box.currLevel != 4 || (kind == PropType.ZB ? box.zBType != ZBType.WQ : box.jnType != JNType.LJ_SKILL)) box.Refresh();
        game.Tap(Settle + "upgrade");

        Assert.False(game.Shown(Settle + "obj"));
        Assert.True(game.Shown(Settle + "caiobj"));
        // The frame hangs under the canvas and not under the panel, so hiding the panel does not
        // remove it. Closing has to do that, as checked further down.
        Assert.True(game.Boot.World.FindPath("Canvas/biankuang") != null);
        var top = box.TopCard!;
        if (kind == PropType.ZB)
        {
            Assert.Equal(("炽天使战刃", "攻击增加24"), (top.name!.Text, top.info!.Text));
            Assert.Equal((24, "box/wq_5", "wq"), (box.equipInfo!.num, box.equipInfo.sprite!.Name, box.equipInfo.type));
        }
        else
        {
            Assert.Equal(("连击", "40%概率连续攻击两次"), (top.name!.Text, top.info!.Text));
            Assert.Equal(0.4f, box.skillInfo!.beishu);
        }
        game.Seconds(1.2f);
        // After the flash an upgraded equipment icon keeps the highlight; a skill icon does not.
        Assert.Equal(kind == PropType.ZB, top.image_prop!.Material != null);
        Assert.Null(top.image_shangdi!.Material);

        game.Tap(Settle + "ok2");
        Assert.Null(game.Boot.World.FindPath("Canvas/biankuang"));
        // Asks for the card's own flag. Shown would be false for anything inside a closed panel
        // and so would prove nothing.
        Assert.False(game.Panel.FindRequired(Settle + "caiobj").ActiveSelf);
        Assert.Equal(1, UIBox.AllSkillInfo.Count + UIBox.AllEquipInfo.Count);
    }

    /// <summary>
    /// Opens boxes until equipment both with and without a lasting highlight has been seen. Skills
    /// are checked too but do not count towards the two.
    /// </summary>
    [Fact]
    public void Fresh_low_equipment_loses_the_flash_highlight_and_high_equipment_keeps_it()
    {
        using var game = new LootGame();
        var box = game.Box;
        var seen = new HashSet<bool>();
        // About one round in six brings equipment of quality 2 or more, half of 32 in 101, so 40
        // rounds leave ample room.
        for (int round = 0; round < 40 && seen.Count < 2; round++)
        {
            game.Open(1);
            game.Until(() => game.Shown(Open + "close"));
            // The flash is on: every image of the card is lit but the icon follows the last draw.
            Assert.NotNull(box.OpenBoxCard!.image_shangdi!.Material);
            game.Seconds(1.2f);
            Assert.Null(box.OpenBoxCard.image_shangdi.Material);
            bool lit = box.OpenBoxCard.image_prop!.Material != null;
            Assert.Equal(box.propType == PropType.ZB && box.currLevel >= 2, lit);
            // Only equipment is recorded, because a skill icon is unlit at any quality and would
            // pass for the low case.
            if (box.propType == PropType.ZB) seen.Add(lit);
            game.Tap(Open + "close");
        }
        Assert.Equal(2, seen.Count);

        // Closed while the flash is still on: the card does not stay lit for the next box.
        game.Open(1);
        game.Until(() => game.Shown(Open + "close"));
        game.Tap(Open + "close");
        game.Open(1);
        // One frame into the new roll is too early for its own flash, so a material found here
        // would be left over from the box before.
        game.Frames(1);
        Assert.Null(box.OpenBoxCard!.image_shangdi!.Material);
        Assert.Null(box.OpenBoxCard.image_zhongdi!.Material);
    }

    /// <summary>
    /// Rounds 0 and 2 take a skill and round 1 takes equipment, which fills both lists and both
    /// grids before they are cleared.
    /// </summary>
    [Fact]
    public void Clearing_the_data_empties_the_lists_and_the_hud_grids()
    {
        using var game = new LootGame();
        for (int i = 0; i < 3; i++)
        {
            game.Open(2);
            game.Tap(i == 1 ? "info_settlement/StartSelect/zb" : "info_settlement/StartSelect/jn");
            game.Tap(Settle + "ok2");
        }
        Assert.Equal(2, UIBox.AllSkillInfo.Count);
        Assert.Single(UIBox.AllEquipInfo);
        Assert.Equal(2, game.GridSprites("jndi/grid").Count(s => s != null));

        UIBox.ClearData();
        Assert.Empty(UIBox.AllSkillInfo);
        Assert.Empty(UIBox.AllEquipInfo);
        // The slots themselves stay; only their sprites go back to null.
        Assert.All(game.GridSprites("jndi/grid"), s => Assert.Null(s));
        Assert.All(game.GridSprites("zbdi/grid"), s => Assert.Null(s));
    }
}
