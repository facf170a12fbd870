/*
 * Boots games whose numbers sit at the edge of the 32-bit range and checks that experience,
 * levels, gold and gems stop at int.MaxValue. Boot prepares most cases: it lets a first game write
 * its save record, edits that record in the store, then starts a second game on the same
 * directory. The last test changes the shipped level data instead and collects the reward through
 * the result panel. Dispose closes the game before it deletes the directories the game was using.
 */
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Core;

/// <summary>Hand-edited extremes: sums stop at the top of the range instead of turning negative.</summary>
public sealed class ExtremeAmountTests : IDisposable
{
    readonly List<TempDir> _dirs = new();
    GameBoot? _boot;

    public void Dispose()
    {
        _boot?.Dispose();
        foreach (var d in _dirs) d.Dispose();
    }

    GameBoot Boot(Action<SaveData> edit)
    {
        var dir = new TempDir();
        _dirs.Add(dir);
        // This first run exists to put a SaveData record in the store; without it the edit below
        // would have nothing to deserialize.
        new GameBoot(dir.Path).Dispose();
        GameBoot.SeedStore(dir.Path, store =>
        {
            var save = Json.Deserialize(store.GetString("SaveData"), GameJson.Records.SaveData);
            edit(save);
            store.SetString("SaveData", Json.Serialize(save, GameJson.Records.SaveData));
        });
        _boot = new GameBoot(dir.Path);
        _boot.Seconds(3.5f);
        return _boot;
    }

    [Fact]
    public void The_top_level_stays_the_top_level_with_positive_attributes()
    {
        // The bar is 10 short of the range, so adding 100 would wrap to a negative number. The sum
        // has to stop at int.MaxValue, and the full bar must not raise a level that has no
        // successor.
        var boot = Boot(s => { s.Level = int.MaxValue; s.CurrempValue = int.MaxValue - 10; });
        Assert.Equal(int.MaxValue, GameData.MaxEmpValue);
        Assert.True(GameData.Atk > 0 && GameData.Def > 0 && GameData.Hp > 0 && GameData.Speed > 0);

        boot.Game.SetEmp(100);
        Assert.Equal(int.MaxValue, boot.Save.Level);
        Assert.Equal(int.MaxValue, boot.Save.CurrempValue);
        Assert.Contains("\"Level\": 2147483647", boot.World.Store.GetString("SaveData"));
    }

    [Fact]
    public void A_level_whose_threshold_passes_the_range_needs_the_whole_range_of_experience()
    {
        // 32 × 8193² is just beyond the 32-bit range.
        var boot = Boot(s => s.Level = 8193);
        Assert.Equal(int.MaxValue, GameData.MaxEmpValue);
        // The threshold 32 × 8193² is 2,148,007,968, which is capped at 2,147,483,647. A million
        // experience is far below that, so the level stays.
        boot.Game.SetEmp(1_000_000);
        Assert.Equal(8193, boot.Save.Level);
    }

    /// <summary>
    /// Gains that pass the range stop at its top, while spending from a full purse is exact:
    /// int.MaxValue with -100 gives int.MaxValue - 100.
    /// </summary>
    [Theory]
    [InlineData(5, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, -100, int.MaxValue - 100)]
    [InlineData(1000, -100, 900)]
    public void Currency_sums_saturate(int start, int change, int expected)
    {
        var boot = Boot(s => { s.Gold = start; s.Gem = start; });
        boot.Game.setMoneyCount(change);
        boot.Game.setGemCount(change);
        Assert.Equal(expected, boot.Save.Gold);
        Assert.Equal(expected, boot.Save.Gem);
    }

    [Fact]
    public void A_level_paying_the_largest_gold_reward_leaves_a_full_purse_not_a_negative_one()
    {
        var resources = new TempDir();
        _dirs.Add(resources);
        // The resources are copied so that the edited level file is private to this test and the
        // shipped one stays as it is for the others.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(shipped, resources.Path));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(shipped, resources.Path));
        string level1 = Path.Combine(resources.Path, "MapInfo", "1.xml");
        // If level 1 stops paying 170 gold, this replacement matches nothing and the final
        // assertion fails, because the ordinary reward cannot fill the purse.
        File.WriteAllText(level1, File.ReadAllText(level1).Replace("<succesc gold=\"170\"", "<succesc gold=\"2147483647\""));

        var data = new TempDir();
        _dirs.Add(data);
        GameBoot.SeedStore(data.Path, _ => { });
        _boot = new GameBoot(data.Path, resourcesDir: resources.Path);
        _boot.Seconds(3.5f);
        // Starting from 1000 gold, the reward would take the sum 1000 past the range.
        _boot.Game.setMoneyCount(1000);
        Global.status = 3;
        Panels.Send(p => p.ShowPanel("result"));
        Global.uiManager.Result.Object.FindRequired("Suc").FindRequired("bt_back").RequireComponent<UIButton>().Click();

        Assert.Equal(int.MaxValue, _boot.Save.Gold);
    }
}
