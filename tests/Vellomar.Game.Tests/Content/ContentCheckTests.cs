/*
 * Starts the headless game on a private copy of the resources with a fault edited in, and checks
 * that start-up fails with an error text naming the right place. The theory takes its faults from
 * a table: the file, the edits, the start of the place and a piece of the wording. The fact does
 * the same by hand with a seeded save, to show that the player's own level does not narrow the
 * check. In both, the edits and the save must be in place before the script runs, and the run
 * object then supplies exit code, dumps and error text.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Content;

/// <summary>
/// Every definition is checked at start-up, whatever level the player is on: a fault in level 30 stops a
/// fresh game on level 1 with a message naming the file, the element and the attribute.
/// </summary>
public class ContentCheckTests
{
    /// <summary>
    /// The edits are a flat list of regular expression and replacement pairs, so their count must
    /// be even; the loop that applies them reads two at a time. One row needs two pairs: talent 1
    /// is made to require 2 and talent 2 to require 1, which closes a loop. Item numbers in the
    /// places count from 1.
    /// </summary>
    public static TheoryData<string, string[], string, string> Faults => new()
    {
        // file, edits (pattern, replacement, …), the place the message names, what it says
        { "MapInfo/30.xml", ["<scenesID>changjing_3", "<scenesID>changjing_9"], "info/scenesID", "no scenery template \"Prefabs/changjing_9\"" },
        { "MapInfo/30.xml", ["<paodaoname>paodao_3", "<paodaoname>paodao_7"], "info/paodaoname", "no track piece template" },
        { "MapInfo/30.xml", ["<scenesID>changjing_3", "<scenesID>../changjing_3"], "info/scenesID", "refused" },
        { "MapInfo/12.xml", ["<paodaoname>paodao_2", "<paodaoname>"], "info/paodaoname", "the name is empty" },
        { "MapInfo/1.xml", ["<paodaoname>paodao_1", "<paodaoname>changjing_1"], "info/paodaoname", "is not a track piece" },
        { "MapInfo/30.xml", ["name=\"guai_6\"", "name=\"guai_60\""], "info/litterMonsterID/monster[2]@name", "no little monster template" },
        { "MapInfo/30.xml", ["name=\"boss_8\"", "name=\"boss_9\""], "info/bossID/monster[1]@name", "no boss template" },
        { "MapInfo/20.xml", ["name=\"boss_5\"", "name=\"guai_1\""], "info/middleMonsterID/monster[2]@name", "is not a boss" },
        { "MapInfo/30.xml", ["<litterMonsterID>.*</litterMonsterID>", "<litterMonsterID />"], "info/litterMonsterID", "no little monster" },
        { "MapInfo/1.xml", ["<bossID>.*</bossID>", "<bossID />"], "info/bossID", "no boss" },
        { "MapInfo/30.xml", ["<stageWayNum>20<", "<stageWayNum>0<"], "info/stageWayNum", "must be 1 to 200" },
        { "MapInfo/1.xml", ["<stageWayNum>6<", "<stageWayNum>2000000000<"], "info/stageWayNum", "must be 1 to 200" },
        { "MapInfo/30.xml", ["<stageNum>3<", "<stageNum>4<"], "info/stageNum", "4 stages but 3 stage-end enemies" },
        { "MapInfo/30.xml", ["skillnum=\"4\"", "skillnum=\"5\""], "info/bossID/monster[1]@skillnum", "the number of skills" },
        { "MapInfo/30.xml", ["<fail gold=\"660\"", "<fail gold=\"-660\""], "info/settlement/fail[2]@gold", "must be 0 or more" },
        { "MapInfo/zhuanpan.xml", ["(<award>\\s*<item[^>]*>).*</award>", "$1</award>"], "info/award", "1 awards; the wheel needs at least 2" },
        { "MapInfo/zhuanpan.xml", ["name=\"gem\"", "name=\"coins\""], "info/award/item[2]@name", "pays \"gold\" or \"gem\"" },
        { "MapInfo/tianfu.xml", ["prepid=\"6\" id=\"8\"", "prepid=\"60\" id=\"8\""], "info/talent/item[8]@prepid", "no talent has this id" },
        { "MapInfo/tianfu.xml", ["prepid=\"0\" id=\"1\"", "prepid=\"2\" id=\"1\"", "prepid=\"0\" id=\"2\"", "prepid=\"1\" id=\"2\""], "info/talent/item[1]@prepid", "leads back" },
        { "MapInfo/tianfu.xml", ["prepid=\"3\" id=\"6\"", "prepid=\"8\" id=\"6\""], "info/talent/item[6]@prepid", "later row" },
        { "MapInfo/tianfu.xml", ["id=\"38\"", "id=\"39\""], "info/talent/item[38]@id", "must have id 38" },
        { "MapInfo/tianfu.xml", ["id=\"5\" deskid=\"2\"", "id=\"5\" deskid=\"4\""], "info/talent/item[5]@deskid", "the column" },
        { "MapInfo/tianfu.xml", ["id=\"5\" deskid=\"2\"", "id=\"5\" deskid=\"3\""], "info/talent/item[5]@deskid", "already has a talent in column 3" },
        { "MapInfo/tianfu.xml", ["typeid=\"8\"", "typeid=\"9\""], "info/talent/item[10]@typeid", "the attribute kind" },
        // A document type declaration is refused with the place it stands.
        { "MapInfo/30.xml", ["<info>", "<!DOCTYPE info [<!ENTITY x \"y\">]>\n<info>"], "line 2, position", "DTD" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_anywhere_stops_the_start_up_naming_file_element_and_attribute(string file, string[] edits, string place, string says)
    {
        using var resources = new ResourceCopy();
        for (int i = 0; i < edits.Length; i += 2) resources.Edit(file, edits[i], edits[i + 1]);
        using var data = new TempDir();

        // The script asks for a single dump, so an empty dump list below shows that the game was
        // stopped before the script was carried out.
        var run = ScriptRun.Of("dump\n", data.Path, resourcesDir: resources.Path);

        // The error text is passed as the assertion message, so a wrong exit code shows what the
        // game did report.
        Assert.True(run.Exit == HeadlessRunner.ExitStartupFailed, run.Errors);
        Assert.Empty(run.Dumps);
        Assert.Contains(file + ": " + place, run.Errors);
        Assert.Contains(says, run.Errors);
    }

    /// <summary>
    /// The save stands on floor 30 while the fault sits in floor 1, the reverse of the usual row
    /// above. A check limited to the current floor, or to floors still ahead, would let this one
    /// through.
    /// </summary>
    [Fact]
    public void A_player_on_level_30_is_stopped_by_a_fault_in_level_1()
    {
        using var resources = new ResourceCopy();
        resources.Edit("MapInfo/1.xml", "name=\"guai_1\"", "name=\"guai_0\"");
        using var data = new TempDir();
        // The store has to be filled before the run, because the session opened on this directory
        // reads the save from it.
        GameBoot.SeedStore(data.Path, store =>
        {
            store.SetInt("FirstGame_v3", 1);
            store.SetString("SaveData", "{\"Level\":21,\"Currfloor\":30,\"Tili\":3,\"AllTalentState\":[1,1]}");
        });

        var run = ScriptRun.Of("dump\n", data.Path, resourcesDir: resources.Path);

        Assert.True(run.Exit == HeadlessRunner.ExitStartupFailed, run.Errors);
        Assert.Contains("MapInfo/1.xml: info/litterMonsterID/monster[1]@name", run.Errors);
    }
}
