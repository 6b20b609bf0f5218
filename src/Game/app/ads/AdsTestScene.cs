using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;

namespace Quillo.Game.App;

// A developers' scene for the ad service by hand: the start result and the readiness of each ad
// type as coloured squares, a button per kind of ad and one for the consent pop-up, and the debug
// console's opener for staff.
public static class AdsTestScene
{
    public const string Name = "AdsTest";
    public const int BuildIndex = 3;

    private static readonly Color Ink = new(235, 238, 245);
    private static readonly Color ButtonFace = new(70, 110, 200);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = new Color(28, 32, 48);
        var canvas = OverlayBuilder.Canvas("Canvas", 10);
        var root = canvas.Transform;
        OverlayBuilder.Text(root, "Title", new Vector2(0, 100), new Vector2(1080, 120), "Ads test", 90f, Ink);

        var behaviour = new SceneObject(nameof(MonetizationTestBehaviour)).AddComponent<MonetizationTestBehaviour>();
        behaviour.InitStatus = Status(root, "Init", 0);
        behaviour.RewardedStatus = Status(root, "Rewarded", 1);
        behaviour.InterStatus = Status(root, "Interstitial", 2);
        behaviour.BannerStatus = Status(root, "Banner", 3);

        Action[] actions = [behaviour.DisplayRewarded, behaviour.DisplayInterstitial, behaviour.DisplayBanner, behaviour.DisplayGDPR];
        string[] labels = ["Show rewarded", "Show interstitial", "Show banner", "Consent pop-up"];
        for (var i = 0; i < actions.Length; i++)
        {
            OverlayBuilder.Button(root, labels[i].Replace(" ", "") + "Button", new Vector2(190, 980 + i * 170), new Vector2(700, 130), ButtonFace, labels[i], Ink, actions[i]);
        }

        // Text and button on one object, where the opener takes them from.
        var opener = OverlayBuilder.Text(root, "ConsoleOpener", new Vector2(40, 1700), new Vector2(300, 160), "", 44f, Ink);
        opener.raycastTarget = true;
        var button = opener.SceneObject.AddComponent<Button>();
        var displayer = opener.SceneObject.AddComponent<ConsoleDisplayerText>();
        button.onClick.AddListener(displayer.OpenConsole);
        displayer.OnActivateConsoleEvent.AddListener(displayer.Activate);
    }

    // A labelled square in the row of statuses.
    private static UIImage Status(Transform root, string name, int index)
    {
        var left = 90 + index * 240;
        OverlayBuilder.Text(root, name + "Label", new Vector2(left - 20, 320), new Vector2(220, 70), name, 40f, Ink);
        return OverlayBuilder.Panel(root, name + "Status", new Vector2(left + 30, 400), new Vector2(140, 140), MonetizationTestBehaviour.Waiting);
    }
}
