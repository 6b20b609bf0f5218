/*
 * Puts up a packaged warning panel when the environment is STAGE; for other values it returns
 * before loading anything. CheckEnv makes the panel, stores its behaviour in the static field and
 * keeps the object across scene loads. ShowLater then waits and sets the animator trigger that
 * reveals it.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using System.Collections;
using Tolvar.Services.Settings;
using PackagedResources = Quillo.Engine.Resources.Resources;

// Warns testers that a build talks to the staging backend: a panel shown a second after the check,
// kept across scene loads until closed.
public static class EnvironmentChecker
{
    public const string PanelResource = "EnvironmentChecker/EnvironmentCheckHolder";
    public const string ShowTrigger = "Show";
    private const float ShowDelay = 1f;

    public static EnvironmentCheckerBehaviour? environmentCheckerBehaviour;

    public static void CheckEnv() => CheckEnv(WorkspaceSettings.GetEnvironment());

    internal static void CheckEnv(WorkspaceSettings.ENVIRONMENT environment)
    {
        if (environment != WorkspaceSettings.ENVIRONMENT.STAGE) return;
        if (PackagedResources.Load<SceneObject>(PanelResource) is not { } template)
        {
            EngineLog.Error($"the staging warning panel '{PanelResource}' is missing");
            return;
        }
        var panel = SceneObject.Instantiate(template);
        environmentCheckerBehaviour = panel.GetComponent<EnvironmentCheckerBehaviour>();
        SceneObject.KeepAcrossLoads(panel);
        // The panel's own behaviour runs the routine, so a template without that component still
        // leaves a panel in the scene, but its show trigger is not set.
        environmentCheckerBehaviour?.StartRoutine(ShowLater(environmentCheckerBehaviour));
    }

    private static IEnumerator ShowLater(EnvironmentCheckerBehaviour behaviour)
    {
        yield return new WaitRealSeconds(ShowDelay);
        behaviour.animator?.SetTrigger(ShowTrigger);
    }
}
