using Tolvar.Services.GameTools.Haptics;

namespace Quillo.Game.Tests.Gameplay.Haptics;

public sealed class FeedbackHapticHandlerTests
{
    // This system has no vibrator to drive: every request is accepted, plays nothing, and leaves
    // the handler as its first request's set-up made it.
    [Fact]
    public void Requests_of_every_kind_play_nothing_and_keep_the_set_up_state()
    {
        foreach (var kind in Enum.GetValues<FeedbackHapticType>())
        {
            FeedbackHapticHandler.Trigger(kind);
            Assert.True(FeedbackHapticHandler.IsSetUp);
            Assert.True(FeedbackHapticHandler.Debug);
            Assert.False(FeedbackHapticHandler.FeedbackGeneratorsSetUp);
        }
        Assert.False(FeedbackHapticHandler.IsSupportedForPlateform);
    }
}
