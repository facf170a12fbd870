using System.Numerics;
using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Battle;
using Vellomar.Game.Tests.Loot;
using Vellomar.Game.Tests.Menu;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Ui;

/// <summary>
/// Taps, with the pointer as a player does, on every button a panel shows at sampled frames of its
/// animations (the loot rolls and folds, the lottery spin), and checks that the game always leaves a
/// way on: a panel that stays up keeps a button to press, and the way out still closes it.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PanelTapFuzzTests
{
    static readonly string[] WayOut = { "zuanshi_get", "jn", "ok2", "ok", "close" };

    static void Tap(GameBoot boot, UIButton button)
    {
        var screen = boot.World.Screen;
        var at = Canvas.ScaleFor(screen.Width, screen.Height).CanvasToScreen(button.Object.RequireComponent<UIRect>().CanvasRect.Center);
        boot.Session.Step(1f / 60f, new InputFrame { PointerHeld = true, PointerPosition = at });
        boot.Session.Step(1f / 60f, new InputFrame { PointerHeld = false, PointerPosition = at });
    }

    /// <summary>Active, interactable buttons under a panel, by their path below it.</summary>
    static List<(string Path, UIButton Button)> Buttons(SceneObject panel)
    {
        var found = new List<UIButton>();
        panel.GetComponentsInChildren(found);
        var list = new List<(string, UIButton)>();
        foreach (var b in found)
            if (b.IsInteractable && b.Object.ActiveInHierarchy)
                list.Add((b.Object.PathName[(panel.PathName.Length + 1)..], b));
        return list;
    }

    /// <summary>Presses the panel's way out until it closes; fails if it is ever left without a button.
    /// The run is stopped the moment the panel closes, so nothing else of the run comes in between.</summary>
    static void LeaveBox(LootGame game, string trial)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            if (SettleUntilClosed(game, 90, trial)) return;
            var buttons = Buttons(game.Panel);
            Assert.True(buttons.Count > 0, "the box panel has no button left after " + trial);
            var pick = buttons.FirstOrDefault(b => WayOut.Contains(b.Button.Object.Name));
            var target = pick.Button ?? buttons[0].Button;
            Tap(game.Boot, target);
        }
        Assert.Fail("the box panel did not close after " + trial);
    }

    static bool SettleUntilClosed(LootGame game, int frames, string trial)
    {
        for (int i = 0; i < frames; i++)
        {
            if (!game.Panel.ActiveSelf)
            {
                Assert.True(game.Track.m_IsMoving, "the run did not go on after " + trial);
                game.Track.StopMove();
                return true;
            }
            game.Frames(1);
        }
        return !game.Panel.ActiveSelf;
    }

    [Theory]
    [InlineData(1)] // a treasure box on the track: the roll (its buttons come at frame 66), the offer
    [InlineData(2)] // after a boss: the kind choice and its fold, the card, videos for a better one
    public void Two_taps_on_any_buttons_at_any_frames_of_the_loot_panel_leave_a_way_on(int mode)
    {
        using var game = new LootGame(gems: 100000);
        // The run goes on for a frame after every close: no contact or stage end may open a panel of its own.
        Global.playerController.characterCollider!.RequireComponent<Collider>().Enabled = false;
        game.Track.StageWayNum = int.MaxValue;
        int[] first = mode == 1 ? new[] { 66, 70, 130 } : new[] { 0, 1, 21, 22, 70 };
        // After the first tap: at once, the next frame, around the 0.35 s fold, after a video's re-roll.
        int[] then = { 0, 1, 20, 21, 22, 66 };
        foreach (int k1 in first)
        {
            foreach (var b1 in Look(game, mode, k1, null, 0))
            {
                foreach (int k2 in then)
                {
                    foreach (var b2 in Look(game, mode, k1, b1, k2))
                    {
                        Trial(game, mode, k1, b1, k2, b2);
                    }
                }
            }
        }
        Assert.True(_trials > 10, "only " + _trials + " trials");
    }

    /// <summary>The buttons showing after the given steps (the trial of those steps on its own).</summary>
    List<string> Look(LootGame game, int mode, int k1, string? b1, int k2)
    {
        game.Open(mode);
        game.Frames(k1);
        if (b1 != null)
        {
            TapPath(game, b1);
            game.Frames(k2);
        }
        var paths = game.Panel.ActiveSelf ? Buttons(game.Panel).Select(b => b.Path).ToList() : new List<string>();
        LeaveBox(game, b1 == null ? "a look at frame " + k1 : "a tap on " + b1 + " at frame " + k1);
        if (b1 != null) _trials++;
        return paths;
    }

    void Trial(LootGame game, int mode, int k1, string b1, int k2, string b2)
    {
        game.Open(mode);
        game.Frames(k1);
        TapPath(game, b1);
        game.Frames(k2);
        TapPath(game, b2);
        LeaveBox(game, "a tap on " + b1 + " at frame " + k1 + " and on " + b2 + " " + k2 + " frames later");
        _trials++;
    }

    int _trials;

    static void TapPath(LootGame game, string path)
    {
        var button = game.Panel.Find(path)?.GetComponent<UIButton>();
        if (button != null && button.IsInteractable && game.Panel.ActiveSelf) Tap(game.Boot, button);
    }

    [Fact]
    public void A_tap_on_any_menu_button_while_the_wheel_spins_leaves_the_wheel_and_the_menu_working()
    {
        using var data = new MenuData(save: s => { s.Gem = 100000; s.Tili = 3; });
        using var boot = data.Boot();
        var menu = boot.Menu();
        // Taps early, in the quick laps (2 s), in the last lap and about when it pays.
        foreach (int frame in new[] { 0, 1, 30, 150, 250, 340, 400, 460 })
        {
            boot.Tap("bottom/root/btn_yx");
            var paths = Buttons(menu.Object).Select(b => b.Path).Where(p => !p.EndsWith("btn_start")).ToList();
            foreach (var path in paths)
            {
                boot.Tap("bottom/root/btn_yx");
                boot.Tap(UiMain.WheelPath + "/btn_gemGet");
                boot.Frames(frame);
                var button = menu.Object.Find(path)?.GetComponent<UIButton>();
                if (button != null && button.IsInteractable) Tap(boot, button);
                // Whatever was tapped, the spin ends and gives the wheel back.
                boot.Seconds(9f); // the longest spin, to the last slot, takes 7.7 s
                menu.CurrAllTalentInfo?.SetActive(false);
                menu.HideCurrClickInfo();
                boot.Tap("bottom/root/btn_yx");
                var spin = menu.Object.FindRequired(UiMain.WheelPath + "/btn_gemGet").RequireComponent<UIButton>();
                Assert.True(spin.IsInteractable, "the wheel stayed locked after a tap on " + path + " at frame " + frame);
                Assert.False(boot.World.Store.HasKey(GameManager.PendingSpinKey), "the spin did not pay after " + path);
                Assert.True(menu.Object.FindRequired("btn_start").GetComponent<UIButton>()!.IsInteractable || !menu.Object.FindRequired("btn_start").ActiveInHierarchy);
            }
        }
    }
}
