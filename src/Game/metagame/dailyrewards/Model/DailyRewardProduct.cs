using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Security;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// One day of the reward cycle: the product it gives, the token of a grant not yet claimed, and the
// state the list shows for it.
public partial class DailyRewardProduct : JSONBasedClass
{
    public const string ActionId = "daily_reward";

    public DailyRewardProduct()
    {
    }

    public DailyRewardProduct(JSONObject? json)
    {
        if (json is not null) Init(json);
    }

    public ShopProductRef Product { get; private set; } = new();

    public ActionToken? ActionToken { get; private set; }

    public STATE State { get; private set; } = STATE.CLAIMABLE;

    // A held token is what makes a day claimable, whatever its state says.
    public bool IsClaimable() => ActionToken is not null;

    public ActionToken CreateActionToken() => CreateActionToken(new ActionToken(ActionId));

    public ActionToken CreateActionToken(ActionToken token)
    {
        State = STATE.CLAIMABLE;
        ActionToken = token;
        return token;
    }

    public void ConsumeActionToken()
    {
        ActionToken = null;
        State = STATE.CLAIMED;
    }

    public void SetState(STATE state) => State = state;

    public override void Init(JSONObject json)
    {
        Product = new ShopProductRef(json);
        if (json.Has("action_token") && json["action_token"].AsObject is { } token) ActionToken = new ActionToken(token);
        if (json.Has("state")) State = ReadState(json["state"]);
    }

    public override JSONObject ToJSON()
    {
        var json = Product.ToJSON();
        if (ActionToken is not null) json["action_token"] = ActionToken.ToJSON();
        json["state"] = GetString(State);
        return json;
    }
}
