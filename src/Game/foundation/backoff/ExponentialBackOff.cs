using Tolvar.Tools.Sequences;

namespace Tolvar.Tools.Class;

// Repeats a failing operation after growing waits in scaled game time: d, d·m, d·m², ... up to
// a number of attempts. The operation receives the attempt number (0 for the first).
public sealed class ExponentialBackOff
{
    private readonly Action<int> _actionToRepeat;
    private readonly float _initialTimeToWait;
    private readonly float _multiplicator;
    private readonly int _maximumRepetition;
    private float _currentDelay;
    private bool _hasSucceded;
    private bool _hasFailed;
    private int _nbRepeated;
    private Sequence? _currentSequence;

    public ExponentialBackOff(Action<int> actionToRepeat, float intitialTimeToWait, float multiplicator, int maximumRepetition = int.MaxValue)
    {
        _actionToRepeat = actionToRepeat;
        _initialTimeToWait = intitialTimeToWait;
        _multiplicator = multiplicator;
        _maximumRepetition = maximumRepetition;
        Reset();
    }

    public int RepetitionIndex => _nbRepeated;
    public bool HasFailed => _hasFailed;
    public bool HasSucceded => _hasSucceded;
    public bool IsPending => !_hasSucceded && !_hasFailed;
    public float CurrentDelay => _currentDelay;

    public void Start()
    {
        Reset();
        _hasSucceded = false;
        _actionToRepeat(0);
    }

    public void Failed()
    {
        _hasSucceded = false;
        _nbRepeated++;
        if (_nbRepeated >= _maximumRepetition)
        {
            _hasFailed = true;
            return;
        }
        StopRetry();
        // The attempt number is read when the retry runs, not when it is scheduled.
        _currentSequence = Sequence.Create().AddDelay(_currentDelay).AddAction(() => _actionToRepeat(_nbRepeated));
        _currentSequence.Run();
        _currentDelay *= _multiplicator;
    }

    // The attempt count and a scheduled retry stay as they are.
    public void Succeded()
    {
        _hasSucceded = true;
        _hasFailed = false;
        _currentDelay = _initialTimeToWait;
    }

    public void Reset()
    {
        StopRetry();
        _hasFailed = false;
        _hasSucceded = true;
        _currentDelay = _initialTimeToWait;
        _nbRepeated = 0;
    }

    // The wait under way still ends, but its action no longer runs.
    private void StopRetry()
    {
        if (_currentSequence is { IsRunning: true }) _currentSequence.StopNow();
    }
}
