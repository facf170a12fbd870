/*
 * Damages a game's data folder in known ways, launches the game headless on it and checks what it
 * loads and what it keeps. MakeRealStore builds a store whose main file and backup differ by one
 * level, so the level in the final dump tells which copy was used. Damage then breaks prefs.json
 * on disk, and ScriptRun plays a script and returns its dumps. The last two tests seed broken
 * SaveData text through the store itself, to follow where unreadable records are put when there is
 * more than one.
 */
using System.Text;
using System.Text.Json;
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Flows;

/// <summary>
/// A real data folder damaged as a disk, a crash or a curious player would. Every case ends in a game
/// that starts a run with the best progress any copy on disk holds, and keeps the damaged copy.
/// </summary>
public class StoreDamageTests
{
    /// <summary>
    /// The dump comes two seconds after the click on btn_start, so it can show the main panel gone
    /// and the gamerun panel open.
    /// </summary>
    const string PlayAndDump = "wait 3.5\nclick btn_start\nwait 2\ndump\n";

    /// <summary>The main file holds level 47, its backup level 46; a fresh record would be level 1.</summary>
    static void MakeRealStore(string dataDir)
    {
        // A launch has to come first: it writes the SaveData record that Record reads back and
        // edits.
        Assert.Equal(0, ScriptRun.Of("dump\n", dataDir).Exit);
        // The order matters. Each seeding is a separate write, and the second pushes the level 46
        // file into the backup while 47 becomes the main copy.
        foreach (int level in new[] { 46, 47 })
            GameBoot.SeedStore(dataDir, store => store.SetString("SaveData", Record(store, level)));
    }

    static string Record(IKeyValueStore store, int level)
    {
        // Starting from the record the game wrote keeps its other members as they were, so only
        // Level and Gold differ between the two copies.
        var save = Json.Deserialize(store.GetString("SaveData"), GameJson.Records.SaveData);
        save.Level = level;
        // Level 47 gives Gold 4700, the exact text the "a record missing a member" damage searches
        // for. Change the factor and that replacement finds nothing.
        save.Gold = level * 100;
        return Json.Serialize(save, GameJson.Records.SaveData);
    }

    static string Prefs(string dir) => Path.Combine(dir, "prefs.json");

    static void EditStore(string dir, Action<IKeyValueStore> edit) => GameBoot.SeedStore(dir, edit);

    /// <summary>
    /// Level 46 is expected where the main copy cannot be read and the backup steps in, 47 where
    /// the main record is still usable and only a flag or a member is wrong. The third value
    /// selects the branch of the final switch in the test.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // damage, the level the game must play with, where the damaged copy is kept
        { "invalid UTF-8 inside a string", 46, "file aside" },
        { "truncated", 46, "file aside" },
        { "a folder in place of the file", 46, "folder aside" },
        { "a record that does not parse, good backup", 46, "key aside" },
        { "a string flag", 47, "none" },
        { "a missing flag", 47, "none" },
        { "a record missing a member", 47, "none" },
    };

    /// <summary>
    /// Changes prefs.json directly on disk and not through the store, so the backup made by
    /// MakeRealStore is left as it was. The text replacements depend on the exact layout of the
    /// written file, spaces included.
    /// </summary>
    static void Damage(string dir, string how)
    {
        string prefs = Prefs(dir);
        switch (how)
        {
            case "invalid UTF-8 inside a string":
            {
                var bytes = File.ReadAllBytes(prefs);
                // The inner search finds the "SaveData" key and the outer one starts from there,
                // so the Level that is hit belongs to the record and not to an earlier key.
                int inRecord = IndexOf(bytes, "Level", IndexOf(bytes, "\"SaveData\"", 0));
                // Offset 2 from the L lands on the v of Level. The byte 0xFF cannot occur in valid
                // UTF-8, so the text is spoiled while the file length stays the same.
                bytes[inRecord + 2] = 0xFF;
                File.WriteAllBytes(prefs, bytes);
                break;
            }
            case "truncated":
            {
                var bytes = File.ReadAllBytes(prefs);
                // Half of the bytes leaves the outer JSON object without its closing brace, so the
                // file as a whole does not parse.
                File.WriteAllBytes(prefs, bytes[..(bytes.Length / 2)]);
                break;
            }
            case "a folder in place of the file":
                // The file has to go first, because CreateDirectory throws when a file already has
                // that name.
                File.Delete(prefs);
                Directory.CreateDirectory(prefs);
                break;
            // The record is a JSON string inside the prefs JSON, so its quotes appear on disk with
            // a backslash. The doubled comma breaks the inner record only; the outer file still
            // parses, which is why a key and not a file is set aside.
            case "a record that does not parse, good backup":
                // Written straight into the file, so the backup keeps the level-46 record.
                File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\\\"Level\\\": 47,", "\\\"Level\\\": 47,,"));
                break;
            case "a string flag":
                // The number 1 becomes the string "1". The test still expects the flag to read as
                // 1 and the level 47 record to be used.
                File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"FirstGame_v3\": 1", "\"FirstGame_v3\": \"1\""));
                break;
            case "a missing flag":
                // The comma is removed together with the member, otherwise the file would no
                // longer be valid JSON and this would become a different case.
                File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"FirstGame_v3\": 1,", ""));
                break;
            case "a record missing a member":
                // The line break inside the record is stored as a backslash and an n, hence the
                // doubled backslash here. Removing the whole line leaves a record that parses,
                // with Level still 47 and no Gold.
                File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\\n  \\\"Gold\\\": 4700,", ""));
                break;
            // A misspelt case name stops the test here, where it would otherwise run on an
            // undamaged store.
            default:
                throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Searches the slice that starts at from and adds from back, so the result is an offset into
    /// the whole array: a hit at 5 in a slice from 100 gives 105.
    /// </summary>
    static int IndexOf(byte[] bytes, string text, int from)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        int at = bytes.AsSpan(from).IndexOf(needle);
        // A miss gives -1, which would turn into the offset just before from and let Damage change
        // an unrelated byte.
        Assert.True(at >= 0, text + " not found");
        return from + at;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_store_still_plays_with_the_best_progress_on_disk(string how, int level, string kept)
    {
        using var dir = new TempDir();
        MakeRealStore(dir.Path);
        Damage(dir.Path, how);
        // Read before the launch, because the game is expected to repair prefs.json. A folder has
        // no bytes to read, so that case gets an empty array, which its branch never compares.
        byte[] damaged = Directory.Exists(Prefs(dir.Path)) ? [] : File.ReadAllBytes(Prefs(dir.Path));

        var run = ScriptRun.Of(PlayAndDump, dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var d = run.Last;
        Assert.Equal(level, d.SaveInt("Level"));
        Assert.False(d.Panel("main"));
        Assert.True(d.Panel("gamerun"));
        Assert.Equal(1, d.Pref("FirstGame_v3"));
        Assert.DoesNotContain(d.Events("log"), e => e.GetProperty("log").GetString() == "exception");

        // The first star lets the pattern match a copy of the backup set aside as well as one of
        // the main file, so Assert.Single and Assert.Empty cover both.
        var aside = Directory.GetFileSystemEntries(dir.Path, "prefs.json*.corrupt-*");
        switch (kept)
        {
            case "file aside":
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
                break;
            case "folder aside":
                Assert.True(Directory.Exists(Assert.Single(aside)));
                break;
            case "key aside":
                // The prefs file itself was readable, so no file is set aside. The broken record
                // text survives inside the store under UnreadableKey, and its double comma proves
                // that it is the damaged one.
                Assert.Empty(aside);
                string text = d.GetProperty("prefs").GetProperty(GameData.UnreadableKey).GetString()!;
                Assert.Contains("47,,", text);
                break;
            default:
                Assert.Empty(aside);
                break;
        }

        // The next launch finds the store repaired and the same progress.
        var again = ScriptRun.Of("dump\n", dir.Path);
        Assert.True(again.Exit == 0, again.Errors);
        Assert.Equal(level, again.Last.SaveInt("Level"));
        // An unchanged count shows that the second launch found nothing more to set aside.
        Assert.Equal(aside.Length, Directory.GetFileSystemEntries(dir.Path, "prefs.json*.corrupt-*").Length);
    }

    [Fact]
    public void A_second_unreadable_record_never_replaces_the_first_one_kept()
    {
        using var dir = new TempDir();
        EditStore(dir.Path, store =>
        {
            store.SetInt("FirstGame_v3", 1);
            store.SetString("SaveData", "{ first broken");
        });
        // This launch meets the first broken text, keeps it under UnreadableKey and makes a fresh
        // record, so the next seeding breaks a store that already holds a kept text.
        Assert.Equal(0, ScriptRun.Of("dump\n", dir.Path).Exit);
        EditStore(dir.Path, store => store.SetString("SaveData", "{ second broken"));
        // The backup now holds the fresh record made after the first failure, which does read.
        var run = ScriptRun.Of("dump\n", dir.Path);

        Assert.True(run.Exit == 0, run.Errors);
        var prefs = run.Last.GetProperty("prefs");
        Assert.Equal("{ first broken", prefs.GetProperty(GameData.UnreadableKey).GetString());
        // With the plain key taken, the later text goes under the same key with "_2" added.
        Assert.Equal("{ second broken", prefs.GetProperty(GameData.UnreadableKey + "_2").GetString());
    }

    [Fact]
    public void Without_a_readable_copy_the_record_starts_afresh_and_the_broken_text_stays()
    {
        using var dir = new TempDir();
        EditStore(dir.Path, store =>
        {
            store.SetInt("FirstGame_v3", 1);
            store.SetString("SaveData", "{ not json");
        });
        // The second write moves "{ not json" into the backup and leaves "[]" as the main record.
        // "[]" is valid JSON but an array and not an object, so neither copy yields a record.
        EditStore(dir.Path, store => store.SetString("SaveData", "[]"));

        var run = ScriptRun.Of("dump\n", dir.Path);
        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal(1, run.Last.SaveInt("Level"));
        var prefs = run.Last.GetProperty("prefs");
        // The main copy is kept under the plain key and the backup's text under "_2", which shows
        // the order in which they were tried.
        Assert.Equal("[]", prefs.GetProperty(GameData.UnreadableKey).GetString());
        Assert.Equal("{ not json", prefs.GetProperty(GameData.UnreadableKey + "_2").GetString());
        Assert.Contains(run.Last.Events("log"), e => e.GetProperty("text").GetString()!.Contains("备份中的存档无法读取"));
    }
}
