/*
 * Builds the whole scene in code: camera, canvas, the week of days, the claim button, the podium
 * and the ranking rows. Build first sets the cache prefix and session id, then creates a
 * RewardsSceneBehaviour and hands it the widgets through its fields. Week, Step and Row each make
 * one kind of widget with empty labels and return the component that will fill them. The texts
 * come later, when the behaviour's OnStart caches DemoBoard, reads it back and initialises the
 * week.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.DailyRewards.Views;
using Tolvar.Services.MetaGame.Ranking;
using Tolvar.Services.Monetization;
using Tolvar.Services.Settings;

namespace Quillo.Game.App;

// A developers' scene for the SDK's daily rewards and leaderboard, which the game itself does not
// show: a week of reward days in their states with a claim button, and a board drawn from cached rows
// with its podium, the other rows and the player's own row. Its data is kept under a cache prefix of
// its own, so nothing it claims reaches the game's saved progress.
public static class RewardsScene
{
    public const string Name = "Rewards";
    public const int BuildIndex = 6;
    public const string CachePrefixSuffix = "_rewards_scene";
    public const string DemoPlayerId = "rewards-scene-player";
    public const string DayName = "RewardDay";

    // Best scores are tenths of a second.
    public const string DemoBoard = "{\"status\":1,\"ranks\":["
        + "{\"id\":\"u1\",\"name\":\"Mira\",\"best_score\":412,\"rank\":1},{\"id\":\"u2\",\"name\":\"Jonas\",\"best_score\":398,\"rank\":2},"
        + "{\"id\":\"u3\",\"name\":\"Ines\",\"best_score\":377,\"rank\":3},{\"id\":\"u4\",\"name\":\"Theo\",\"best_score\":350,\"rank\":4},"
        + "{\"id\":\"u5\",\"name\":\"Lena\",\"best_score\":341,\"rank\":5},{\"id\":\"u6\",\"name\":\"Oskar\",\"best_score\":333,\"rank\":6}],"
        + "\"my_rank\":{\"id\":\"" + DemoPlayerId + "\",\"name\":\"You\",\"best_score\":287,\"rank\":12}}";

    public static readonly Color Background = new(28, 32, 48);
    public static readonly Color Ink = new(235, 238, 245);
    public static readonly Color ButtonFace = new(70, 110, 200);
    public static readonly Color RowFace = new(40, 46, 66);
    public static readonly Color OwnRowFace = new(34, 60, 88);

    /// <summary>
    /// Build subtracts half the button's size to get its top-left corner: (540, 570) less (300, 55)
    /// is (240, 515), so the 600 wide button sits in the middle of the 1080 wide layout.
    /// </summary>
    public static readonly Vector2 ClaimButtonCentre = new(540, 570);

    private static readonly Vector2 RowSize = new(1000, 80);
    /// <summary>
    /// Height kept free above a step for its labels: place 100, name 50 and score 45 take 195 of
    /// it.
    /// </summary>
    private const float StepHead = 200f;

    public static void Build(Scene scene)
    {
        // Must come before the behaviour does any work, since the board it caches and the rewards
        // it claims are to land under the prefix set here.
        KeepDataApart();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = Background;
        var root = OverlayBuilder.Canvas("Canvas", 10).Transform;
        // The fields are filled further down, so OnStart has to run after Build is done: it uses
        // week without a null check.
        var behaviour = new SceneObject(nameof(RewardsSceneBehaviour)).AddComponent<RewardsSceneBehaviour>();

        OverlayBuilder.Text(root, "Title", new Vector2(0, 50), new Vector2(1080, 110), "Daily rewards", 80f, Ink);
        behaviour.week = Week(root);
        behaviour.status = OverlayBuilder.Text(root, "Status", new Vector2(0, 430), new Vector2(1080, 60), "", 40f, Ink);
        OverlayBuilder.Button(root, "ClaimButton", ClaimButtonCentre - new Vector2(300, 55), new Vector2(600, 110), ButtonFace, "Claim", Ink, behaviour.ClaimNext);

        OverlayBuilder.Text(root, "BoardTitle", new Vector2(0, 640), new Vector2(1080, 100), "Leaderboard", 70f, Ink);
        // List order is rank order, as ShowBoard fills by index. Top and height add up to 1300 for
        // each step (1000 + 300, 1080 + 220, 1140 + 160), which gives the three a common base
        // line; change both together.
        behaviour.podium = [Step(root, 1, new Vector2(400, 1000), 300), Step(root, 2, new Vector2(90, 1080), 220), Step(root, 3, new Vector2(710, 1140), 160)];
        // These take the ranks after the podium, so i = 0 is Row4. A seventh rank in the board
        // would find no row and be skipped.
        for (var i = 0; i < 3; i++) behaviour.rows.Add(Row(root, "Row" + (i + 4), new Vector2(40, 1340 + i * 95), RowFace));
        // Kept out of behaviour.rows, where a rank from the list could be written into it;
        // YourController fills it from the whole response.
        var own = Row(root, "YourRow", new Vector2(40, 1700), OwnRowFace);
        behaviour.yours = own.SceneObject.AddComponent<YourController>();
        behaviour.yours.yourLine = own;
    }

    // The scene's own cache keys, and a player of its own for the board's own row.
    private static void KeepDataApart()
    {
        var settings = ApplicationSettings.Instance;
        // The check keeps a second build from adding the suffix twice, which would lead to
        // different cache keys.
        if (!settings.customCachePrefix.EndsWith(CachePrefixSuffix, StringComparison.Ordinal)) settings.customCachePrefix += CachePrefixSuffix;
        // An id already in the session stays; only a null one becomes the id that my_rank carries
        // in DemoBoard.
        Session.Instance.Id ??= DemoPlayerId;
    }

    // The list lays one copy of the hidden day template per reward under the week's row.
    private static DailyRewardsContainerComponent Week(Transform root)
    {
        // Wide enough for seven days: tiles start every 150 (140 plus a gap of 10), so the seventh
        // runs from 900 to 1040.
        var container = RectTransform.CreateTopLeft("Week", root, new Vector2(20, 190), new Vector2(1040, 220));
        var template = RectTransform.CreateTopLeft(DayName, root, Vector2.Zero, new Vector2(RewardDayView.Width, 220));
        var view = template.SceneObject.AddComponent<RewardDayView>();
        view.tile = OverlayBuilder.Panel(template.Transform, "Tile", Vector2.Zero, new Vector2(RewardDayView.Width, 220), RewardDayView.Unavailable);
        view.day = OverlayBuilder.Text(template.Transform, "Day", new Vector2(0, 10), new Vector2(RewardDayView.Width, 50), "", 36f, Ink);
        view.product = OverlayBuilder.Text(template.Transform, "Product", new Vector2(0, 85), new Vector2(RewardDayView.Width, 50), "", 30f, Ink);
        view.state = OverlayBuilder.Text(template.Transform, "State", new Vector2(0, 160), new Vector2(RewardDayView.Width, 45), "", 24f, Ink);
        // The template itself stays hidden; RewardDayView.Init switches on the object it fills.
        template.SceneObject.SetActive(false);
        var list = container.SceneObject.AddComponent<DailyRewardsContainerComponent>();
        list.DailyRewardsContainer = container.SceneObject;
        list.DailyRewardTemplate = template.SceneObject;
        return list;
    }

    // Above the step stand the place, the name and the score; the step carries the time.
    private static PodiumStep Step(Transform root, int place, Vector2 position, float height)
    {
        // The holder starts StepHead higher so that position is the step's own corner: for place 1
        // it starts at 800, and the step, 200 down inside it, at 1000.
        var holder = RectTransform.CreateTopLeft("Podium" + place, root, position - new Vector2(0, StepHead), new Vector2(280, height + StepHead));
        var step = holder.SceneObject.AddComponent<PodiumStep>();
        step.Fields.Position = OverlayBuilder.Text(holder.Transform, "Place", Vector2.Zero, new Vector2(280, 100), "", 90f, Ink);
        step.Fields.UserName = OverlayBuilder.Text(holder.Transform, "Name", new Vector2(0, 100), new Vector2(280, 50), "", 42f, Ink);
        step.Fields.Score = OverlayBuilder.Text(holder.Transform, "Score", new Vector2(0, 150), new Vector2(280, 45), "", 36f, Ink);
        // Ink is only a start colour; PodiumStep.Init repaints the step for its place.
        step.step = OverlayBuilder.Panel(holder.Transform, "Step", new Vector2(0, StepHead), new Vector2(280, height), Ink);
        step.Complement = OverlayBuilder.Text(step.step.Transform, "Time", new Vector2(0, 15), new Vector2(280, 60), "", 44f, Background);
        return step;
    }

    private static RankLine Row(Transform root, string name, Vector2 position, Color face)
    {
        var panel = OverlayBuilder.Panel(root, name, position, RowSize, face);
        var line = panel.SceneObject.AddComponent<RankLine>();
        line.Fields.Position = OverlayBuilder.Text(panel.Transform, "Place", new Vector2(10, 0), new Vector2(120, 80), "", 48f, Ink);
        // Painted in the row's own colour, so it blends in until it is given something else to
        // show.
        line.Fields.Profile = OverlayBuilder.Panel(panel.Transform, "Picture", new Vector2(140, 8), new Vector2(64, 64), face);
        line.Fields.UserName = OverlayBuilder.Text(panel.Transform, "Name", new Vector2(230, 0), new Vector2(500, 80), "", 44f, Ink);
        line.Fields.Score = OverlayBuilder.Text(panel.Transform, "Score", new Vector2(760, 0), new Vector2(220, 80), "", 44f, Ink);
        return line;
    }
}
