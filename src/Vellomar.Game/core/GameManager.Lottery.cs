using System.Globalization;

namespace Vellomar.Game;

// A lottery spin pays about six seconds after it took its price. The award is written down when the
// spin starts, so a game closed mid-spin pays it at the next start-up instead of losing it.
public sealed partial class GameManager
{
    /// <summary>Store key of the award of a spin under way: "NAME:NUM:BIG" (BIG 1 for the big prize).</summary>
    public const string PendingSpinKey = "LotteryPending";

    /// <summary>Writes down what the spin that starts now will pay.</summary>
    public void BeginSpin(Gift award, bool bigPrize) =>
        World.Store.SetString(PendingSpinKey, award.name + ":" + Global.Str(award.num) + ":" + (bigPrize ? "1" : "0"));

    /// <summary>Pays a spin's award and ends its record; the big prize starts the count to the next one.</summary>
    public void PaySpin(string name, int num, bool bigPrize)
    {
        var store = World.Store;
        // In the same frame as the payment, so the store holds both or neither.
        store.DeleteKey(PendingSpinKey);
        if (bigPrize) store.SetInt("GiftNum", 10);
        if (name == "gold") setMoneyCount(num);
        else if (name == "gem") setGemCount(num);
    }

    /// <summary>At start-up: the award of a spin that the end of the last session cut short.</summary>
    void PayInterruptedSpin()
    {
        var store = World.Store;
        if (!store.HasKey(PendingSpinKey)) return;
        string text = store.GetString(PendingSpinKey);
        string[] parts = text.Split(':');
        if (parts.Length != 3
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int num)
            || num < 0
            || parts[2] is not ("0" or "1"))
        {
            World.Log.Warning("无法读取上次抽奖：" + text);
            store.DeleteKey(PendingSpinKey);
            return;
        }
        Global.Log("上次抽奖获得：" + text);
        PaySpin(parts[0], num, parts[2] == "1");
    }
}
