using Quillo.Engine.Async;
using Quillo.Engine.Scene;

// The glue between play and the achievements. No achievement service is connected yet: the medal
// total is only kept here.
public sealed class AchievementManager : Component
{
    private int lastKnownMedals;

    public Promise<int> GetNbMedals() => Promise<int>.Resolved(lastKnownMedals);

    public int GetNbMedalsNoPromise() => lastKnownMedals;

    // Keeps the new total; with no achievement service there are no thresholds to cross.
    public Promise SendMedalsAchievement(int medals, bool claimFromScratch)
    {
        lastKnownMedals = medals;
        return Promise.Resolved();
    }
}
