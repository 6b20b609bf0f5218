/*
 * Callbacks and clip swaps take separate paths here. Both kinds of callback read the playing clip
 * through GetCurrentClipInfo; the next-clip kind first polls in a routine on the main-thread
 * executor, then hands over to OnClipFinished for the delay. Each swap copies the controller's
 * pairs into an AnimationClipOverrides, edits the copy by base clip name and passes it to
 * ApplyOverrides, so pairs it doesn't touch go back as they were fetched.
 */
using System.Collections;
using Quillo.Engine.Animation;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Sequences;

namespace Tolvar.Tools.Animations;

// Runs a callback when an animator's clip ends, and swaps clips inside an override controller by
// the names of the clips they replace.
public static class AnimatorControllerExtensions
{
    // The engine's animators play one layer: every other layer plays no clip.
    public const int BaseLayer = 0;

    // One pair (base clip, override clip) per clip of the underlying controller, found by the base clip's name.
    public sealed class AnimationClipOverrides : List<KeyValuePair<AnimationClip, AnimationClip?>>
    {
        public AnimationClipOverrides(int capacity)
            : base(capacity)
        {
        }

        /// <summary>
        /// Reading an unknown name gives null, the same answer as a clip with no override; writing
        /// one does nothing. If names repeat, the first pair is used.
        /// </summary>
        public AnimationClip? this[string name]
        {
            get
            {
                var index = IndexOfName(name);
                return index < 0 ? null : this[index].Value;
            }
            set
            {
                var index = IndexOfName(name);
                // The pair is a struct, so it is replaced whole, keeping its base clip as the key.
                if (index >= 0) this[index] = new KeyValuePair<AnimationClip, AnimationClip?>(this[index].Key, value);
            }
        }

        private int IndexOfName(string name)
        {
            for (var i = 0; i < Count; i++)
            {
                if (this[i].Key.Name == name) return i;
            }
            return -1;
        }
    }

    public static void OnClipFinished(this Animator animator, Action action) => OnClipFinished(animator, BaseLayer, action);

    /// <summary>
    /// The delay is the clip's full length counted from this call, however far the clip has already
    /// played. With no clip playing, the action is dropped.
    /// </summary>
    public static void OnClipFinished(this Animator animator, int layer, Action action)
    {
        if (GetCurrentClipInfo(animator, layer) is not { } info) return;
        Sequence.Create().AddDelay(info.clip.Length).AddAction(action).Run();
    }

    public static void OnNextClipFinished(this Animator animator, Action action) => OnNextClipFinished(animator, BaseLayer, action);

    public static void OnNextClipFinished(this Animator animator, int layer, Action action) =>
        MainThreadExecutor.ExecuteRoutine(WaitForNextClip(animator, layer, action));

    public static AnimatorClipInfo? GetCurrentClipInfo(this Animator animator, int layer)
    {
        if (layer != BaseLayer || animator.IsDestroyed || animator.CurrentClip is not { } clip) return null;
        // A lone clip makes up the whole pose, hence the weight of 1.
        return new AnimatorClipInfo(clip, 1f);
    }

    public static AnimatorOverrideController GetOverrideController(this AnimatorController controller) => new(controller);

    public static void ReplaceAnimationBy(this AnimatorOverrideController controller, string name, AnimationClip clip)
    {
        var overrides = FetchOverrides(controller);
        foreach (var pair in overrides)
        {
            if (pair.Key.Name != name) continue;
            overrides[name] = clip;
            // Writing to the list invalidates its enumerator, so the loop must stop here; another
            // step would throw.
            break;
        }
        controller.ApplyOverrides(overrides);
    }

    public static void ReplaceAllAnimationsBy(this AnimatorOverrideController controller, AnimationClip clip)
    {
        var overrides = FetchOverrides(controller);
        for (var i = 0; i < overrides.Count; i++) overrides[overrides[i].Key.Name] = clip;
        controller.ApplyOverrides(overrides);
    }

    /// <summary>
    /// Replacements apply in order: if a name is listed twice, the later clip stays.
    /// </summary>
    public static void ReplaceAllAnimationsBy(this AnimatorOverrideController controller, List<(string name, AnimationClip clip)> replacements)
    {
        var overrides = FetchOverrides(controller);
        foreach (var (name, clip) in replacements) overrides[name] = clip;
        controller.ApplyOverrides(overrides);
    }

    private static AnimationClipOverrides FetchOverrides(AnimatorOverrideController controller)
    {
        // The count only reserves room; the list is empty until GetOverrides fills it.
        var overrides = new AnimationClipOverrides(controller.OverridesCount);
        controller.GetOverrides(overrides);
        return overrides;
    }

    private static IEnumerator WaitForNextClip(Animator animator, int layer, Action action)
    {
        if (GetCurrentClipInfo(animator, layer) is not { } start) yield break;
        while (true)
        {
            yield return null;
            // A frame without a clip keeps the wait going, and so does the starting clip playing
            // again: only a different clip ends it.
            if (GetCurrentClipInfo(animator, layer) is { } now && now.clip != start.clip)
            {
                OnClipFinished(animator, layer, action);
                yield break;
            }
        }
    }
}
