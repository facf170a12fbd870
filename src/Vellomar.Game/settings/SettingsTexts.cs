namespace Vellomar.Game;

/// <summary>Every text the settings panel and the pause overlay show, by id, in one table so that other
/// languages can be given beside it.</summary>
public static class SettingsTexts
{
    public static readonly IReadOnlyDictionary<string, string> Chinese = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["title"] = "设置",
        ["master"] = "总音量",
        ["music"] = "音乐",
        ["effects"] = "音效",
        ["mute"] = "静音",
        ["shake"] = "镜头震动",
        ["shake_full"] = "完整",
        ["shake_reduced"] = "减弱",
        ["shake_off"] = "关闭",
        ["vibrate"] = "振动",
        ["fullscreen"] = "全屏",
        ["language"] = "语言",
        ["lang_zh"] = "中文",
        ["lang_en"] = "English",
        ["lane_left"] = "向左换道",
        ["lane_right"] = "向右换道",
        ["press_key"] = "请按键…",
        ["show_fps"] = "显示帧率",
        ["on"] = "开",
        ["off"] = "关",
        ["close"] = "关闭",
        ["key_taken"] = "该按键已被占用",
        ["key_invalid"] = "不能使用该按键",
        ["paused"] = "暂停",
        ["continue"] = "继续",
        ["settings"] = "设置",
        ["quit"] = "退出游戏",
    };

    /// <summary>The text shown for <paramref name="id"/>; an unknown id shows itself, so it is noticed.</summary>
    public static string Get(string id) => Chinese.TryGetValue(id, out var t) ? t : id;
}
