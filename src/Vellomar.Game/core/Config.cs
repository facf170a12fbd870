namespace Vellomar.Game;

/// <summary>The build configuration: which host, which environment, and the ad-unit ids.</summary>
public sealed class Config
{
    public enum GameStyle { 编辑器 = 0, 抖音 = 1, AndroidSDK = 2 }

    public enum Environment { 正常 = 0, 测试 = 1 }

    public enum Platform { Android = 0, IOS = 1 }

    public static readonly Config Intance = new();

    public string GameName = "Vellomar";
    public GameStyle _gamesStyle = GameStyle.AndroidSDK;
    /// <summary>In the test environment a rewarded video counts as watched at once.</summary>
    public Environment _environment = Environment.测试;
    public Platform platform = Platform.Android;
    /// <summary>Ad units of the host's advert services; the bridge does not pass them on.</summary>
    public string[] AD = { "v3lm4r0rw4rd01abcd", "v3lm4r0int3r02efgh", "v3lm4r0b4nn3r03ijk" };

    Config() { }

    /// <summary>Back to the shipped values, for a fresh session in the same process.</summary>
    internal void Reset()
    {
        var fresh = new Config();
        GameName = fresh.GameName;
        _gamesStyle = fresh._gamesStyle;
        _environment = fresh._environment;
        platform = fresh.platform;
        AD = fresh.AD;
    }
}
