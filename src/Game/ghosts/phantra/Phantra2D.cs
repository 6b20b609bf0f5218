using Quillo.Engine.Scene;

namespace Revenbloom;

// The front end of the ghost recorder. In this form it only keeps which recordings are running;
// the samples themselves are not taken yet.
public sealed class Phantra2D : Component
{
    public static Phantra2D? instance;

    private readonly List<string> recordings = new();

    // Raised with a replay's id when it has played to its end.
    public static event Action<string>? OnFinished;

    public IReadOnlyList<string> Recordings => recordings;

    protected override void OnCreated()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    public void startRecording(Ghostable2D[] objects, string name)
    {
        if (objects.Length == 0) return;
        recordings.Add(name);
    }

    public void startRecording(Ghostable2D obj, string name) => startRecording([obj], name);

    // Ends the first recording of that name.
    public void stopRecording(string name) => recordings.Remove(name);

    public static void isFinished(string id) => OnFinished?.Invoke(id);
}
