namespace Tolvar.Services.MetaGame.Ranking;

public static class RANKS_TYPE_METHODS
{
    // The text of a board kind in its cache key; a value outside the three has none.
    public static string GetString(RANKS_TYPE type) => type switch
    {
        RANKS_TYPE.GLOBAL => "global",
        RANKS_TYPE.FRIENDS => "friends",
        RANKS_TYPE.MIXED => "mixed",
        _ => "",
    };
}
