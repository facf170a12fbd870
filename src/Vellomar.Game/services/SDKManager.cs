using System.Globalization;
using Vellomar.Engine;
using Vellomar.Engine.Services;

namespace Vellomar.Game;

/// <summary>
/// The bridge to the phone's host activity, which plays the adverts. Requests name the advert kind
/// and whether to show or stop it; the host answers a rewarded video through <see cref="OnAndroidResp"/>.
/// In the test environment a rewarded video counts as watched at once, without asking the host.
/// </summary>
[CreationOrder(-40)]
public sealed class SDKManager : Component
{
    public const string HostClass = "com.tarsel.mirroquin.MainActivity";
    public const string HostField = "instance";
    public const string RequestMethod = "OnTabixReq";
    /// <summary>Least game seconds between two interstitials.</summary>
    public const float InterstitialSpacing = 30f;

    public static SDKManager? Instance;
    public AdType m_adType;
    [NotCopied] public string? m_jc;
    [NotCopied] public IHostObject? m_jo;
    public float interTime;

    protected override void OnCreated()
    {
        if (Instance.IsAlive())
        {
            World.DestroyImmediate(Object);
            return;
        }
        Instance = this;
        m_jo = World.Host.TryFindStaticObject(HostClass, HostField, out var missing);
        if (m_jo is not null) m_jc = HostClass;
        else World.Log.Error("AndroidSDK初始化错误：" + missing);
    }

    public void PlayRewardVideo() => OnTabixReq(AdType.ReawrdVideo, true);
    public void PlayFullVideo() => OnTabixReq(AdType.FullVideo, true);
    public void StopFullVideo() => OnTabixReq(AdType.FullVideo, false);
    public void CreatBanner() => OnTabixReq(AdType.Banner, true);
    public void StopBanne() => OnTabixReq(AdType.Banner, false);
    public void PlaySplashAd() => OnTabixReq(AdType.Splash, true);
    public void StopInterstitialAd() => OnTabixReq(AdType.Interstitial, false);

    /// <summary>Keeps interstitials 30 s apart; the host is not asked for one.</summary>
    public void PlayInterstitialAd()
    {
        float now = World.Clock.Time;
        if (now - interTime > InterstitialSpacing) interTime = now;
    }

    // Screen recording belongs to a host this game does not run on.
    public void StartScreenRecord() { }
    public void EndScreenRecord() { }
    public void ShareScreenRecord() { }

    public void OnTabixReq(AdType adType, bool play)
    {
        if (adType == AdType.ReawrdVideo && Config.Intance._environment == Config.Environment.测试)
        {
            OnAndroidResp("1");
            return;
        }
        m_adType = adType;
        if (m_jo == null) return;
        string name = adType.ToString();
        string show = play ? "true" : "";
        GameContext.Journal.Add("host", RequestMethod, "args", new[] { name, show });
        m_jo.Call(RequestMethod, name, show);
    }

    /// <summary>The host's answer: 1 or more means the video was watched to the end.</summary>
    public void OnAndroidResp(string? str)
    {
        // Hosts pad their answers with line ends and blanks; the number inside is what counts.
        if (!int.TryParse((str ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            World.Log.Error("广告返回值无法解析：\"" + str + "\"");
            return;
        }
        if (result >= 1) OnComplete();
        else OnFail();
    }

    public void OnComplete()
    {
        World.Log.Error("广告成功返回");
        GameManager.Instance?.Success();
    }

    public void OnFail()
    {
        World.Log.Error("广告失败返回");
        GameManager.Instance?.Failed();
    }
}
