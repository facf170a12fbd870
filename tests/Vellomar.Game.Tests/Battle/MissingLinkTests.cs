/*
 * Checks what BattleLinks and PanelLinks do when the scene object they reach for does not exist.
 * The constructor begins a game context on a World that nothing is added to, with an enabled
 * journal, and Dispose resets that context for the next test. Direct calls must throw, while a
 * panel event must only leave an error in the journal.
 */
using Vellomar.Engine;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Battle;

/// <summary>A scene built without a piece the battle or the game state calls fails at the call, naming the piece.</summary>
[Collection(GameStatics.Name)]
public sealed class MissingLinkTests : IDisposable
{
    public MissingLinkTests() => GameContext.Begin(new World(1), new EventJournal { Enabled = true });

    public void Dispose() => GameContext.Reset();

    public static TheoryData<string, Action> Calls => new()
    {
        { "TrackManager", BattleLinks.StopMove },
        { "GameManager", () => BattleLinks.SetEmp(5) },
        { "Canvas", () => BattleLinks.HeroCurrentHp -= 1 },
        { "MusicManger", () => BattleLinks.PlaySound("click") },
        { "SDKManager", BattleLinks.PlayInterstitialAd },
        { "Player", () => PanelLinks.PlayLevelUpEffect() },
        { "Canvas", () => PanelLinks.MenuRefashText() },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_missing_piece_is_named(string objectName, Action call)
    {
        var e = Assert.Throws<InvalidOperationException>(call);
        // The quotes make the whole name match, so a longer name containing it would not pass.
        Assert.Contains("\"" + objectName + "\"", e.Message);
    }

    [Fact]
    public void A_panel_event_without_the_canvas_is_logged_as_an_error()
    {
        BattleLinks.ShowPanel("result");
        Assert.Contains(GameContext.Journal.Events, e => e.Contains("\"error\"") && e.Contains("'Canvas'"));
    }
}
