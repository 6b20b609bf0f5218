namespace Quillo.Game.Tests.Monetization.Ads;

// A network whose start report comes when the test gives it.
public sealed class LateStartingAdsProvider : ScriptedAdsProvider
{
    public LateStartingAdsProvider()
    {
        StartsAtOnce = false;
    }
}
