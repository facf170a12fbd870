namespace Vellomar.Game;

/// <summary>
/// The calls that the game state makes into the HUD, the loot panel, the main menu's shop and
/// talent tree, and the track, in one place. A piece that is absent (a test that builds only part of
/// the scene) makes its call do nothing; amounts then keep the values those panels start with.
/// </summary>
public static class PanelLinks
{
    // ----- track and HUD -----
    static UiGameRun? Hud => Global.uiManager?.GameRun;
    public static void TrackStartGame() => Global.trackManager?.StartGame();
    public static void HudStartGame() => Hud?.StartGame();
    public static void HudLevelUp() => Hud?.LevelUp();
    public static void HudShowPlayerInfo(bool isLevelUp) => Hud?.ShowPalyerInfo(isLevelUp);
    public static void HudVideoCallBack() => Hud?.PlayerVideoCallBack();
    public static int HudGoldNum => Hud?.goldNum ?? UiGameRun.DefaultGoldNum;
    public static int HudGemNum => Hud?.gemNum ?? UiGameRun.DefaultGemNum;

    /// <summary>The hero's level-up particles (held by the player collider): shown now, hidden 0.3 s later.</summary>
    public static void PlayLevelUpEffect() => Global.playerCollider?.PlayLevelUp();

    // ----- loot panel -----
    static UIBox? Box => Global.uiManager?.Box;
    public static void BoxUpgradeSequence(GameManager runner) { if (Box is { } b) runner.StartRoutine(b.PropsByUpLevel_effect()); }
    public static void BoxRefreshSequence(GameManager runner) { if (Box is { } b) runner.StartRoutine(b.Refresh_effect()); }
    public static void BoxGrantOffer() => Box?.SetCurrInfo();

    // ----- main menu -----
    static UiMain? Menu => Global.uiManager?.Main;
    public static void MenuTiliMaxSequence(GameManager runner) { if (Menu is { } m) runner.StartRoutine(m.TiliMaxCallBack()); }
    public static void MenuLotterySequence(GameManager runner) { if (Menu is { } m) runner.StartRoutine(m.LotteryGift()); }
    public static void MenuRefashText() => Menu?.RefashText(false);
    public static void MenuPopulateTalentRow(int level) => Menu?.PopualteItemByLevel(level);
    public static int MenuGoldNum => Menu?.goldNum ?? UiMain.DefaultGoldNum;
    public static int MenuGemNum => Menu?.gemNum ?? UiMain.DefaultGemNum;
}
