/*
 * Keeps one board's cached rankings apart; each kind needs its own GetString text.
 */
namespace Tolvar.Services.MetaGame.Ranking;

public enum RANKS_TYPE
{
    GLOBAL = 0,
    FRIENDS = 1,
    MIXED = 2,
}
