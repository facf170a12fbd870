namespace Vellomar.Game;

/// <summary>What a rewarded video pays for; set by the panel that offers it.</summary>
public enum VideoType
{
    prop_up = 0,
    prop_refresh = 1,
    add_tili = 2,
    add_gold = 3,
    add_gem = 4,
    open_box = 5,
    add_tilimax = 6,
    lottery_gift = 7,
    add_gold_main = 8,
    add_gem_main = 9,
}
