/*
 * Boots the game on a prepared data folder, steps it by seconds and taps, and reads the menu
 * through Global.uiManager and the host's calls through a recording bridge.
 */
using Vellomar.Engine.Services;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Menu;

/// <summary>The menu as a panel: its delayed full-screen video and what its tabs do to the HUD beneath it.</summary>
[Collection(GameStatics.Name)]
public sealed class MenuPanelTests
{
    [Fact]
    public void The_full_screen_video_comes_60_real_seconds_after_the_menu_shows_even_in_a_paused_run()
    {
        var host = new RecordingHostBridge();
        host.AddObject(SDKManager.HostClass, SDKManager.HostField);
        // Booted directly because data.Boot would already step 3.5 s, past the moment the menu
        // appears.
        using var data = new MenuData();
        using var boot = new Support.GameBoot(data.Path, host: host);
        int FullVideos() => host.Calls.Count(c => c.Method == SDKManager.RequestMethod && c.Args.SequenceEqual(new[] { "FullVideo", "true" }));

        boot.Seconds(3.1f); // the loading screen switches to the menu at 3 s
        Assert.True(Global.uiManager.Main.Object.ActiveSelf);
        boot.Tap("btn_start");
        Assert.False(Global.uiManager.Main.Object.ActiveSelf);
        boot.World.Clock.TimeScale = 0f;

        // The menu shows at about 3 s, so this stops near 62.8 s, short of 63, and the next half
        // second crosses it.
        boot.Seconds(59.7f);
        Assert.Equal(0, FullVideos());
        boot.Seconds(0.5f);
        Assert.Equal(1, FullVideos());
    }

    [Fact]
    public void The_battle_tab_closes_the_HUD_reward_dialog()
    {
        using var data = new MenuData();
        using var boot = data.Boot();
        var dialog = Global.uiManager.GameRun.TipsRoot!;
        boot.Tap("bottom/root/btn_yx");
        // Switched on by hand while another tab is open, so only the tap on btn_zd can close it.
        dialog.SetActive(true);
        boot.Tap("bottom/root/btn_zd");
        Assert.False(dialog.ActiveSelf);
    }
}
