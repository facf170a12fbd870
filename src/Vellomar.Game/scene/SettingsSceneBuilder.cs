/*
 * Builds the settings panel, the pause overlay and the frame-rate label from UiKit nodes at fixed
 * canvas points, and binds their buttons to handlers on UiPause and UiSettings. Build creates both
 * panels inactive and hands them to the PauseControl it adds to the canvas and returns. Volume and
 * Choice each add one settings row and store its changeable widgets in the Bars and Values of
 * UiSettings under the row's id, which is how that component reaches them. BuildFps is a separate
 * call, to be made after the rest of the canvas is built.
 */
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>The settings panel "settings", the pause overlay "pause" and the frame-rate corner, on the root
/// canvas above the other panels and below the tips; the pause control sits on the canvas itself.</summary>
internal static class SettingsSceneBuilder
{
    const float W = MenuSceneBuilder.Width, H = MenuSceneBuilder.Height;
    /// <summary>
    /// Centre of row 0 and the distance between row centres, in canvas units. Rows are 72 high, so
    /// a step of 80 leaves 8 between them.
    /// </summary>
    const float RowTop = 330f, RowStep = 80f;
    static readonly Color Ink = Color.FromBytes(92, 62, 40);
    static readonly Color Cream = Color.FromBytes(255, 246, 224);

    /// <summary>
    /// Runs while the panels are being built, so a caption holds the string the lookup gave at that
    /// moment.
    /// </summary>
    static string T(string id) => SettingsTexts.Get(id);

    public static PauseControl Build(SceneObject canvas)
    {
        var root = canvas.Transform;
        var control = canvas.AddComponent<PauseControl>();
        control.Overlay = BuildPause(root);
        // Built after the pause overlay, so it is the later sibling and draws over it when both
        // are shown.
        control.Settings = BuildSettings(root);
        // The lambda keeps the control, so each dump reads the state at the time it is written.
        GameContext.Dump.Register("settings", w => WriteDump(w, control));
        return control;
    }

    static void WriteDump(System.Text.Json.Utf8JsonWriter w, PauseControl control)
    {
        var s = GameContext.Settings;
        w.WriteStartObject();
        w.WriteBoolean("paused", control.IsPaused);
        w.WriteBoolean("pauseShown", control.Overlay?.Object.ActiveSelf == true);
        w.WriteBoolean("panelShown", control.Settings?.IsOpen == true);
        w.WriteNumber("masterVolume", s.MasterVolume);
        w.WriteNumber("musicVolume", s.MusicVolume);
        w.WriteNumber("effectsVolume", s.EffectsVolume);
        w.WriteBoolean("mute", s.Mute);
        w.WriteString("shake", s.Shake.ToString());
        w.WriteString("language", s.Language);
        w.WriteString("laneLeft", s.LaneLeft.ToString());
        w.WriteString("laneRight", s.LaneRight.ToString());
        w.WriteBoolean("showFps", s.ShowFps);
        w.WriteBoolean("vibrate", UiSettings.VibrationOn);
        w.WriteEndObject();
    }

    /// <summary>The frame-rate text: built last, so it draws over everything.</summary>
    public static void BuildFps(SceneObject canvas)
    {
        var node = UiKit.Node(canvas.Transform, FpsDisplay.ObjectName, 80, 150, 150, 36).Object;
        var label = UiKit.Text(node.Transform, "Text", "", 80, 150, 150, 36, 24, Color.FromBytes(140, 255, 140));
        label.Object.SetActive(false);
        node.AddComponent<FpsDisplay>().Label = label;
    }

    static UiPause BuildPause(Transform root)
    {
        var node = UiKit.Node(root, "pause", W / 2, H / 2, W, H, active: false).Object;
        var pause = node.AddComponent<UiPause>();
        // Later siblings draw over earlier ones, so the shade, panel, ribbon and captions have to
        // be added from back to front.
        var t = node.Transform;
        // The shade takes every tap, so nothing of the run beneath reacts.
        UiKit.Image(t, "shade", "Kit/white", W / 2, H / 2, W, H, raycast: true).Color = Color.Black with { A = 0.6f };
        UiKit.Image(t, "panel", "Kit/panel", W / 2, 680, 540, 560);
        UiKit.Image(t, "ribbon", "Kit/panel_title", W / 2, 420, 400, 110);
        UiKit.Text(t, "title", T("paused"), W / 2, 414, 300, 60, 40);
        UiKit.Button(t, "btn_continue", "Kit/btn_wide_green", T("continue"), W / 2, 560, 400, 104, pause.OnContinue);
        UiKit.Button(t, "btn_settings", "Kit/btn_wide_blue", T("settings"), W / 2, 700, 400, 104, pause.OnSettings);
        UiKit.Button(t, "btn_quit", "Kit/btn_wide_red", T("quit"), W / 2, 840, 400, 104, pause.OnQuit);
        return pause;
    }

    static UiSettings BuildSettings(Transform root)
    {
        var node = UiKit.Node(root, "settings", W / 2, H / 2, W, H, active: false).Object;
        var s = node.AddComponent<UiSettings>();
        var t = node.Transform;
        UiKit.Image(t, "shade", "Kit/white", W / 2, H / 2, W, H, raycast: true).Color = Color.Black with { A = 0.6f };
        UiKit.Image(t, "panel", "Kit/panel", W / 2, 700, 720, 1080);
        // A plain cream body: the frame's inner line would cross the rows.
        UiKit.Image(t, "body", "Kit/white_round", W / 2, 728, 620, 930).Color = Cream;
        UiKit.Image(t, "ribbon", "Kit/panel_title", W / 2, 190, 400, 110);
        UiKit.Text(t, "title", T("title"), W / 2, 184, 300, 60, 40);

        // The counter places the rows in call order: "master" is row 0 at y 330, "show_fps" is row
        // 10 at 1130. The lower edge of that last row, 1166, still lies inside the body, which
        // ends at 728 + 465 = 1193; one more row, centred at 1210, would not fit.
        int row = 0;
        Volume(t, s, "master", row++);
        Volume(t, s, "music", row++);
        Volume(t, s, "effects", row++);
        Choice(t, s, "mute", row++, s.ToggleMute);
        Choice(t, s, "shake", row++, s.CycleShake);
        Choice(t, s, "vibrate", row++, s.ToggleVibration);
        Choice(t, s, "fullscreen", row++, s.ToggleFullScreen);
        Choice(t, s, "language", row++, s.ToggleLanguage);
        Choice(t, s, "lane_left", row++, () => s.BeginRebind(left: true));
        Choice(t, s, "lane_right", row++, () => s.BeginRebind(left: false));
        Choice(t, s, "show_fps", row++, s.ToggleFps);

        UiKit.Button(t, "close", "Kit/btn_close", "", W / 2 + 310, 200, 80, 80, s.Close);
        return s;
    }

    static float Y(int row) => RowTop + row * RowStep;

    static void Label(Transform parent, string id, int row) =>
        UiKit.Text(parent, "label", T(id), 205, Y(row), 220, 60, 30, Ink, TextAlignment.Left);

    /// <summary>
    /// The id is at once the node name, the text key, the key in Bars and Values and the argument
    /// of StepVolume, so it must be unique among the rows and can't be renamed here alone.
    /// </summary>
    static void Volume(Transform parent, UiSettings s, string id, int row)
    {
        float y = Y(row);
        var r = UiKit.Node(parent, id, W / 2, y, 620, 72).Transform;
        Label(r, id, row);
        UiKit.Button(r, "minus", "Kit/btn_orange", "-", 350, y, 72, 64, () => s.StepVolume(id, -1), 36);
        UiKit.Image(r, "bar_frame", "Kit/bar_frame", 466, y, 150, 30);
        var fill = UiKit.Image(r, "bar", "Kit/bar_fill_blue", 466, y, 144, 24);
        // Filled mode lets the bar be drawn in part. At 144 by 24 inside a 150 by 30 frame it
        // leaves a rim of 3 on each side.
        fill.Type = ImageType.Filled;
        s.Bars[id] = fill;
        UiKit.Button(r, "plus", "Kit/btn_green", "+", 582, y, 72, 64, () => s.StepVolume(id, 1), 36);
        s.Values[id] = UiKit.Text(r, "value", "", 652, y, 60, 50, 28, Ink);
    }

    static void Choice(Transform parent, UiSettings s, string id, int row, Action onClick)
    {
        float y = Y(row);
        var r = UiKit.Node(parent, id, W / 2, y, 620, 72).Transform;
        Label(r, id, row);
        // The empty label keeps UiKit.Button from adding a text child of its own. The value text
        // below serves as the caption, and because UiKit.Text turns raycasts off, taps on it reach
        // the button.
        var button = UiKit.Button(r, "btn", "Kit/btn_blue", "", 540, y, 240, 64, onClick);
        s.Values[id] = UiKit.Text(button.Transform, "value", "", 540, y, 240, 64, 30);
    }
}
