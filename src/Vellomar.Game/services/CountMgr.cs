/*
 * Turns game events into small dictionaries of analytics counts. Most CountMgr operations cast an
 * enum value to an index into a key array and let Mark set that key to 1 and the others to 0;
 * GQcount carries a plain number instead. The enum values and the order of the key arrays must
 * therefore stay in step.
 */
namespace Vellomar.Game;

public enum CountType { 年份升级统计 = 0, 钱包升级统计 = 1, 红包统计 = 2, 其他视频点 = 3, 关卡统计 = 4, 签到 = 5, 抽奖 = 6 }
public enum UpYearType { 普通升级 = 0, 视屏点击 = 1, 视频升级完成 = 2 }
public enum RedType { 红包点击 = 0, 红包完成 = 1, 再一次点击 = 2, 再一次完成 = 3, 再三次点击 = 4, 再三次完成 = 5 }
public enum OtherType { 开局点击 = 0, 开局完成 = 1, 结算点击 = 2, 结算完成 = 3, 额外奖励点击 = 4, 奖励关卡 = 5, 分享点击 = 6, 分享完成 = 7 }
public enum BtVideoType { 点击 = 0, 完成 = 1 }

/// <summary>One event key with a number.</summary>
public sealed class Value
{
    public string ev = "";
    public int num;
}

/// <summary>The analytics vocabulary: each operation builds the parameter record of one occurrence.
/// There is no analytics back end, so the records go nowhere.</summary>
public sealed class CountMgr
{
    public static readonly CountMgr Instance = new();

    /// <summary>
    /// Indexed by CountType through KeyOf, so 抽奖 (6) gives "zp_event"; a value outside 0 to 6
    /// throws.
    /// </summary>
    public readonly string[] arrKey = { "up_year", "up_money", "redbag", "other_video", "gq_event", "Sign", "zp_event" };

    static readonly string[] UpKeys = { "money", "video_click", "video_suc" };
    static readonly string[] RedKeys = { "bag_click", "bag_suc", "one_click", "one_suc", "three_click", "three_suc" };
    /// <summary>
    /// The named OtherType values cover indexes 0 to 7, so with them the two phone keys stay at 0.
    /// </summary>
    static readonly string[] OtherKeys =
    {
        "start_click", "start_suc", "end_click", "end_suc", "other_click", "other_suc", "share_click", "share_suc", "phone_click", "phone_suc",
    };
    static readonly string[] SignKeys = { "sign_click", "sign_suc" };
    static readonly string[] LotteryKeys = { "zp_click", "zp_suc" };

    CountMgr() { }

    public Dictionary<string, int> SetUpBt(CountType type, UpYearType value) => Mark(UpKeys, (int)value);
    public Dictionary<string, int> RedBag(RedType value) => Mark(RedKeys, (int)value);
    public Dictionary<string, int> OtherVideo(OtherType value) => Mark(OtherKeys, (int)value);
    public Dictionary<string, int> GQcount(int num) => new() { ["value"] = num };
    public Dictionary<string, int> SignVideo(BtVideoType value) => Mark(SignKeys, (int)value);
    public Dictionary<string, int> ZPVideo(BtVideoType value) => Mark(LotteryKeys, (int)value);

    /// <summary>The event key of a kind.</summary>
    public string KeyOf(CountType type) => arrKey[(int)type];

    /// <summary>
    /// RedBag(RedType.红包完成) passes moment 1, so "bag_suc" gets 1 and the other five keys get 0. A
    /// moment outside the array throws nothing and leaves every key at 0.
    /// </summary>
    static Dictionary<string, int> Mark(string[] keys, int moment)
    {
        var record = new Dictionary<string, int>(keys.Length);
        for (int i = 0; i < keys.Length; i++) record[keys[i]] = i == moment ? 1 : 0;
        return record;
    }
}
