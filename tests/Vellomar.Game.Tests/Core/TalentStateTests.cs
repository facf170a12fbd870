/*
 * Follows talents through their three states, 0 locked, 1 available and 2 bought, and checks what
 * buying adds to the hero's attributes. TalentInfo holds the talents and the save record holds
 * their states, so a change has to show in both. Attributes are read from GameData, which must
 * include a bought talent exactly once however often it is recomputed. The last test restarts on
 * the same data directory to show that the saved states are enough to rebuild the bonuses.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Core;

/// <summary>Talent states and the attributes they add, on the shipped tree.</summary>
public sealed class TalentStateTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The row is the talent's level and the column its Deskid; First throws if the shipped tree
    /// has no such place.
    /// </summary>
    static Talent Row(int row, int column) => TalentInfo.AllTalents[row].First(t => t.Deskid == column);

    [Fact]
    public void Tables_cover_every_row_and_a_fresh_record_every_id()
    {
        Assert.Equal(TalentInfo.Talents[^1].Level, TalentInfo.CurrMaxLevel);
        Assert.Equal(TalentInfo.Talents[^1].Id, TalentInfo.maxTalentId);
        Assert.Equal(Enumerable.Range(1, TalentInfo.CurrMaxLevel), TalentInfo.AllTalents.Keys.Order());
        Assert.Equal(TalentInfo.maxTalentId, _game.Save.AllTalentState.Count);
        Assert.Equal(new[] { 1, 1 }, TalentInfo.Talents.Take(2).Select(t => t.State));
    }

    [Fact]
    public void A_row_opens_only_at_its_hero_level_and_after_its_prerequisite()
    {
        var attack = Row(1, 1);
        var nextAttack = Row(2, 1);
        Assert.Equal(attack.Id, nextAttack.Prepid);

        // The two conditions are met one at a time, hero level first and prerequisite second, so
        // each refusal has a single cause.
        TalentInfo.GetTalentIndexAndSetState(2, true);
        Assert.Equal(0, nextAttack.State); // hero still level 1

        _game.Save.Level = 2;
        TalentInfo.GetTalentIndexAndSetState(2, false);
        Assert.Equal(0, nextAttack.State); // prerequisite not bought

        TalentInfo.SetTalentState(attack.Id, 2);
        TalentInfo.GetTalentIndexAndSetState(2, false);
        Assert.Equal(1, nextAttack.State);
        // Ids start at 1 and the saved list at 0, hence Id - 1.
        Assert.Equal(1, _game.Save.AllTalentState[nextAttack.Id - 1]);
        Assert.Equal(2, attack.State); // bought stays bought
    }

    [Fact]
    public void A_bought_talent_counts_once_through_later_purchases_and_level_ups()
    {
        var atk = TalentInfo.Talents.First(t => t.PrepType == prepType.atk);
        var hp = TalentInfo.Talents.First(t => t.PrepType == prepType.blood);
        int baseAtk = GameData.Atk;

        TalentInfo.SetTalentState(atk.Id, 1);
        Assert.Equal(baseAtk, GameData.Atk); // available is not bought

        TalentInfo.SetTalentState(atk.Id, 2);
        Assert.Equal(baseAtk + atk.Value, GameData.Atk);
        // Buying a second talent recomputes the attributes; attack must not gain its bonus again.
        TalentInfo.SetTalentState(hp.Id, 2);
        Assert.Equal(baseAtk + atk.Value, GameData.Atk);
        Assert.Equal(70 + hp.Value, GameData.Hp);

        // A full bar raises the hero to level 2, where base attack is 2 × 2 + 10 = 14, and the
        // talent's value is added on top.
        _game.Game.SetEmp(GameData.MaxEmpValue);
        Assert.Equal(2 * 2 + 10 + atk.Value, GameData.Atk);
        Assert.Equal(150f, GameData.Atk_Damage);
    }

    [Fact]
    public void Bought_talents_are_applied_again_at_the_next_start()
    {
        var atk = TalentInfo.Talents.First(t => t.PrepType == prepType.atk);
        TalentInfo.SetTalentState(atk.Id, 2);
        string dir = _game.DataDir;
        // The first session has to shut down before another game opens the same directory.
        _game.Session.Shutdown();

        using var again = new GameBoot(dir, GameBoot.StartClock + 5);
        Assert.Equal(2, TalentInfo.FindTalents[atk.Id].State);
        Assert.Equal(12 + atk.Value, GameData.Atk);
    }
}
