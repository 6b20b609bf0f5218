using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Game.App;

// The scenes of the game in build order: the maker's logo first, then the game itself.
public static class GameScenes
{
    public const string LogoScene = "Logo";
    public const string GameScene = "Game";

    // The game scene's objects, in the packaged folder.
    public const string GameSceneFile = "scenes/Game.json";

    public static readonly Color LogoBackground = new(18, 20, 28);

    public const string StartSceneOption = "--scene";

    private static void Register()
    {
        SceneManager.Register(LogoScene, 0, BuildLogo);
        SceneManager.Register(GameScene, 1, BuildGame);
        SceneManager.Register(SwingCheckScene.Name, SwingCheckScene.BuildIndex, SwingCheckScene.Build);
    }

    // Registers the scenes and asks for the first one (the logo unless a test scene is named);
    // it loads at the end of the first frame.
    public static void Start(string? sceneName = null)
    {
        Register();
        if (sceneName is null) SceneManager.LoadScene(0);
        else SceneManager.LoadScene(sceneName);
    }

    public static bool IsKnown(string sceneName) => sceneName is LogoScene or GameScene or SwingCheckScene.Name;

    // Takes "--scene NAME" out of the command line; the rest is the window's.
    public static (string? Scene, string[] WindowArgs) TakeStartScene(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        string? scene = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == StartSceneOption && i + 1 < args.Count) scene = args[++i];
            else rest.Add(args[i]);
        }
        return (scene, rest.ToArray());
    }

    private static void BuildLogo(Scene scene)
    {
        var logo = TitledBackdrop("MakerLogo", LogoBackground, "KERROW", fontSize: 200f, centerY: 900f);
        logo.AddComponent<MakerLogo>();
    }

    // The game scene as authored; until the menus exist it starts the saved Normal level at once.
    private static void BuildGame(Scene scene)
    {
        SceneFile.Build(scene, GameSceneFile);
        new SceneObject(nameof(SavedLevelStarter)).AddComponent<SavedLevelStarter>();
    }

    private static SceneObject TitledBackdrop(string name, Color background, string text, float fontSize, float centerY)
    {
        var root = new SceneObject(name);
        root.AddComponent<ScreenFill>().color = background;
        var title = root.AddComponent<CenteredText>();
        title.text = text;
        title.fontSize = fontSize;
        title.centerY = centerY;
        title.sortingOrder = 1;
        return root;
    }
}
