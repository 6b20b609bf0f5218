using Quillo.Engine.Resources;

namespace Quillo.Engine.Animation;

// The state machine an animator runs: its parameters, states with clips, and transitions.
// Loaded from "resources/<path>.json"; an override controller shares all of it but its clips.
public class AnimatorController
{
    private readonly Dictionary<string, int> parameterIndex;

    // For each transition, the parameter each of its conditions tests (-1: none of that name).
    private readonly int[][] conditionParameters;

    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions, AnimatorState? defaultState = null)
    {
        if (states.Count == 0) throw new ArgumentException("a controller needs at least one state", nameof(states));
        Name = name;
        Parameters = parameters.ToArray();
        States = states.ToArray();
        Transitions = transitions.ToArray();
        DefaultState = defaultState ?? States[0];
        parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (!parameterIndex.TryAdd(Parameters[i].Name, i)) throw new ArgumentException($"parameter '{Parameters[i].Name}' is declared twice", nameof(parameters));
        }
        conditionParameters = IndexConditions(Transitions, parameterIndex);
        var clips = new List<AnimationClip>();
        foreach (var state in States)
        {
            if (state.Clip is { } clip && !clips.Contains(clip)) clips.Add(clip);
        }
        Clips = clips;
    }

    // Shares the other controller's definition (an override controller over it).
    protected AnimatorController(AnimatorController definition)
    {
        Name = definition.Name;
        Parameters = definition.Parameters;
        States = definition.States;
        Transitions = definition.Transitions;
        DefaultState = definition.DefaultState;
        parameterIndex = definition.parameterIndex;
        conditionParameters = definition.conditionParameters;
        Clips = definition.Clips;
    }

    public static ResourceLoader Loader { get; } = new(typeof(AnimatorController), [".json"], static (file, path, _) => AnimationFiles.ReadControllerFile(file, path));

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public AnimatorState DefaultState { get; }

    // The states' clips, each once, in state order.
    public IReadOnlyList<AnimationClip> Clips { get; }

    // -1 when there is no such parameter.
    public int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out var index) ? index : -1;

    // The parameter the transition's condition tests, found once for the controller: -1 when it has none of that name.
    internal int ParameterOfCondition(int transition, int condition) => conditionParameters[transition][condition];

    private static int[][] IndexConditions(IReadOnlyList<AnimatorTransition> transitions, Dictionary<string, int> parameterIndex)
    {
        var indices = new int[transitions.Count][];
        for (var t = 0; t < transitions.Count; t++)
        {
            var conditions = transitions[t].Conditions;
            indices[t] = new int[conditions.Count];
            for (var c = 0; c < conditions.Count; c++) indices[t][c] = parameterIndex.TryGetValue(conditions[c].Parameter, out var index) ? index : -1;
        }
        return indices;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state.Name == name) return state;
        }
        return null;
    }

    // The clip the state plays under this controller.
    public virtual AnimationClip? ClipOf(AnimatorState state) => state.Clip;

    public override string ToString() => Name;
}
