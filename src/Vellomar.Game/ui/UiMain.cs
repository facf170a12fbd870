namespace Vellomar.Game;

/// <summary>The main menu ("main"): the game manager's texts and the start button for now.</summary>
public sealed class UiMain : SimplePanel
{
    public override void Show()
    {
        base.Show();
        SDKManager.Instance?.PlayInterstitialAd();
    }

    public override void Hide()
    {
        base.Hide();
        StartVideo();
    }

    public void StartVideo() => SDKManager.Instance?.StartScreenRecord();

    public void StopVideo() => SDKManager.Instance?.EndScreenRecord();
}
