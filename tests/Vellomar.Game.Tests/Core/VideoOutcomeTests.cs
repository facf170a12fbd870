/*
 * Plays rewarded videos through SDKManager and checks what arrives in the save record. The purpose
 * travels through the static GameManager._type, which has to be set before the video is played or
 * an answer is delivered. Some tests go through PlayRewardVideo, while others call OnAndroidResp
 * directly to control the host's answer text.
 */
using Vellomar.Game.Tests.Support;

namespace Vellomar.Game.Tests.Core;

/// <summary>What a rewarded video pays, through the ad bridge in the test environment.</summary>
public sealed class VideoOutcomeTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    void Watch(VideoType purpose)
    {
        GameManager._type = purpose;
        // The reward has been paid when this call returns, so tests can assert straight after it.
        SDKManager.Instance!.PlayRewardVideo();
    }

    [Fact]
    public void Currency_videos_pay_within_the_request()
    {
        Watch(VideoType.add_gold_main);
        Assert.Equal(10000, _game.Save.Gold);
        Assert.True(_game.Journal.Contains("tip", "获得金币10000"));
        Watch(VideoType.add_gem_main);
        // The purpose stays set after the first payment, so 100 gems are paid twice and the total
        // is 200.
        SDKManager.Instance!.OnAndroidResp("1"); // a second answer pays again
        Assert.Equal(200, _game.Save.Gem);
        Watch(VideoType.add_gold);
        Assert.Equal(20000, _game.Save.Gold);
    }

    [Fact]
    public void Stamina_video_fills_stamina()
    {
        _game.Save.Tili = 0;
        Watch(VideoType.add_tili);
        Assert.Equal(3, _game.Save.Tili);
    }

    /// <summary>
    /// The answer is a number with surrounding whitespace ignored; above zero means success, so
    /// "100" pays and "-1" does not.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("100", true)]
    [InlineData("0", false)]
    [InlineData("-1", false)]
    [InlineData(" 1", true)] // hosts pad their answers
    [InlineData("1\n", true)]
    [InlineData("\t0 ", false)]
    public void Host_answers_decide_success(string answer, bool paid)
    {
        GameManager._type = VideoType.add_gem_main;
        SDKManager.Instance!.OnAndroidResp(answer);
        Assert.Equal(paid ? 100 : 0, _game.Save.Gem);
        // Success and failure are both logged at error level; the message text tells them apart.
        Assert.True(_game.Journal.Contains("log", "error") && _game.Journal.Events.Any(e => e.Contains(paid ? "广告成功返回" : "广告失败返回")));
    }

    [Fact]
    public void A_failed_video_pays_nothing_and_logs_its_purpose()
    {
        GameManager._type = VideoType.lottery_gift;
        SDKManager.Instance!.OnAndroidResp("0");
        Assert.Contains(_game.Journal.Events, e => e.Contains("lottery_gift：失败"));
        SDKManager.Instance.OnAndroidResp("not a number");
        Assert.Contains(_game.Journal.Events, e => e.Contains("not a number"));
        // A null answer and one with two numbers must neither throw nor pay; stamina stays at the
        // 3 a fresh save has.
        SDKManager.Instance.OnAndroidResp(null);
        SDKManager.Instance.OnAndroidResp("1 1");
        Assert.Equal((0, 0, 3), (_game.Save.Gold, _game.Save.Gem, _game.Save.Tili));
    }
}
