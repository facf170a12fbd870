/*
 * Seeds a store with one hand-written save record, starts the game and checks the values it loaded
 * through a dump. StartWith does the seeding and the launch for each test, and Talents pulls the
 * talent list out of the dump. The records are valid JSON throughout, so the cases concern repair
 * member by member and not the loss of a whole record. In the talent list 2 means bought, 1 on
 * offer and 0 locked.
 */
using System.Text.Json;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Flows;

/// <summary>Stored records that parse but are incomplete, wrongly typed or older than the talent tree.</summary>
[Collection(GameStatics.Name)]
public sealed class StoredRecordTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Waits for the main panel before the dump, so that the menu texts, such as exp_num, are there
    /// to check. A failed launch ends the test here with the runner's errors.
    /// </summary>
    JsonElement StartWith(string record)
    {
        GameBoot.SeedStore(_dir.Path, store =>
        {
            store.SetInt("FirstGame_v3", 1);
            store.SetString(GameData.SaveKey, record);
        });
        var run = ScriptRun.Of("until main\ndump\n", _dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        return run.Last;
    }

    static int[] Talents(JsonElement dump) =>
        dump.GetProperty("save").GetProperty("AllTalentState").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    /// <summary>
    /// Each member is judged alone. Level 0 or -4 and Currfloor 0 are below the lowest value and
    /// load as 1, while Tili 1 is in range and stays. The string "5" is not converted, 4.5 is not a
    /// whole number, and 99999999999 is too large for an int and is capped at int.MaxValue.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> Records => new()
    {
        // record; then Level, CurrempValue, Currfloor, Tili, Gold, Gem as they load
        { """{"Level":3}""", 3, 0, 1, 3, 0, 0 },
        { """{"Level":0,"Gold":70}""", 1, 0, 1, 3, 70, 0 },
        { """{"Level":-4,"Currfloor":0,"Tili":1}""", 1, 0, 1, 1, 0, 0 },
        { """{"Level":"5","Gold":"lots","Gem":7,"Currfloor":4.5,"CurrempValue":12,"AllTalentState":null}""", 1, 12, 1, 3, 0, 7 },
        { """{"Level":2,"Gold":99999999999,"Gem":true,"Tili":[],"Currfloor":{}}""", 2, 0, 1, 3, int.MaxValue, 0 },
        { """{}""", 1, 0, 1, 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Missing_or_wrongly_typed_members_take_first_run_values_and_the_rest_is_kept(string record, int level, int exp, int floor, int tili, int gold, int gem)
    {
        var dump = StartWith(record);

        Assert.Equal((level, exp, floor, tili, gold, gem),
            (dump.SaveInt("Level"), dump.SaveInt("CurrempValue"), dump.SaveInt("Currfloor"), dump.SaveInt("Tili"), dump.SaveInt("Gold"), dump.SaveInt("Gem")));
        var talents = Talents(dump);
        // A null list counts as a missing one: the first two talents are on offer and the rest
        // locked. The length comes from the dump, so adding talents to the game does not break
        // this check.
        if (!record.Contains("AllTalentState\":["))
            Assert.Equal(new[] { 1, 1 }.Concat(Enumerable.Repeat(0, talents.Length - 2)), talents);
        Assert.DoesNotContain("NaN", dump.Text("exp_num"));
        Assert.Contains(dump.Events("log"), e => e.GetProperty("text").GetString()!.StartsWith("存档中无法读取"));
        // A record with some bad members is repaired in place, so its text is not kept aside as
        // unreadable.
        Assert.False(dump.GetProperty("prefs").TryGetProperty("SaveData_unreadable", out _));
    }

    [Fact]
    public void A_damaged_talent_entry_takes_its_first_run_state_and_keeps_the_others()
    {
        // The string, the 9 and the -1 are not valid states. Entry 4 stays 0 because its
        // prerequisite, talent 2, is only on offer and not bought.
        var dump = StartWith("""{"Level":4,"Currfloor":6,"Tili":2,"Gold":5,"Gem":6,"CurrempValue":1,"AllTalentState":[2,"x",2,9,-1,1]}""");

        // Entries 2, 4 and 5 were damaged; the short list is padded, and talent 5 (its prerequisite 3
        // bought, row 2 reached) is then on offer.
        Assert.Equal(new[] { 2, 1, 2, 0, 1, 1 }, Talents(dump).Take(6));
        Assert.Equal((4, 6, 2, 5, 6), (dump.SaveInt("Level"), dump.SaveInt("Currfloor"), dump.SaveInt("Tili"), dump.SaveInt("Gold"), dump.SaveInt("Gem")));
    }

    /// <summary>
    /// A talent is on offer when its prerequisite is bought and the level has reached its row. With
    /// "2,2,2" at level 3, talents 4, 5 and 6 open up, but 7 stays locked because 4 is only on
    /// offer. With "2,2", talents 5 and 6 stay locked because 3 is not bought.
    /// </summary>
    [Theory]
    // Talent 3 (row 2) needs 1, 4 (row 2) needs 2, 5 (row 2) needs 3, 6 (row 3) needs 3, 7 (row 3) needs 4.
    [InlineData(3, "2,2", new[] { 2, 2, 1, 1, 0, 0, 0 })]
    [InlineData(3, "2,2,2", new[] { 2, 2, 2, 1, 1, 1, 0 })]
    [InlineData(1, "2,2", new[] { 2, 2, 0, 0, 0, 0, 0 })] // row 2 not reached yet
    [InlineData(2, "", new[] { 1, 1, 0, 0, 0, 0, 0 })]
    public void Talents_added_to_the_tree_since_the_record_are_on_offer_where_the_hero_could_buy_them(int level, string states, int[] expected)
    {
        // The other members are written out in full, so the short talent list is the only thing
        // left to complete. Empty states give "[]", a valid list with no entries.
        var dump = StartWith("{\"Level\":" + level + ",\"CurrempValue\":0,\"Currfloor\":1,\"Tili\":3,\"Gold\":0,\"Gem\":0,\"AllTalentState\":[" + states + "]}");

        Assert.Equal(expected, Talents(dump).Take(7));
        Assert.All(Talents(dump).Skip(7), s => Assert.Equal(0, s));
    }
}
