/*
 * Checks what a ranking row puts on its UI components for a given record: texts, colours, picture,
 * and whether the player's own row is shown at all. The tests on rows build a line with Line, a
 * record with Row, call Init and read the components back. Whether a row counts as the player's
 * own is decided against Session.Instance.Id, which is shared state, so the tests that need a
 * player set it before Init. The world is built anew for each test and disposed after it.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Backend;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Ranking;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Ranking;

// Rows of a board on the engine's UI: places, names and scores in the board's colours.
public sealed class RankViewsTests : IDisposable
{
    private readonly BackendWorld world = new();
    private readonly Colors colors = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Init writes into the components held by Fields, so the four it may fill are attached here
    /// before a test calls it.
    /// </summary>
    private static T Line<T>() where T : RankLine, new()
    {
        var line = new SceneObject("Line").AddComponent<T>();
        line.Fields.Position = new SceneObject("Position").AddComponent<UIText>();
        line.Fields.UserName = new SceneObject("Name").AddComponent<UIText>();
        line.Fields.Score = new SceneObject("Score").AddComponent<UIText>();
        line.Fields.Profile = new SceneObject("Profile").AddComponent<UIImage>();
        return line;
    }

    /// <summary>
    /// The name comes from the parsed JSON and the rest is set over it, so a null id gives a record
    /// without one. The default rank of 9 differs from the places the tests pass to Init, which
    /// tells the two sources apart.
    /// </summary>
    private static UserRank Row(string? id, int score = 500, int rank = 9) => new(JSON.Parse("{\"name\":\"anna\"}")!.AsObject) { Id = id, BestScore = score, Rank = rank };

    /// <summary>
    /// The last case has place 1 like the first, yet gives MySelf: being the player's own row goes
    /// before the place.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Gold")]
    [InlineData(2, false, "Grey")]
    [InlineData(3, false, "Coper")]
    [InlineData(4, false, "Grey")]
    [InlineData(1, true, "MySelf")]
    public void A_place_is_coloured_gold_copper_or_grey_and_the_player_s_own_in_his_colour(int position, bool me, string colour)
    {
        // The colour is looked up by its field's name, so the strings above must match the fields
        // of Colors letter for letter; otherwise GetField gives null and the test stops here.
        var expected = (Color)typeof(Colors).GetField(colour)!.GetValue(colors)!;

        Assert.Equal(expected, colors.GetColor(position, me));
    }

    [Fact]
    public void Another_player_s_row_shows_its_place_name_and_score_in_the_board_s_colours()
    {
        Session.Instance.Id = "42";
        var line = Line<PodiumElement>();

        line.Init(Row("7"), 2);

        Assert.Equal(("2", "anna", "500"), (line.Fields.Position!.text, line.Fields.UserName!.text, line.Fields.Score!.text));
        // At place 2 the place and name turn grey while the score stays gold.
        Assert.Equal((colors.Grey, colors.Grey, colors.Gold), (line.Fields.Position.Color, line.Fields.UserName.Color, line.Fields.Score.Color));
        Assert.Null(line.Fields.Profile!.Sprite);
    }

    [Fact]
    public void The_player_s_own_row_passed_without_a_place_shows_its_rank_in_his_colour()
    {
        Session.Instance.Id = "42";
        var line = Line<RankLine>();

        // A place of 0 means none was given, so the own row falls back on its rank, 14.
        line.Init(Row("42", rank: 14), 0);

        Assert.Equal(("14", colors.MySelf, colors.MySelf), (line.Fields.Position!.text, line.Fields.Position.Color, line.Fields.UserName!.Color));
    }

    // With no session open, a row the backend sent without an id is nobody's own.
    [Fact]
    public void A_row_without_a_user_id_is_not_the_player_s_while_no_session_is_open()
    {
        var line = Line<RankLine>();

        line.Init(Row(null, rank: 14), 0);

        Assert.False(RankLine.IsMine(Row(null)));
        // A row that is not the player's keeps the place it was passed, so 0 is printed and not
        // its rank of 14.
        Assert.Equal(("0", colors.Grey), (line.Fields.Position!.text, line.Fields.UserName!.Color));
    }

    [Fact]
    public void A_row_s_picture_covers_the_frame_once_it_arrives()
    {
        // The packaged file answers for the address set below: same host and path, with json in
        // place of the picture's extension.
        world.WritePackaged("medias/H/p/anna.json", "[{\"suffix\":\"\",\"image64\":\"" + Convert.ToBase64String(Backend.Medias.MediaTests.Png(4, 2)) + "\"}]");
        var line = Line<RankLine>();
        line.Fields.Profile!.RectTransform.SizeDelta = new System.Numerics.Vector2(64, 64);
        var row = Row("7");
        row.PictureUrl = "https://H/p/anna.png";

        line.Init(row, 5);
        // The picture arrives some time after Init returns, so frames are run until the sprite is
        // there.
        world.RunUntil(() => line.Fields.Profile.Sprite is not null);

        // To cover 64 by 64, the 4 by 2 picture is scaled by the larger of 64/4 and 64/2, which is
        // 32, giving 128 by 64. The sprite then shows a 64 by 64 part of it.
        Assert.Equal((128, 64), (line.Fields.Profile.Sprite!.Texture.Width, line.Fields.Profile.Sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 64, 64), line.Fields.Profile.Sprite.Rect);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(120, true)]
    public void The_own_row_shows_only_with_a_score(int bestScore, bool isShown)
    {
        Session.Instance.Id = "42";
        var own = new SceneObject("Yours").AddComponent<YourController>();
        own.yourLine = Line<RankLine>();

        own.Init(new RankResponse(JSON.Parse("{\"my_rank\":{\"id\":\"42\",\"best_score\":" + bestScore + ",\"rank\":14}}")!.AsObject));

        Assert.Equal(isShown, own.SceneObject.ActiveSelf);
        // With a score of 0 the line is not filled either, so its place stays empty; with 120 it
        // shows the rank, 14.
        Assert.Equal(isShown ? "14" : "", own.yourLine.Fields.Position!.text);
    }
}
