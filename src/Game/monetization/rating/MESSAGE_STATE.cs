namespace Tolvar.Services.MetaGame.Rating;

// The answer of a native pop-up; the rate prompt answers RATED, REMIND or DECLINED.
public enum MESSAGE_STATE
{
    OK = 0,
    YES = 1,
    NO = 2,
    RATED = 3,
    REMIND = 4,
    DECLINED = 5,
    CLOSED = 6,
}
