/*
 * Writes a JSON snapshot of what the main menu currently shows, read from live scene objects and
 * not from saved game data. Write emits one object with a fixed key order, and calls WriteRow for
 * each talent row that passes its filter. Both only read the menu and append to the caller's
 * writer, which must be at a point where an object value may start. Most lookups tolerate a
 * missing object, which then appears as null or false while its key stays.
 */
using System.Text.Json;
using Vellomar.Engine;
using Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>The runner's "menu" section: the selected tab, the shop's texts and wheel, the visible talent
/// rows and the two talent boxes.</summary>
public static class MainMenuDump
{
    public static void Write(Utf8JsonWriter w, UiMain menu)
    {
        w.WriteStartObject();
        w.WriteString("tab", menu.tab.ToString());
        w.WriteString("tabButton", menu.SelectedTabButton?.Name);
        // Comparing with true turns a missing object into false. ActiveSelf is the object's own
        // flag, so a hidden parent does not change the result.
        w.WriteBoolean("shop", menu.Object.Find("shoproot")?.ActiveSelf == true);
        w.WriteBoolean("tfroot", menu.Object.Find("tfroot")?.ActiveSelf == true);
        w.WriteString("freeGold", menu.Free_goldtext?.Text);
        w.WriteString("freeGem", menu.Free_gemtext?.Text);
        w.WriteString("tiliinfo", menu.tiliinfo?.Text);
        w.WriteNumber("TiliMaxNumbe", menu.TiliMaxNumbe);
        w.WriteBoolean("tiliOffer", menu.Add_tiliBtn?.GetComponent<UIButton>() != null);
        w.WriteBoolean("tiliOfferGrey", menu.Add_tiliBtn?.GetComponent<UIGrayscale>() != null);
        // This button is reached through the game manager's text, whose parent object carries it;
        // a null before Owner ends the whole chain with null.
        var tiliButton = GameManager.Instance?.tili_text?.Transform.Parent?.Owner.GetComponent<UIButton>();
        w.WriteBoolean("tiliButton", tiliButton != null && tiliButton.Interactable);
        w.WriteString("giftNum", menu.GiftNumText?.Text);
        w.WriteStartArray("wheelLit");
        // Holds indexes, not flags: with only gifts 2 and 5 lit the array is [2,5].
        for (int i = 0; i < menu.AllGift.Count; i++)
            if (menu.IsLit(i)) w.WriteNumberValue(i);
        w.WriteEndArray();
        w.WriteStartArray("wheelIcons");
        // A gift without an icon still writes null, so positions here match the indexes in
        // wheelLit.
        for (int i = 0; i < menu.AllGift.Count; i++)
            w.WriteStringValue(menu.AllGift[i].Find("di/icon")?.GetComponent<UIImage>()?.Sprite?.Name);
        w.WriteEndArray();
        var gemSpin = menu.Conter?.Find("btn_gemGet")?.GetComponent<UIButton>();
        w.WriteBoolean("wheelButtons", gemSpin != null && gemSpin.Interactable);

        w.WriteStartArray("talentRows");
        if (menu.scrollList != null && menu.Object.ActiveInHierarchy)
        {
            var items = new List<TestChildItem>();
            foreach (var i in menu.scrollList.Items)
                if (i is TestChildItem t && t.Row >= 0 && t.Object.ActiveInHierarchy && t.ChildData != null) items.Add(t);
            // The list reuses its row items, so their order need not follow the rows on screen;
            // sorting keeps the output top to bottom.
            items.Sort((a, b) => a.Row.CompareTo(b.Row));
            foreach (var item in items) WriteRow(w, item);
        }
        w.WriteEndArray();

        var box = menu.CurrTalentInfo;
        if (box != null && box.ActiveInHierarchy)
        {
            w.WriteStartObject("detail");
            w.WriteString("tittle", box.Find("tittle")?.GetComponent<UIText>()?.Text);
            var up = box.Find("btn_up");
            w.WriteBoolean("buy", up != null && up.ActiveSelf && up.GetComponent<UIButton>()!.Interactable);
            w.WriteBoolean("hook", box.Find("hook")?.ActiveSelf == true);
            w.WriteString("gold", box.Find("gold/Text")?.GetComponent<UIText>()?.Text);
            w.WriteString("gem", box.Find("gem/Text")?.GetComponent<UIText>()?.Text);
            w.WriteEndObject();
        }
        else w.WriteNull("detail");

        var summary = menu.CurrAllTalentInfo;
        if (summary != null && summary.ActiveInHierarchy)
        {
            w.WriteStartObject("summary");
            // Each name serves as both the JSON key and the child path, such as "blood/Text".
            foreach (var name in new[] { "blood", "atk", "def", "speed", "atk_Strike", "atk_damge", "atk_add", "def_add" })
                w.WriteString(name, summary.Find(name + "/Text")?.GetComponent<UIText>()?.Text);
            w.WriteEndObject();
        }
        else w.WriteNull("summary");
        w.WriteEndObject();
    }

    static void WriteRow(Utf8JsonWriter w, TestChildItem item)
    {
        // Write has already dropped items without data, so this is not null.
        var d = item.ChildData!;
        w.WriteStartObject();
        w.WriteNumber("row", d.Row);
        w.WriteNumber("level", d.Level);
        w.WriteString("levelText", item.level?.Text);
        w.WriteStartArray("slots");
        for (int k = 0; k < item.AllTalentInfo.Count; k++)
        {
            var slot = item.AllTalentInfo[k];
            if (slot.obj == null || !slot.obj.ActiveSelf) continue;
            Talent? talent = null;
            // Deskid counts columns from 1, so slot 0 takes the talent with Deskid 1. On a
            // duplicate the last one wins, as in TestChildItem.Fill.
            foreach (var t in d.Talents)
                if (t.Deskid == k + 1) talent = t;
            w.WriteStartObject();
            w.WriteNumber("col", k + 1);
            if (talent != null) w.WriteNumber("id", talent.Id);
            w.WriteString("bg", slot.bg?.Sprite?.Name);
            string? line = null;
            var paths = new[] { slot.path1, slot.path2, slot.path3, slot.path4, slot.path5 };
            // CheckPrep leaves at most one connector active; a talent with Prepid 0 has none, and
            // line is null.
            for (int p = 0; p < paths.Length; p++)
                if (paths[p] != null && paths[p]!.ActiveSelf) line = paths[p]!.Name;
            w.WriteString("line", line);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
