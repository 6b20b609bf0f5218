/*
 * On start it attaches GoToScene to the Button on its object, adding one if there is none.
 */
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Scenes;

// A button that replaces the open scenes with another one.
public sealed class GoToSceneComponent : Component
{
    public string TargetSceneName = "";

    protected override void OnStart()
    {
        var button = GetComponent<Button>() ?? AddComponent<Button>();
        button.onClick.AddListener(GoToScene);
    }

    private void GoToScene()
    {
        try
        {
            // The name is read at each click, so it may be set after start; a name refused with
            // ArgumentException is logged and the click ends there.
            SceneManager.LoadScene(TargetSceneName);
        }
        catch (ArgumentException exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Cannot go to the scene '" + TargetSceneName + "': " + exception.Message);
        }
    }
}
