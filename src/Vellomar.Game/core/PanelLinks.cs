namespace Vellomar.Game;

/// <summary>
/// The calls that the game state makes into the HUD, the loot panel, the main menu's shop and
/// talent tree, and the track, in one place. Each target must exist; a missing one fails with its name.
/// </summary>
public static class PanelLinks
{
    static UiManager Manager => SceneLink.Require(Global.uiManager, Panels.CanvasName);

    // ----- track and HUD -----
    static UiGameRun Hud => SceneLink.Require(Manager.GameRun, "gamerun");
    public static void TrackStartGame() => SceneLink.Require(Global.trackManager, "TrackManager").StartGame();
    public static void HudStartGame() => Hud.StartGame();
    public static void HudLevelUp() => Hud.LevelUp();
    public static void HudShowPlayerInfo(bool isLevelUp) => Hud.ShowPalyerInfo(isLevelUp);
    public static void HudVideoCallBack() => Hud.PlayerVideoCallBack();
    public static int HudGoldNum => Hud.goldNum;
    public static int HudGemNum => Hud.gemNum;

    /// <summary>The hero's level-up particles (held by the player collider): shown now, hidden 0.3 s later.</summary>
    public static void PlayLevelUpEffect() => SceneLink.Require(Global.playerCollider, "Player").PlayLevelUp();

    // ----- loot panel -----
    static UIBox Box => SceneLink.Require(Manager.Box, "box");
    public static void BoxUpgradeSequence(GameManager runner) => runner.RunRoutine(Box.PropsByUpLevel_effect());
    public static void BoxRefreshSequence(GameManager runner) => runner.RunRoutine(Box.Refresh_effect());
    public static void BoxGrantOffer() => Box.SetCurrInfo();

    // ----- main menu -----
    static UiMain Menu => SceneLink.Require(Manager.Main, "main");
    public static void MenuTiliMaxSequence(GameManager runner) => runner.RunRoutine(Menu.TiliMaxCallBack());
    public static void MenuLotterySequence(GameManager runner) => runner.RunRoutine(Menu.LotteryGift());
    public static void MenuRefashText() => Menu.RefashText(false);
    public static void MenuPopulateTalentRow(int level) => Menu.PopualteItemByLevel(level);
    public static int MenuGoldNum => Menu.goldNum;
    public static int MenuGemNum => Menu.gemNum;
}
