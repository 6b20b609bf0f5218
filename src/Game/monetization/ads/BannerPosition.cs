/*
 * The screen edge for the banner, read when MediationAdsProvider loads it.
 */
namespace Tolvar.Services.Monetization;

public enum BannerPosition
{
    BOTTOM = 0,
    TOP = 1,
}
