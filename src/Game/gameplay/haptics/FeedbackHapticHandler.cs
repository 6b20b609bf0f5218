using Quillo.Engine.Logging;

namespace Tolvar.Services.GameTools.Haptics;

// The entry for haptic feedback. This system has no vibrator it may drive, so a request is accepted
// and plays nothing; the one-time set-up still runs on the first request.
public static class FeedbackHapticHandler
{
    private static bool isSetUp;
    // Never set here: the platform offers no feedback generators.
    private static bool _feedbackGeneratorsSetUp;

    // Set by the one-time set-up.
    public static bool Debug { get; private set; }

    public static bool IsSupportedForPlateform => false;

    internal static bool IsSetUp => isSetUp;

    internal static bool FeedbackGeneratorsSetUp => _feedbackGeneratorsSetUp;

    public static void Trigger(FeedbackHapticType feedbackHapticType)
    {
        if (!isSetUp) SetUp();
        // What a device would have played, as a debug line: a player's every grab would flood the log.
        if (Debug && EngineLog.ShowsDebugLines) EngineLog.Debug(TriggeredLine(feedbackHapticType));
    }

    public static string TriggeredLine(FeedbackHapticType feedbackHapticType)
    {
        var index = (int)feedbackHapticType;
        return index >= 0 && index < TriggeredLines.Length ? TriggeredLines[index] : "Haptic: " + feedbackHapticType;
    }

    // Made once, so a trigger allocates nothing.
    private static readonly string[] TriggeredLines = Enum.GetValues<FeedbackHapticType>().OrderBy(kind => (int)kind).Select(kind => "Haptic: " + kind).ToArray();

    // The vibrator service is not looked up: nothing would ever read it on this system.
    private static void SetUp()
    {
        isSetUp = true;
        Debug = true;
        _feedbackGeneratorsSetUp = false;
    }
}
