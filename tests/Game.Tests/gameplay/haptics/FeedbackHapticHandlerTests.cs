using Quillo.Engine.Logging;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.GameTools.Haptics;

namespace Quillo.Game.Tests.Gameplay.Haptics;

public sealed class FeedbackHapticHandlerTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly bool previousDebugLines = EngineLog.ShowsDebugLines;

    public void Dispose()
    {
        EngineLog.ShowsDebugLines = previousDebugLines;
        log.Dispose();
    }

    // This system has no vibrator to drive: every request is accepted, plays nothing, logs nothing,
    // and leaves the handler as its first request's set-up made it.
    [Fact]
    public void Requests_of_every_kind_play_nothing_log_nothing_and_keep_the_set_up_state()
    {
        // Debug lines are off unless a developer switches them on.
        Assert.False(EngineLog.ShowsDebugLines);
        foreach (var kind in Enum.GetValues<FeedbackHapticType>())
        {
            FeedbackHapticHandler.Trigger(kind);
            Assert.True(FeedbackHapticHandler.IsSetUp);
            Assert.True(FeedbackHapticHandler.Debug);
            Assert.False(FeedbackHapticHandler.FeedbackGeneratorsSetUp);
        }
        Assert.False(FeedbackHapticHandler.IsSupportedForPlateform);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void With_debug_lines_on_a_request_says_what_a_device_would_have_played()
    {
        EngineLog.ShowsDebugLines = true;

        FeedbackHapticHandler.Trigger(FeedbackHapticType.ImpactMedium);

        Assert.Equal([(LogLevel.Debug, "Haptic: ImpactMedium")], log.Lines);
    }
}
