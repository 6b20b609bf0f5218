using Tolvar.Services.Backend;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Ranking;

// A board as the backend answers it: the envelope, the rows and the player's own row, read from one
// object. Without "my_rank" the own row is read from nothing, so its best score is 0.
public class RankResponse : APIResponse
{
    public RankResponse() : base((JSONObject?)null)
    {
    }

    public RankResponse(JSONObject? json) : base(json)
    {
    }

    public List<UserRank> Ranks { get; private set; } = [];

    public UserRank? MyRank { get; private set; }

    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        base.Init(json);
        Ranks = JSONExtensions.ConvertIntoList<UserRank>(json["ranks"] as JSONArray) ?? [];
        MyRank = new UserRank(json.Has("my_rank") ? json["my_rank"].AsObject ?? new JSONObject() : new JSONObject());
    }

    public override JSONObject ToJSON()
    {
        var json = base.ToJSON();
        json.Add("ranks", JSONExtensions.ConvertIntoJSONArray(Ranks));
        json.Add("my_rank", MyRank?.ToJSON() ?? new JSONObject());
        return json;
    }

    public override string GetPageIndex(string pageIndexKey = "") => throw new NotImplementedException("A board has no page index");
}
