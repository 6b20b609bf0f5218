using System.Collections;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;

namespace Quillo.Game.App;

// Keeps the maker's logo up for a moment of real time, then loads the next scene in build order.
public sealed class MakerLogo : Component
{
    public float shownSeconds = 1.5f;

    protected override void OnStart() => StartRoutine(ShowThenMoveOn());

    private IEnumerator ShowThenMoveOn()
    {
        yield return new WaitRealSeconds(shownSeconds);
        SceneManager.LoadScene(SceneObject.Scene!.BuildIndex + 1);
    }
}
