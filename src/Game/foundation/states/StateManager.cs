/*
 * Keeps the history of entered states on a stack whose top is the active one. The key form of
 * SetState and SetToPreviousState both end in the SetState that pushes, so each change runs
 * Initialize on the state entered.
 */
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Class;

// A stack-based state machine with named states and a key/value store the states share.
public class StateManager
{
    private readonly Dictionary<string, State> _states = new();
    private readonly List<State> _statesStack = new();
    private readonly Dictionary<string, object> _sharedData = new();
    private State? _activeState;

    public bool CanGoBack => _statesStack.Count > 1;

    public bool IsInitialized => _activeState is not null;

    // A key registered twice is refused: the map keeps the first state.
    public void RegisterState(string key, State newState) => _states.Add(key, newState);

    public bool SetState(string stateKey, bool clearStack = false)
    {
        if (!_states.TryGetValue(stateKey, out var state)) throw new KeyNotFoundException("State " + stateKey + " not found");
        return SetState(state, clearStack);
    }

    public bool SetState(State newState, bool clearStack = false)
    {
        // Setting the active state again changes nothing: Initialize does not run and the stack
        // stays, even with clearStack.
        if (ReferenceEquals(newState, _activeState)) return false;
        _activeState = newState;
        if (clearStack) _statesStack.Clear();
        _statesStack.Add(newState);
        // Runs last, so a state that switches again from its Initialize is already active and on
        // the stack.
        newState.Initialize();
        return true;
    }

    public bool SetToPreviousState()
    {
        if (!CanGoBack) return false;
        var previous = _statesStack[^2];
        // The previous entry goes too, because SetState pushes it again: A, B, C is cut to A and
        // ends as A, B.
        _statesStack.RemoveRange(_statesStack.Count - 2, 2);
        SetState(previous);
        return true;
    }

    /// <summary>
    /// An unregistered key throws KeyNotFoundException rather than giving false.
    /// </summary>
    public bool IsState(string state) => ReferenceEquals(_activeState, _states[state]);

    public void OnDraw() => _activeState?.OnDraw();

    public void StoreData(string key, object data) => _sharedData[key] = data;

    public void RemoveData(string key) => _sharedData.Remove(key);

    public object? GetData(string key) => _sharedData.GetValueOrDefault(key);

    public string[] GetDataKeys()
    {
        var keys = _sharedData.Keys.ToArray();
        KerrowLog.Log("DataKeys : " + string.Concat(keys.Select(key => " " + key)));
        return keys;
    }
}
