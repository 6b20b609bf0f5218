using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Game.App;

// The scenes of the game in build order: the maker's logo first, then the game itself.
public static class GameScenes
{
    public const string LogoScene = "Logo";
    public const string GameScene = "Game";

    public static readonly Color LogoBackground = new(18, 20, 28);
    public static readonly Color GameBackground = new(92, 172, 226);

    private static void Register()
    {
        SceneManager.Register(LogoScene, 0, BuildLogo);
        SceneManager.Register(GameScene, 1, BuildGame);
    }

    // Registers the scenes and asks for the first one; it loads at the end of the first frame.
    public static void Start()
    {
        Register();
        SceneManager.LoadScene(0);
    }

    private static void BuildLogo(Scene scene)
    {
        var logo = TitledBackdrop("MakerLogo", LogoBackground, "KERROW", fontSize: 200f, centerY: 900f);
        logo.AddComponent<MakerLogo>();
    }

    // Still empty: the menus and the level come with their own work.
    private static void BuildGame(Scene scene) => TitledBackdrop("GameBackdrop", GameBackground, "Quillo", fontSize: 180f, centerY: 640f);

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
