/*
 * Checks the ranking records: a row that extends a user with score, rank and board, and the board
 * answer that holds the rows and the player's own row. Records are read from literal JSON, and the
 * answer is also written and read again.
 */
using Tolvar.Services.MetaGame.Ranking;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Ranking;

public sealed class RankRecordsTests
{
    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    [Fact]
    public void A_row_is_read_as_a_user_then_its_score_rank_and_board_and_written_back_in_that_order()
    {
        var row = new UserRank(Json("{\"id\":\"7\",\"username\":\"anna\",\"best_score\":900,\"rank\":2,\"rank_id\":\"b1\"}"));

        Assert.Equal(("7", "anna", 900, 2, "b1"), (row.Id, row.UserName, row.BestScore, row.Rank, row.RankId));
        // Only the end is compared, because the user's own members are written first.
        Assert.EndsWith(",\"best_score\":900,\"rank\":2,\"rank_id\":\"b1\"}", row.ToJSON().ToString());
        Assert.DoesNotContain("rank_id", new UserRank(Json("{\"id\":\"7\"}")).ToJSON().ToString());
    }

    /// <summary>
    /// 12345 with 2 digits is 12345 / 100 = 123.45, and 0 digits divides by 1. The comparison
    /// allows for floating-point rounding.
    /// </summary>
    [Theory]
    [InlineData(12345, 2, 123.45)]
    [InlineData(12345, 0, 12345)]
    [InlineData(5, 3, 0.005)]
    public void A_score_with_decimals_is_the_best_score_over_a_power_of_ten(int bestScore, int digits, double expected)
    {
        Assert.Equal(expected, new UserRank { BestScore = bestScore }.ScoreDouble(digits), precision: 9);
    }

    [Fact]
    public void A_board_answer_reads_the_envelope_its_rows_and_the_own_row_and_writes_them_back()
    {
        var board = new RankResponse(Json("{\"status\":1,\"ranks\":[{\"id\":\"7\",\"best_score\":900},{\"id\":\"8\",\"best_score\":800}],\"my_rank\":{\"id\":\"42\",\"best_score\":120}}"));

        Assert.True(board.IsSuccess);
        Assert.Equal(["7", "8"], board.Ranks.Select(row => row.Id));
        Assert.Equal(120, board.MyRank!.BestScore);
        var again = new RankResponse(Json(board.ToJSON().ToString()));
        Assert.Equal((2, "42", 120), (again.Ranks.Count, again.MyRank!.Id, again.MyRank.BestScore));
        // Paging is not supported by this answer, and asking for it throws.
        Assert.Throws<NotImplementedException>(() => board.GetPageIndex());
    }

    [Fact]
    public void A_board_answer_without_an_own_row_has_one_read_from_nothing_and_writes_an_empty_object()
    {
        var board = new RankResponse(Json("{\"status\":1}"));

        // The own row is never null here: without my_rank it is an empty record with score 0 and
        // no id, so an absent row is recognised by its id.
        Assert.Equal((0, null), (board.MyRank!.BestScore, board.MyRank.Id));
        Assert.Empty(board.Ranks);
        Assert.Contains("\"ranks\":[]", board.ToJSON().ToString());
        Assert.Contains("\"my_rank\":{", board.ToJSON().ToString());
    }
}
