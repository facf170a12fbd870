using System.Globalization;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// The registry of the scene's one-of-a-kind components, the outcome of the level being played,
/// and the shared random, timing, time-stamp, vibration and reward-size helpers. Registry entries
/// of the run and the battle live in partial parts of this class beside their components.
/// </summary>
public static partial class Global
{
    /// <summary>0 none yet, 1 died on the track, 2 battle lost, 3 won.</summary>
    public static int status;
    /// <summary>Level number the loot panel sizes its rewards by.</summary>
    public static int CurrLevel = 1;

    public static UiManager uiManager = null!;
    public static MusicManger musicManger = null!;
    public static BattleController battleController = null!;

    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static World World => GameContext.World;

    /// <summary>Weighted choice: a draw from 0 to <paramref name="total"/> inclusive walks down the weights;
    /// the excess of a short weight list, and the draw 0, fall to index 0.</summary>
    public static int randRate(int[] rate, int total) => PickByDraw(rate, getRandomInt(0, total + 1));

    /// <summary>The index a draw <paramref name="a"/> lands on.</summary>
    internal static int PickByDraw(int[] rate, int a)
    {
        for (int i = 0; i < rate.Length; i++)
        {
            a -= rate[i];
            if (a <= 0) return i;
        }
        return 0;
    }

    /// <summary><paramref name="num"/> distinct integers from 0 to <paramref name="length"/> − 1, in the order drawn.</summary>
    public static int[] GetRandomNum(int length, int num)
    {
        // Asking for more distinct values than exist would draw forever.
        if (num < 0 || num > Math.Max(length, 0))
            throw new ArgumentOutOfRangeException(nameof(num), num, $"cannot draw {num} distinct values from 0 to {length - 1}");
        var result = new int[num];
        Array.Fill(result, -1);
        int stored = 0;
        while (stored < num)
        {
            int v = World.Random.Range(0, length);
            if (isExist(result, v)) result[stored++] = v;
        }
        return result;
    }

    /// <summary>True when <paramref name="num"/> does NOT occur in <paramref name="arr"/> (it may still be added).</summary>
    public static bool isExist(int[] arr, int num)
    {
        for (int i = 0; i < arr.Length; i++)
            if (arr[i] == num) return false;
        return true;
    }

    /// <summary>Both bounds included.</summary>
    public static float getRandom(float min, float max) => World.Random.Range(min, max);

    /// <summary>Upper bound excluded.</summary>
    public static int getRandomInt(int min, int max) => World.Random.Range(min, max);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="time"/> game seconds, on the tween clock.</summary>
    public static void setTimeout(float time, Action callback) =>
        World.Tweens.Float(0f, 2f, time).OnComplete(callback).Release();

    /// <summary>The same with an argument: a static callback and its state allocate nothing, where a closure would.</summary>
    public static void setTimeout<T>(float time, Action<T> callback, T state) =>
        World.Tweens.Float(0f, 2f, time).OnComplete(callback, state).Release();

    /// <summary>Whole UTC seconds since 1970, halves to even; 0 when the clock cannot be read.</summary>
    public static long GetTimeStampSecond()
    {
        try
        {
            double seconds = (GameContext.UtcClock.UtcNow - Epoch).TotalSeconds;
            return checked((long)Math.Round(seconds, MidpointRounding.ToEven));
        }
        catch (Exception e) when (e is OverflowException or ArgumentException)
        {
            Log("获取失败");
            return 0;
        }
    }

    public static void Vibrate() => VibrateAs(VibrationKind.Short, "short");

    public static void LongVibrate() => VibrateAs(VibrationKind.Long, "long");

    static void VibrateAs(VibrationKind kind, string name)
    {
        if (GameContext.Store.GetInt("vibrate") == 1) return;
        // That host would want a pulse pattern that no call of ours delivers, so it stays still.
        if (Config.Intance._gamesStyle == Config.GameStyle.抖音) return;
        GameContext.Device.Vibrate(kind);
        GameContext.Journal.Add("vibrate", name);
    }

    /// <summary>Reward size that grows with the stage number: 24 F + 36 for type 3, a sixth of it otherwise.</summary>
    public static int GetMoney(int type)
    {
        int f = GameData.saveData.Currfloor;
        int full = 24 * f + 36;
        return type == 3 ? full : full / 6;
    }

    internal static void Log(string text)
    {
        if (GameContext.HasWorld) World.Log.Info(text);
    }

    internal static void LogError(string text)
    {
        if (GameContext.HasWorld) World.Log.Error(text);
    }

    // Small numbers are shown again and again (prices, counts, levels): each is made once.
    static readonly string?[] SmallNumbers = new string?[1024];

    internal static string Str(int v) =>
        (uint)v < (uint)SmallNumbers.Length ? SmallNumbers[v] ??= v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
    internal static string Str(long v) => v.ToString(CultureInfo.InvariantCulture);
}
