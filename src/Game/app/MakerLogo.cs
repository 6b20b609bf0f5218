using System.Collections;
using Quillo.Engine.Content;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;

namespace Quillo.Game.App;

// Keeps the maker's logo up for a moment of real time, then raises onShown (the logo scene moves
// on to the next scene from there).
public sealed class MakerLogo : Component
{
    public float shownSeconds = 1.5f;
    public StoredEvent onShown = new();

    protected override void OnStart() => StartRoutine(ShowThenMoveOn());

    private IEnumerator ShowThenMoveOn()
    {
        yield return new WaitRealSeconds(shownSeconds);
        onShown.Invoke();
    }
}
