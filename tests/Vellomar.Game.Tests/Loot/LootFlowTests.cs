/*
 * Follows loot from its cause in the game to its effect on the run. Two tests play a script
 * through ScriptRun in a temporary data folder: a first short run creates the save, SetFloor edits
 * it, and a second run plays on from there and is judged by its JSON dumps. The third drives a
 * RunBoot in process and puts a box in the hero's way.
 */
using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Run;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Loot;

/// <summary>Loot reached the way a player reaches it: a boss of a two-stage level dies, or the hero runs into a box.</summary>
public class LootFlowTests
{
    /// <summary>
    /// Rewrites the stored save in place, so one must exist already; callers run a bare dump script
    /// first. A heroLevel of 0 leaves the saved level as it is.
    /// </summary>
    static void SetFloor(string dataDir, int floor, int heroLevel = 0) => GameBoot.SeedStore(dataDir, store =>
    {
        var save = Json.Deserialize(store.GetString(GameData.SaveKey), GameJson.Records.SaveData);
        save.Currfloor = floor;
        if (heroLevel > 0) save.Level = heroLevel;
        store.SetString(GameData.SaveKey, Json.Serialize(save, GameJson.Records.SaveData));
    });

    /// <summary>
    /// Compares the raw JSON text of an event, so property order and spacing must match exactly.
    /// </summary>
    static bool Has(JsonElement dump, string raw)
    {
        foreach (var e in dump.GetProperty("events").EnumerateArray())
            if (e.GetRawText() == raw) return true;
        return false;
    }

    /// <summary>
    /// Covers a fold-away that outlives its panel: if the first choice's delayed hiding still ran,
    /// it would hide the choice of the next settlement.
    /// </summary>
    [Fact]
    public void Taking_the_settlement_card_at_once_leaves_the_next_settlement_panel_with_its_choice()
    {
        using var dir = new TempDir();
        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path).Exit);
        // Levels 4 and 5 have two stages each. A hero of level 15 beats both levels' bosses at once, so
        // the first box after the first settlement is the next one (with this seed no track box comes between).
        SetFloor(dir.Path, 4, heroLevel: 15);
        // A kind chosen and the card taken within the 0.35 s the choice takes to fold away.
        var run = ScriptRun.Of("""
            until main
            click btn_start
            until box
            click jn
            click ok2
            until result
            click bt_contine
            until box
            wait 0.5
            dump
            """, dir.Path);
        Assert.True(run.Exit == 0, run.Errors);

        // The script's last half second outlasts the 0.35 s fold, so a late hide would show here
        // as StartSelect false.
        var box = run.Last.GetProperty("box");
        Assert.Equal(2, box.GetProperty("openType").GetInt32());
        Assert.True(box.GetProperty("buttons").GetProperty("StartSelect").GetBoolean());
        Assert.False(box.GetProperty("buttons").GetProperty("CurrSelect").GetBoolean());
    }

    /// <summary>
    /// The three dumps are the stages of one settlement: panel open with its choice, skill chosen,
    /// card taken.
    /// </summary>
    [Fact]
    public void A_first_boss_of_two_opens_the_settlement_and_the_chosen_skill_goes_with_the_hero_into_the_next_stage()
    {
        using var dir = new TempDir();
        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path).Exit);
        SetFloor(dir.Path, 4); // level 4 has two stages
        var run = ScriptRun.Of("""
            wait 4
            click btn_start
            wait 50
            dump
            click jn
            wait 0.5
            dump
            click ok2
            wait 1
            dump
            """, dir.Path);
        Assert.True(run.Exit == 0, run.Errors);

        var opened = run.Dumps[0];
        Assert.True(Has(opened, """{"box":"show","mode":2}"""));
        var box = opened.GetProperty("box");
        Assert.True(box.GetProperty("open").GetBoolean());
        Assert.True(box.GetProperty("buttons").GetProperty("StartSelect").GetBoolean());
        Assert.False(opened.GetProperty("track").GetProperty("m_IsMoving").GetBoolean());

        var chosen = run.Dumps[1].GetProperty("box");
        Assert.False(chosen.GetProperty("buttons").GetProperty("StartSelect").GetBoolean());
        Assert.True(chosen.GetProperty("buttons").GetProperty("CurrSelect").GetBoolean());
        // The icon on offer is kept to identify the skill: the hero must end up with exactly one,
        // and with this sprite.
        string? offered = chosen.GetProperty("card").GetProperty("icon").GetString();

        var after = run.Dumps[2];
        var skills = after.GetProperty("box").GetProperty("skills");
        Assert.Equal(offered, Assert.Single(skills.EnumerateArray()).GetProperty("sprite").GetString());
        Assert.False(after.GetProperty("box").GetProperty("open").GetBoolean());
        Assert.True(after.GetProperty("track").GetProperty("m_IsMoving").GetBoolean());
        Assert.True(after.Panel("gamerun"));
    }

    /// <summary>
    /// Open type 1 is the box met on the track; a boss settlement is type 2. The run stands still
    /// until the offer is bought or closed.
    /// </summary>
    [Fact]
    public void Running_into_a_box_rolls_an_offer_that_gems_buy_and_the_run_goes_on()
    {
        using var run = new RunBoot();
        run.Boot.Save.Gem = 300;
        run.DropOnHero(run.Track.m_Segments[^1].AllTreasureBox[0]);
        run.Seconds(1.3f);
        var box = Global.uiManager.Box;
        Assert.True(box.Object.ActiveSelf);
        Assert.Equal(1, UIBox.OpenType);
        Assert.False(run.Track.m_IsMoving);
        // The gem button is hidden while the roll runs.
        var gem = box.Object.FindRequired("info_openbox/CurrSelect/zuanshi_get").GetComponent<UIButton>()!;
        // Click reports false when the button cannot be tapped, so this also proves that nothing
        // is bought in mid-roll.
        Assert.False(gem.Click());

        run.Seconds(1.5f);
        // The price changes with each draw, so it is read only after the roll has ended, 2.8 s
        // after contact.
        int price = box.gemNum;
        Assert.True(gem.Click());
        Assert.Equal(300 - price, run.Boot.Save.Gem);
        Assert.Equal(1, UIBox.AllSkillInfo.Count + UIBox.AllEquipInfo.Count);
        Assert.False(box.Object.ActiveSelf);
        Assert.True(run.Track.m_IsMoving);
        // A further second shows that the run keeps going and the used box does not stop it again.
        run.Seconds(1f);
        Assert.True(run.Track.m_IsMoving);
        Assert.True(run.Journal.Contains("sound", "prop_ref"));
    }
}
