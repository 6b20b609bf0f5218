using Quillo.Engine.Resources;

namespace Quillo.Engine.Animation;

// Tracks played together over a length of time; a looping clip starts over at its end, another
// holds its last values.
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks, bool isLooping = false, float? length = null)
    {
        Name = name;
        Tracks = tracks.ToArray();
        IsLooping = isLooping;
        var end = 0f;
        foreach (var track in Tracks) end = Math.Max(end, track.EndTime);
        Length = length is { } given && given > 0f ? given : end;
    }

    // Serves "resources/<path>.json" holding one clip.
    public static ResourceLoader Loader { get; } = new(typeof(AnimationClip), [".json"], static (file, path, _) => AnimationFiles.ReadClipFile(file, path));

    public string Name { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }
    public bool IsLooping { get; }
    public float Length { get; }

    public override string ToString() => Name;
}
