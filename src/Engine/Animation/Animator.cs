using Quillo.Engine.Content;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Animation;

// Runs an animator controller on its object. After the frame's updates (so parameters set in an
// update count in the same frame) it advances the state by the scaled frame time, takes at most one
// transition, and writes the state's clip onto the objects its tracks name. Properties a clip does not
// animate keep their values. Enabling the animator or giving it a controller starts it over: default
// state, parameters at their defaults. A state without a clip, or with a clip of no length, lasts 1 s.
public sealed class Animator : Component
{
    public float speed = 1f;

    [Serialized] private AnimatorController? controller;
    private float[] values = [];
    private AnimatorState? state;
    private float stateTime;
    private readonly Dictionary<AnimationClip, TrackTarget[]> targets = new(ReferenceEqualityComparer.Instance);
    private AnimatorController? targetsOf;
    private HashSet<string>? warned;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            StartOver();
        }
    }

    public AnimatorStateInfo CurrentState => state is null ? default : new AnimatorStateInfo(state.Name, NormalizedTime, LengthOf(state), state.Speed, CurrentClip?.IsLooping ?? false);

    // The clip the current state plays, overrides applied; none without a state or clip.
    public AnimationClip? CurrentClip => state is null ? null : controller!.ClipOf(state);

    public bool HasParameter(string name) => controller?.IndexOfParameter(name) >= 0;

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    // Stays set until a transition testing it is taken, or until reset.
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    // Jumps to the state, at a fraction of its clip.
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var target = controller?.FindState(stateName);
        if (target is null)
        {
            WarnOnce("state " + stateName, $"{this} has no state '{stateName}'");
            return;
        }
        Enter(target, normalizedTime);
    }

    protected internal override void OnEnabled() => StartOver();

    protected internal override void OnLateUpdate() => Advance(Engine.Time.Time.DeltaTime);

    internal void Advance(float seconds)
    {
        if (controller is null || state is null) return;
        stateTime += seconds * speed * state.Speed;
        // The state shows where it got to before it is left, so a clip left at its exit time ends on its last values.
        if (CurrentClip is { } clip) Apply(clip);
        var picked = PickTransition();
        if (picked < 0) return;
        ConsumeTriggers(picked);
        Enter(controller.Transitions[picked].To, 0f);
        if (CurrentClip is { } next) Apply(next);
    }

    private float NormalizedTime => state is null ? 0f : stateTime / LengthOf(state);

    private float LengthOf(AnimatorState of) => controller!.ClipOf(of) is { Length: > 0f } clip ? clip.Length : 1f;

    private void StartOver()
    {
        ForgetTargets();
        state = null;
        stateTime = 0f;
        if (controller is null) return;
        var parameters = controller.Parameters;
        if (values.Length != parameters.Count) values = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++) values[i] = parameters[i].DefaultValue;
        // Room for each state's track targets is made now, not at the state's first entry in play.
        var states = controller.States;
        for (var i = 0; i < states.Count; i++)
        {
            if (controller.ClipOf(states[i]) is { } clip && (!targets.TryGetValue(clip, out var kept) || kept.Length != clip.Tracks.Count)) targets[clip] = new TrackTarget[clip.Tracks.Count];
        }
        Enter(controller.DefaultState, 0f);
    }

    // Nothing stays bound from before: under another controller the rooms go, under the same one
    // (an animator switched off and on again, as a page's are) they are emptied and kept.
    private void ForgetTargets()
    {
        if (!ReferenceEquals(targetsOf, controller))
        {
            targets.Clear();
            targetsOf = controller;
            return;
        }
        foreach (var found in targets.Values) Array.Clear(found);
    }

    private void Enter(AnimatorState next, float normalizedTime)
    {
        state = next;
        stateTime = normalizedTime * LengthOf(next);
        if (CurrentClip is { } clip) Bind(clip);
    }

    // The index of the transition to take; -1 for none.
    private int PickTransition()
    {
        var transitions = controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.From is null && (transition.To != state || transition.CanTransitionToSelf) && Passes(i)) return i;
        }
        for (var i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].From == state && Passes(i)) return i;
        }
        return -1;
    }

    private bool Passes(int index)
    {
        var transition = controller!.Transitions[index];
        if (transition.HasExitTime && NormalizedTime < transition.ExitTime) return false;
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var parameter = controller.ParameterOfCondition(index, i);
            if (parameter < 0 || !conditions[i].HoldsFor(values[parameter])) return false;
        }
        return true;
    }

    private void ConsumeTriggers(int index)
    {
        var conditions = controller!.Transitions[index].Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var parameter = controller.ParameterOfCondition(index, i);
            if (parameter >= 0 && controller.Parameters[parameter].Type == AnimatorParameterType.Trigger) values[parameter] = 0f;
        }
    }

    private float Read(string name, AnimatorParameterType type)
    {
        var index = IndexOf(name, type);
        return index < 0 ? 0f : values[index];
    }

    private void Write(string name, AnimatorParameterType type, float value)
    {
        var index = IndexOf(name, type);
        if (index >= 0) values[index] = value;
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        var index = controller?.IndexOfParameter(name) ?? -1;
        if (index < 0)
        {
            WarnOnce(name, $"{this} has no parameter '{name}'");
            return -1;
        }
        var declared = controller!.Parameters[index].Type;
        if (declared == type) return index;
        WarnOnce(name, $"parameter '{name}' of {this} is a {declared}, not a {type}");
        return -1;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) EngineLog.Warning(message);
    }

    // Finds the objects the clip's tracks name, again at each entry, as children may have changed.
    private void Bind(AnimationClip clip)
    {
        if (!targets.TryGetValue(clip, out var found))
        {
            found = new TrackTarget[clip.Tracks.Count];
            targets[clip] = found;
        }
        for (var i = 0; i < found.Length; i++)
        {
            var track = clip.Tracks[i];
            var transform = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            var visual = transform?.SceneObject.GetComponent<IAnimatedVisual>();
            var needsVisual = track.Property is AnimatedProperty.Color or AnimatedProperty.Alpha or AnimatedProperty.Sprite;
            if (transform is null || (needsVisual && visual is null))
            {
                WarnOnce("track " + clip.Name + "/" + i, $"clip '{clip.Name}' of {this} animates '{track.Path}', which has no {(transform is null ? "object" : "visual")} there");
            }
            found[i] = new TrackTarget(transform, visual);
        }
    }

    private void Apply(AnimationClip clip)
    {
        if (!targets.TryGetValue(clip, out var found)) return;
        var time = clip.IsLooping && clip.Length > 0f ? stateTime % clip.Length : Math.Clamp(stateTime, 0f, clip.Length);
        if (time < 0f) time += clip.Length;
        for (var i = 0; i < found.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = found[i];
            if (target.Transform is null || target.Transform.SceneObject.IsDestroyed) continue;
            TrackWriter.Write(track, time, target.Transform, target.Visual);
        }
    }

    private readonly record struct TrackTarget(Transform? Transform, IAnimatedVisual? Visual);
}
