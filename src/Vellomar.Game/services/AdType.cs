namespace Vellomar.Game;

/// <summary>Advert kinds; the names travel to the host exactly as spelled.</summary>
public enum AdType
{
    ReawrdVideo = 0,
    Interstitial = 1,
    Splash = 2,
    Banner = 3,
    FullVideo = 4,
}
