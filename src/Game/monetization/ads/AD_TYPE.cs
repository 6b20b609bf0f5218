namespace Tolvar.Services.Monetization.AdType;

// The ad types; the analytics events name a type by its name.
public enum AD_TYPE
{
    REWARDED = 0,
    INTERSTITIAL = 1,
    BANNER = 2,
    CROSS_PROMO = 3,
}
