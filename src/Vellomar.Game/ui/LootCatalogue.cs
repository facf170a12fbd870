using Vellomar.Engine;

namespace Vellomar.Game;

/// <summary>
/// What a treasure box can hold: skill kinds and equipment slots with their names, values and
/// sprites per quality, the quality weights, colours and prices, and the rules that turn a kind and
/// a quality into a description and a value. Quality 0 to 4 comes from a draw; 5 only from an upgrade.
/// </summary>
public static class LootCatalogue
{
    public const int TopQuality = 5;

    /// <summary>Draw weights of qualities 0 to 4, for a weighted draw with total 100.</summary>
    public static readonly int[] QualityWeights = { 29, 39, 19, 9, 4 };
    /// <summary>Open-box price in gems by quality 0 to 4.</summary>
    public static readonly int[] OpenBoxPrice = { 20, 40, 60, 80, 100 };
    /// <summary>Skill percentages by quality 0 to 5.</summary>
    public static readonly int[] SkillPercent = { 10, 15, 20, 25, 30, 40 };
    /// <summary>Card frame sprites by quality 0 to 4.</summary>
    public static readonly string[] Allquality = { "k_1", "k_2", "k_3", "k_4", "k_5" };

    public static readonly Dictionary<int, Color> AllColorCont = new()
    {
        [0] = Color.FromBytes(166, 255, 171, 255),
        [1] = Color.FromBytes(142, 242, 255, 255),
        [2] = Color.FromBytes(255, 142, 215, 255),
        [3] = Color.FromBytes(255, 192, 120, 255),
        [4] = Color.FromBytes(255, 143, 162, 255),
    };

    public static readonly Dictionary<int, Color> AllColordi = new()
    {
        [0] = Color.FromBytes(68, 192, 11, 255),
        [1] = Color.FromBytes(15, 185, 208, 255),
        [2] = Color.FromBytes(237, 69, 201, 255),
        [3] = Color.FromBytes(255, 149, 9, 255),
        [4] = Color.FromBytes(255, 69, 100, 255),
    };

    // ----- skills, by JNType -----
    public static readonly string[] AllJNType = { "bj_skill", "lj_skill", "mj_skill", "sl_skill", "sq_skill", "tz_skill" };
    public static readonly string[] AllJNName = { "暴击", "连击", "敏捷", "神力", "身强", "体壮" };

    // ----- equipment, by ZBType -----
    public static readonly string[] AllZBType = { "yf", "wq", "xz", "dp" };
    public static readonly string[] AllZBTypeName = { "血量", "攻击", "速度", "防御" };

    public static readonly Dictionary<ZBType, int[]> AllZBproperty = new()
    {
        [ZBType.YF] = new[] { 40, 80, 120, 160, 200, 240 },
        [ZBType.WQ] = new[] { 4, 8, 12, 16, 20, 24 },
        [ZBType.XZ] = new[] { 3, 6, 9, 12, 15, 18 },
        [ZBType.DP] = new[] { 3, 6, 9, 12, 15, 18 },
    };

    public static readonly Dictionary<ZBType, string[]> AllZBName = new()
    {
        [ZBType.YF] = new[] { "精灵战衣", "大地深衣", "狩猎者披风", "裁决者披风", "王权重甲", "炽天使圣甲" },
        [ZBType.WQ] = new[] { "精灵法杖", "大地之春", "狩猎者强弓", "裁决者战弓", "王权巨剑", "炽天使战刃" },
        [ZBType.XZ] = new[] { "精灵便靴", "大地飞鞋", "狩猎者卫靴", "裁决者长靴", "王权战靴", "炽天使战靴" },
        [ZBType.DP] = new[] { "精灵护盾", "大地晶盾", "狩猎者坚盾", "裁决者护盾", "王权圣盾", "炽天使圣盾" },
    };

    public const string ditu_zb = "zb_di";
    public const string ditu_jn = "jn_di";
    public const string gold_sprite = "gold";

    /// <summary>Multiplier of equipment values and the agility skill: 1 up to level 50, then level / 50 + 1.</summary>
    public static int ValueFactor(int currLevel) => currLevel <= 50 ? 1 : currLevel / 50 + 1;

    /// <summary>Factored value of an equipment slot at a quality, for the current loot level.</summary>
    public static int EquipValue(ZBType slot, int quality) => ValueFactor(Global.CurrLevel) * AllZBproperty[slot][quality];

    public static string EquipSpriteName(string slotCode, int quality)
    {
        if (!SpriteNames.TryGetValue((slotCode, quality), out var name)) SpriteNames[(slotCode, quality)] = name = slotCode + "_" + Global.Str(quality);
        return name;
    }

    static readonly Dictionary<(string, int), string> SpriteNames = new();

    /// <summary>Texts made from a kind and a number, each made once: they depend on nothing else.</summary>
    static readonly NumberTexts Texts = new();

    public static string EquipInfoText(ZBType slot, int value) =>
        Texts.Get(1, (int)slot, value, static (s, v) => string.Format("{0}增加{1}", AllZBTypeName[s], Global.Str(v)));

    /// <summary>Gems of a currency reward at a quality: a sixth of the level's reward size per step.</summary>
    public static int GemAmount(int quality) => Global.GetMoney(3) / 6 * (quality + 2);

    public static string GemInfoText(int amount) => string.Format("钻石增加{0}", Global.Str(amount));

    /// <summary>The shown description of a skill kind at a quality; the number is the one <see cref="GetInfoByData"/> hands out.</summary>
    public static string GetInfo(JNType kind, int level)
    {
        int p = SkillPercent[level];
        if (kind == JNType.MJ_SKILL) p = EquipValue(ZBType.XZ, level);
        // The box's roll shows forty of these in two seconds: each text is made once per kind and number.
        return Texts.Get(2, (int)kind, p, static (k, n) => (JNType)k switch
        {
            JNType.BJ_SKILL => string.Format("{0}%概率造成双倍伤害", Global.Str(n)),
            JNType.LJ_SKILL => string.Format("{0}%概率连续攻击两次", Global.Str(n)),
            JNType.MJ_SKILL => string.Format("敏捷增加{0}", Global.Str(n)),
            JNType.SL_SKILL => string.Format("提升{0}%攻击", Global.Str(n)),
            JNType.SQ_SKILL => string.Format("提升{0}%生命上限", Global.Str(n)),
            JNType.TZ_SKILL => string.Format("提升{0}%防御", Global.Str(n)),
            _ => "",
        });
    }

    /// <summary>Makes every text and picture name a draw can show at the current level, so that no draw makes one.</summary>
    public static void PrepareTexts()
    {
        for (int q = 0; q <= TopQuality; q++)
        {
            for (int s = 0; s < AllZBType.Length; s++)
            {
                EquipSpriteName(AllZBType[s], q);
                EquipInfoText((ZBType)s, EquipValue((ZBType)s, q));
            }
            for (int k = 0; k < AllJNType.Length; k++) GetInfo((JNType)k, q);
        }
    }

    /// <summary>The strength a skill hands out: a fraction, or for agility the boots value added to speed.</summary>
    public static float GetInfoByData(JNType kind, int level) => kind switch
    {
        JNType.MJ_SKILL => EquipValue(ZBType.XZ, level),
        JNType.BJ_SKILL or JNType.LJ_SKILL or JNType.SL_SKILL or JNType.SQ_SKILL or JNType.TZ_SKILL => SkillPercent[level] / 100f,
        _ => 0f,
    };
}
