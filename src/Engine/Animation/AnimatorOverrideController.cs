namespace Quillo.Engine.Animation;

// Another controller's states and transitions with some of its clips replaced (a skin's own
// animations over a shared state machine). A clip without an override plays as it is.
public sealed class AnimatorOverrideController : AnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip?> overrides = new(ReferenceEqualityComparer.Instance);

    // Over an override controller, the new one starts from its overrides on the same base.
    public AnimatorOverrideController(AnimatorController controller)
        : base(BaseOf(controller))
    {
        BaseController = BaseOf(controller);
        if (controller is AnimatorOverrideController source)
        {
            foreach (var (original, replacement) in source.overrides) overrides[original] = replacement;
        }
    }

    public AnimatorController BaseController { get; }
    public int OverridesCount => Clips.Count;

    // By the name of the base clip; reading an unknown name gives none, writing one does nothing.
    public AnimationClip? this[string originalName]
    {
        get => FindClip(originalName) is { } original ? this[original] : null;
        set
        {
            if (FindClip(originalName) is { } original) this[original] = value;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => overrides.GetValueOrDefault(original);
        set
        {
            if (!IsBaseClip(original)) return;
            if (value is null) overrides.Remove(original);
            else overrides[original] = value;
        }
    }

    // One pair per base clip, in state order: the clip and its override (none when it plays as it is).
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> into)
    {
        into.Clear();
        foreach (var clip in Clips) into.Add(new KeyValuePair<AnimationClip, AnimationClip?>(clip, this[clip]));
    }

    public void ApplyOverrides(IEnumerable<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        foreach (var (original, replacement) in pairs) this[original] = replacement;
    }

    public override AnimationClip? ClipOf(AnimatorState state)
    {
        if (state.Clip is null) return null;
        return overrides.TryGetValue(state.Clip, out var replacement) && replacement is not null ? replacement : state.Clip;
    }

    private static AnimatorController BaseOf(AnimatorController controller) =>
        controller is AnimatorOverrideController over ? over.BaseController : controller;

    private AnimationClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name) return clip;
        }
        return null;
    }

    private bool IsBaseClip(AnimationClip clip)
    {
        foreach (var candidate in Clips)
        {
            if (ReferenceEquals(candidate, clip)) return true;
        }
        return false;
    }
}
