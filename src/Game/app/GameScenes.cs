using Quillo.Engine.Content;
using Quillo.Engine.Scene;
using Tolvar;
using Tolvar.Services.MetaGame.CrossPromotion;

namespace Quillo.Game.App;

// The scenes of the game in build order: the maker's logo first, then the game itself, both as
// authored in the packaged folder.
public static class GameScenes
{
    public const string LogoScene = "Logo";
    public const string GameScene = "Game";

    public const string LogoSceneFile = "scenes/Logo.json";
    public const string GameSceneFile = "scenes/Game.json";

    public const string StartSceneOption = "--scene";

    private static void Register()
    {
        SceneFile.Register(LogoScene, 0, LogoSceneFile);
        SceneFile.Register(GameScene, 1, GameSceneFile);
        SceneManager.Register(SwingCheckScene.Name, SwingCheckScene.BuildIndex, SwingCheckScene.Build);
        SceneManager.Register(Ghost3DCheckScene.Name, Ghost3DCheckScene.BuildIndex, Ghost3DCheckScene.Build);
        SceneManager.Register(AdsTestScene.Name, AdsTestScene.BuildIndex, AdsTestScene.Build);
        SceneManager.Register(ShopViewsScene.Name, ShopViewsScene.BuildIndex, ShopViewsScene.Build);
        SceneManager.Register(SceneCrossPromoInterstitial.SceneName, CrossPromoInterstitialScene.BuildIndex, CrossPromoInterstitialScene.Build);
        SceneManager.Register(RewardsScene.Name, RewardsScene.BuildIndex, RewardsScene.Build);
    }

    // Fills the SDK's start-up hook, registers the scenes and asks for the first one (the logo unless
    // a test scene is named); it loads at the end of the first frame.
    public static void Start(string? sceneName = null)
    {
        SDK.FillStartupHook();
        DebugConsole.RegisterGameCommands();
        Register();
        if (sceneName is null) SceneManager.LoadScene(0);
        else SceneManager.LoadScene(sceneName);
    }

    public static bool IsKnown(string sceneName) => sceneName is LogoScene or GameScene or SwingCheckScene.Name or AdsTestScene.Name
        or ShopViewsScene.Name or RewardsScene.Name or Ghost3DCheckScene.Name;

    // Takes "NAME VALUE" out of the command line; the rest goes on to the next reader.
    public static (string? Value, string[] Others) TakeOption(IReadOnlyList<string> args, string name)
    {
        var rest = new List<string>();
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name && i + 1 < args.Count) value = args[++i];
            else rest.Add(args[i]);
        }
        return (value, rest.ToArray());
    }
}
