using Quillo.Engine.Scene;

namespace Tolvar;

// The logo scene's component: when the scene asks, it loads the next scene in build order in the background.
public sealed class TolvarSplashscreen : Component
{
    public void SkipScene() => SceneManager.LoadSceneAsync(SceneManager.ActiveScene.BuildIndex + 1);
}
