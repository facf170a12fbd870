using Vellomar.Engine;
using Vellomar.Engine.Services;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The settings panel ("settings"), from the main menu's gear and the pause overlay: three volumes,
/// mute, camera shake, vibration, full screen, language, the two lane keys and the frame rate. Every
/// change is applied and saved at once.
/// </summary>
public sealed class UiSettings : Component, UI
{
    public const int VolumeStep = 10;

    /// <summary>The value texts by row id, and the volume bars' fills.</summary>
    public Dictionary<string, UIText> Values = new();
    public Dictionary<string, UIImage> Bars = new();

    /// <summary>Which lane key waits for a key press: null none, true the left one, false the right one.</summary>
    [NotCopied] bool? _capturing;

    static GameSettings S => GameContext.Settings;

    public bool IsOpen => Object.ActiveSelf;
    public bool IsCapturing => _capturing != null && IsOpen;

    public void Show()
    {
        _capturing = null;
        Object.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        _capturing = null;
        Object.SetActive(false);
    }

    public void Close()
    {
        GameContext.Journal.Add("panel", "close", "names", new[] { "settings" });
        Hide();
    }

    public void StepVolume(string which, int sign)
    {
        int step = sign * VolumeStep;
        switch (which)
        {
            case "master": S.MasterVolume += step; break;
            case "music": S.MusicVolume += step; break;
            case "effects": S.EffectsVolume += step; break;
        }
        Refresh();
    }

    public void ToggleMute() { S.Mute = !S.Mute; Refresh(); }

    public void CycleShake()
    {
        S.Shake = S.Shake switch { ShakeMode.Full => ShakeMode.Reduced, ShakeMode.Reduced => ShakeMode.Off, _ => ShakeMode.Full };
        Refresh();
    }

    /// <summary>The save's "vibrate" key: 1 means no vibration.</summary>
    public static bool VibrationOn => GameContext.Store.GetInt("vibrate") != 1;

    public void ToggleVibration()
    {
        GameContext.Store.SetInt("vibrate", VibrationOn ? 1 : 0);
        Refresh();
    }

    public void ToggleFullScreen()
    {
        bool on = !World.Screen.FullScreen;
        S.FullScreen = on;
        World.Screen.RequestFullScreen(on);
        Refresh();
    }

    public void ToggleLanguage()
    {
        S.Language = S.Language == GameSettings.English ? GameSettings.Chinese : GameSettings.English;
        Refresh();
    }

    public void ToggleFps() { S.ShowFps = !S.ShowFps; Refresh(); }

    public void BeginRebind(bool left)
    {
        _capturing = left;
        Refresh();
    }

    /// <summary>Binds the first key pressed this frame to the waiting lane; Escape gives up. A key bound elsewhere is refused with a tip.</summary>
    public void Capture(InputState input)
    {
        if (_capturing is not bool left) return;
        if (input.KeyDown(Key.Escape))
        {
            _capturing = null;
            Refresh();
            return;
        }
        for (var k = Key.Left; k <= Key.F12; k++)
        {
            if (!input.KeyDown(k)) continue;
            TryBind(left, k);
            return;
        }
    }

    /// <summary>Binds <paramref name="key"/> to a lane; false with a tip when it is taken.</summary>
    public bool TryBind(bool left, Key key)
    {
        _capturing = null;
        bool ok = S.TryRebind(left, key);
        if (!ok) GameManager.Instance?.ShowTipText(S.RebindProblem(left, key)!, TipsType.bad);
        Refresh();
        return ok;
    }

    public void Refresh()
    {
        if (!Object.ActiveSelf) return;
        var s = S;
        SetVolume("master", s.MasterVolume);
        SetVolume("music", s.MusicVolume);
        SetVolume("effects", s.EffectsVolume);
        Set("mute", OnOff(s.Mute));
        Set("shake", SettingsTexts.Get(s.Shake switch { ShakeMode.Reduced => "shake_reduced", ShakeMode.Off => "shake_off", _ => "shake_full" }));
        Set("vibrate", OnOff(VibrationOn));
        Set("fullscreen", OnOff(World.Screen.FullScreen));
        Set("language", SettingsTexts.Get(s.Language == GameSettings.English ? "lang_en" : "lang_zh"));
        Set("lane_left", _capturing == true ? SettingsTexts.Get("press_key") : KeyName(s.LaneLeft));
        Set("lane_right", _capturing == false ? SettingsTexts.Get("press_key") : KeyName(s.LaneRight));
        Set("show_fps", OnOff(s.ShowFps));
    }

    static string OnOff(bool on) => SettingsTexts.Get(on ? "on" : "off");

    /// <summary>A key as the panel names it: digits without their prefix.</summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    void SetVolume(string id, int value)
    {
        Set(id, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Bars.TryGetValue(id, out var bar)) bar.FillAmount = value / 100f;
    }

    void Set(string id, string text)
    {
        if (Values.TryGetValue(id, out var t) && t.Text != text) t.Text = text;
    }
}
