using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.Ranking;

// One row of a board: a player with his best score and his rank on the board named by RankId.
public class UserRank : User
{
    public UserRank()
    {
    }

    public UserRank(JSONObject? json) : base(json)
    {
    }

    public int BestScore { get; set; }

    public int Rank { get; set; }

    public string? RankId { get; set; }

    // Scores are held as whole numbers with nbDigits decimals.
    public double ScoreDouble(int nbDigits) => BestScore / Math.Pow(10, nbDigits);

    public override void Init(JSONObject json)
    {
        base.Init(json);
        BestScore = json["best_score"];
        Rank = json["rank"];
        RankId = json["rank_id"];
    }

    public override JSONObject ToJSON()
    {
        var json = base.ToJSON();
        json.Add("best_score", BestScore);
        json.Add("rank", Rank);
        json.Add("rank_id", RankId);
        return json;
    }
}
