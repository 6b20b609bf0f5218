namespace Tolvar.Services.Monetization.Ads.Provider;

// Where the mediation SDK places a banner.
public enum MediationBannerPosition
{
    BOTTOM = 0,
    TOP = 1,
}
