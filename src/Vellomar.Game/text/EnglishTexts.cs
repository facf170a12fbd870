/*
 * Expands hand-written lists of Chinese and English pairs into one lookup table, once, when the
 * class is initialised. Fixed texts go in as they stand, while level names, talent names and
 * talent descriptions are combined with numbers, ranks or colour tags to give the full strings
 * that appear on screen. GameText.Lookup reduces a shown text to its pattern, finds that pattern
 * here and puts the numbers back into the English form. Nothing changes the table afterwards, so a
 * new text is added by extending a list or the loops in Build.
 */
using System.Collections.Frozen;

namespace Vellomar.Game;

/// <summary>
/// The English form of every text the player sees, keyed by the Chinese as written with its numbers
/// as {0}, {1}… (see <see cref="GameText.Pattern"/>). An entry keeps the Chinese placeholders and colour
/// tags, in the same order.
/// </summary>
public static class EnglishTexts
{
    /// <summary>Level names, first to last.</summary>
    static readonly (string Chinese, string English)[] Levels =
    [
        ("青草原", "Green Meadow"), ("野花坡", "Flower Slope"), ("清溪谷", "Brook Valley"), ("蘑菇林", "Mushroom Wood"),
        ("风车村", "Windmill Town"), ("牧羊丘", "Shepherd Hill"), ("萤火湖", "Firefly Lake"), ("古树林", "Old Grove"),
        ("落日原", "Sunset Plain"), ("草原之巅", "Meadow Summit"), ("黄沙道", "Sand Road"), ("烈日丘", "Blazing Dunes"),
        ("仙人掌谷", "Cactus Valley"), ("流沙河", "Sand River"), ("驼铃镇", "Camel Bells"), ("沙暴荒原", "Sandstorm"),
        ("枯骨峡", "Dry Bone Gorge"), ("沙丘古城", "Old Dune City"), ("蜃楼谷", "Mirage Valley"), ("沙漠之心", "Desert Heart"),
        ("初雪原", "First Snow"), ("冰凌湖", "Icicle Lake"), ("霜风岭", "Frost Ridge"), ("雪松林", "Cedar Forest"),
        ("冰窟", "Ice Cave"), ("寒冰峡", "Frozen Gorge"), ("极光原", "Aurora Plain"), ("雪狼谷", "Wolf Valley"),
        ("冰晶宫", "Crystal Palace"), ("永冻之巅", "Eternal Frost"),
    ];

    /// <summary>Talent names are a stem and a rank: "锋锐·三".</summary>
    static readonly (string Chinese, string English)[] TalentStems =
    [
        ("锋锐", "Keen Edge"), ("体魄", "Vigour"), ("蛮力", "Brute Force"), ("坚甲", "Hard Armour"),
        ("会心", "Sure Strike"), ("疾行", "Swift Step"), ("致命", "Deadly Blow"), ("护体", "Warding"),
    ];

    /// <summary>
    /// Build reads this one character at a time and pairs each with the entry of Roman at the same
    /// index, so the two must grow together: a character without a partner there would throw an
    /// index error while the table is built.
    /// </summary>
    const string Ranks = "一二三四五六七八";
    /// <summary>
    /// Matched to Ranks by position: index 2 joins "三" with "III".
    /// </summary>
    static readonly string[] Roman = ["I", "II", "III", "IV", "V", "VI", "VII", "VIII"];

    /// <summary>Talent descriptions; the value is written in green, a percentage for the rates.</summary>
    static readonly (string Chinese, string English)[] TalentInfos =
    [
        ("攻击力提升", "Attack +"), ("生命值提升", "Max HP +"), ("攻击伤害提升", "Attack damage +"), ("防御力提升", "Defence +"),
        ("暴击率提升", "Critical chance +"), ("速度提升", "Speed +"), ("暴击伤害提升", "Critical damage +"), ("受到的伤害降低", "Damage taken -"),
    ];

    /// <summary>
    /// A key must be exactly what GameText.Pattern yields, so a number is written as a placeholder
    /// and never as ASCII digits: "看3次视频，24小时内体力无限" becomes "看{0}次视频，{1}小时内体力无限" with 3 and 24 set
    /// aside, and is shown as "3 videos: 24h free stamina". A unit goes with its number, so
    /// "获得金币1.2K" gives "Gold +1.2K". Chinese numerals, as in "三倍领取", stay in the key. Two keys may
    /// share an English text, but a Chinese key may appear only once.
    /// </summary>
    static readonly (string Chinese, string English)[] Texts =
    [
        // Loading, menu and its tabs.
        ("加载中…", "Loading…"),
        ("开始", "Start"),
        ("开始游戏", "Start game"),
        ("战斗", "Battle"),
        ("装备", "Gear"),
        ("天赋", "Talents"),
        ("活动", "Events"),
        ("营销", "Shop"),
        ("属性", "Stats"),
        ("角色属性", "Hero stats"),
        ("等级", "Level"),
        ("等级{0}", "Lv {0}"),
        ("学习", "Learn"),
        ("免费领取", "Free"),
        ("兑换", "Trade"),
        ("钻石", "Gems"),
        ("{0}钻石", "{0} gems"),
        ("{0}金币换{1}钻石", "{0} gold for {1} gems"),
        ("{0}钻石换{1}金币", "{0} gems for {1} gold"),
        ("无限体力", "Unlimited stamina"),
        ("看{0}次视频，{1}小时内体力无限", "{0} videos: {1}h free stamina"),
        ("看视频", "Watch video"),
        ("观看广告", "Watch ad"),
        ("幸运转盘", "Lucky wheel"),
        ("次后必得大奖", "to jackpot"),
        ("攻击{0}", "ATK {0}"),
        ("防御{0}", "DEF {0}"),
        ("速度{0}", "SPD {0}"),
        ("生命{0}", "HP {0}"),
        ("攻击", "Attack"),
        ("防御", "Defence"),
        ("速度", "Speed"),
        ("生命", "HP"),
        ("血量", "HP"),
        ("攻击加成", "Attack bonus"),
        ("暴击率", "Critical chance"),
        ("暴击伤害", "Critical damage"),
        ("减伤", "Damage reduction"),
        ("第{0}关", "Level {0}"),

        // The run and its loot.
        ("技能", "Buff"),
        ("发现宝箱", "A treasure box!"),
        ("选择一种奖励", "Choose a reward"),
        ("打开", "Open"),
        ("离开", "Leave"),
        ("刷新", "Refresh"),
        ("领取", "Claim"),
        ("三倍领取", "Claim x3"),
        ("奖励", "Reward"),
        ("升级技能", "Skill up"),
        ("升级装备", "Gear up"),
        ("BOSS 战", "BOSS fight"),
        ("暴击", "Critical"),
        ("连击", "Double hit"),
        ("敏捷", "Agility"),
        ("神力", "Might"),
        ("身强", "Toughness"),
        ("体壮", "Sturdiness"),
        ("{0}%概率造成双倍伤害", "{0}% chance of double damage"),
        ("{0}%概率连续攻击两次", "{0}% chance to strike twice"),
        ("敏捷增加{0}", "Agility +{0}"),
        ("提升{0}%攻击", "Attack +{0}%"),
        ("提升{0}%生命上限", "Max HP +{0}%"),
        ("提升{0}%防御", "Defence +{0}%"),
        ("血量增加{0}", "HP +{0}"),
        ("攻击增加{0}", "Attack +{0}"),
        ("速度增加{0}", "Speed +{0}"),
        ("防御增加{0}", "Defence +{0}"),
        ("钻石增加{0}", "Gems +{0}"),
        ("精灵战衣", "Elven Robe"), ("大地深衣", "Earth Garb"), ("狩猎者披风", "Hunter's Cloak"), ("裁决者披风", "Judge's Cloak"),
        ("王权重甲", "Royal Plate"), ("炽天使圣甲", "Seraph Armour"),
        ("精灵法杖", "Elven Staff"), ("大地之春", "Earth's Spring"), ("狩猎者强弓", "Hunter's Longbow"), ("裁决者战弓", "Judge's Warbow"),
        ("王权巨剑", "Royal Greatsword"), ("炽天使战刃", "Seraph Blade"),
        ("精灵便靴", "Elven Shoes"), ("大地飞鞋", "Earth Striders"), ("狩猎者卫靴", "Hunter's Boots"), ("裁决者长靴", "Judge's Boots"),
        ("王权战靴", "Royal Greaves"), ("炽天使战靴", "Seraph Boots"),
        ("精灵护盾", "Elven Shield"), ("大地晶盾", "Earth Crystal Shield"), ("狩猎者坚盾", "Hunter's Buckler"), ("裁决者护盾", "Judge's Shield"),
        ("王权圣盾", "Royal Aegis"), ("炽天使圣盾", "Seraph Shield"),

        // Results, sharing, dialogs and tips.
        ("通关成功", "Level cleared"),
        ("战斗失败", "Defeated"),
        ("战斗奖励", "Battle rewards"),
        ("生命不足", "Out of HP"),
        ("再来一次", "Try again"),
        ("返回", "Back"),
        ("分享", "Share"),
        ("快点唱征服！", "Bow to the champion!"),
        ("不讲武德啊！", "What a cheap shot!"),
        ("装个伯夷", "Show off"),
        ("找人报仇", "Get revenge"),
        ("获取体力", "Get stamina"),
        ("获取金币", "Get gold"),
        ("获取钻石", "Get gems"),
        ("体力不会超过上限哦", "Stamina never goes above its limit"),
        ("欣赏视频可获取", "Watch a video to get"),
        ("当前状态不允许看广告噢", "No videos right now"),
        ("当前体力已满哦", "Stamina is already full"),
        ("体力不足，请观看广告获取体力", "Not enough stamina: watch an ad to get more"),
        ("成功领取无限体力", "Unlimited stamina claimed"),
        ("获得金币{0}", "Gold +{0}"),
        ("获得钻石{0}", "Gems +{0}"),
        ("金币不足", "Not enough gold"),
        ("钻石不足", "Not enough gems"),
        ("存档无法写入", "Progress could not be saved"),

        // Settings and pause. A language is named in its own tongue, so a reader finds it.
        ("设置", "Settings"),
        ("总音量", "Master volume"),
        ("音乐", "Music"),
        ("音效", "Effects"),
        ("静音", "Mute"),
        ("镜头震动", "Camera shake"),
        ("完整", "Full"),
        ("减弱", "Reduced"),
        ("关闭", "Off"),
        ("振动", "Vibration"),
        ("全屏", "Full screen"),
        ("语言", "Language"),
        ("中文", "中文"),
        ("向左换道", "Lane left"),
        ("向右换道", "Lane right"),
        ("请按键…", "Press a key…"),
        ("显示帧率", "Show FPS"),
        ("开", "On"),
        ("关", "Off"),
        ("该按键已被占用", "That key is already in use"),
        ("不能使用该按键", "That key cannot be used"),
        ("暂停", "Paused"),
        ("继续", "Continue"),
        ("退出游戏", "Quit game"),

        // The log console.
        ("显示日志", "Log"),
        ("清空日志", "Clear"),
        ("行号：{0}", "Line: {0}"),
    ];

    // After the lists it is built from: static fields are set in the order they are written.
    public static readonly FrozenDictionary<string, string> Table = Build();

    /// <summary>
    /// Runs as the initialiser of Table, so an exception here surfaces as a
    /// TypeInitializationException and leaves the whole class unusable, not just the entry at
    /// fault.
    /// </summary>
    static FrozenDictionary<string, string> Build()
    {
        // Keys match by exact UTF-16 units: a full-width "，" and a plain comma make different
        // keys.
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a key already present, so a text repeated within a
        // list or across two of them stops the build instead of silently replacing a translation.
        foreach (var (zh, en) in Texts) table.Add(zh, en);
        for (int i = 0; i < Levels.Length; i++)
        {
            table.Add(Levels[i].Chinese, Levels[i].English);
            // The numbered title needs its own entry because a whole match is tried before the
            // text is split at spaces: "第3关 清溪谷" gives "#3 Brook Valley", where the pieces alone
            // would give "Level 3 Brook Valley".
            table.Add("第{0}关 " + Levels[i].Chinese, "#{0} " + Levels[i].English);
        }
        // Pattern replaces only ASCII digits, so a Chinese rank stays in the key and each stem
        // needs one entry per rank: "锋锐·三" becomes "Keen Edge III".
        foreach (var (zh, en) in TalentStems)
            for (int r = 0; r < Ranks.Length; r++)
                table.Add(zh + "·" + Ranks[r], en + " " + Roman[r]);
        // Pattern copies a tag unchanged, digits inside it included, so the key must hold the very
        // tag of the shown text; taking it from the reader's constant keeps the two equal.
        const string start = TalentDefinitionReader.ValueColourStart, end = "</color>";
        foreach (var (zh, en) in TalentInfos)
        {
            // The form for a plain value: a tagged 15 after "攻击力提升" is shown as "Attack +15", with
            // the 15 still inside its tag.
            table.Add(zh + start + "{0}" + end, en + start + "{0}" + end);
            // The percent sign is not part of the number Pattern takes out, so "12.5%" leaves
            // "{0}%" in the key and would miss the plain entry. Each description gets both forms,
            // whichever way its value is written.
            table.Add(zh + start + "{0}%" + end, en + start + "{0}%" + end);
        }
        // The comparer is passed again because freezing does not carry over the one the source
        // dictionary was made with.
        return table.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
