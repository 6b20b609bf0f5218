namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// The claim states and the texts that store them; a text read is matched exactly, case included.
public partial class DailyRewardProduct
{
    public enum STATE
    {
        CLAIMABLE = 0,
        CLAIMED = 1,
        UNAVAILABLE = 2,
        MISSED = 3,
    }

    public static string GetString(STATE state) => state switch
    {
        STATE.CLAIMED => "claimed",
        STATE.UNAVAILABLE => "unavailable",
        STATE.MISSED => "missed",
        _ => "claimable",
    };

    // Any other text leaves a day claimable.
    public static STATE ReadState(string? text) => text switch
    {
        "claimed" => STATE.CLAIMED,
        "unavailable" => STATE.UNAVAILABLE,
        "missed" => STATE.MISSED,
        _ => STATE.CLAIMABLE,
    };
}
