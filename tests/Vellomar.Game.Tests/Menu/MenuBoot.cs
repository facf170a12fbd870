using Vellomar.Engine.Services;
using Vellomar.Engine.UI;
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Menu;

/// <summary>A data folder whose first start-up has written the record, edited before the test's own run.</summary>
public sealed class MenuData : IDisposable
{
    readonly TempDir _dir = new();

    public MenuData(Action<SaveData>? save = null, Action<IKeyValueStore>? prefs = null)
    {
        new GameBoot(_dir.Path).Dispose();
        GameBoot.SeedStore(_dir.Path, store =>
        {
            if (save != null)
            {
                var record = Json.Deserialize(store.GetString("SaveData"), GameJson.Records.SaveData);
                save(record);
                store.SetString("SaveData", Json.Serialize(record, GameJson.Records.SaveData));
            }
            prefs?.Invoke(store);
        });
    }

    public string Path => _dir.Path;

    /// <summary>The game booted on this folder, past the loading screen, with the menu shown.</summary>
    public GameBoot Boot(IHostBridge? host = null)
    {
        var boot = new GameBoot(Path, host: host);
        boot.Seconds(3.5f);
        return boot;
    }

    public void Dispose() => _dir.Dispose();
}

public static class MenuExtensions
{
    public static UiMain Menu(this GameBoot _) => Global.uiManager.Main;

    /// <summary>Taps a button of the menu by its path below the menu, as the player would.</summary>
    public static void Tap(this GameBoot boot, string path)
    {
        var button = boot.Menu().Object.FindRequired(path).RequireComponent<UIButton>();
        Assert.True(button.Click(), path + " does not react");
        boot.Frames(1);
    }

    public static int Tips(this GameBoot boot, string text) =>
        boot.Journal.Events.Count(e => e.StartsWith("{\"tip\":\"" + text + "\"", StringComparison.Ordinal));
}
