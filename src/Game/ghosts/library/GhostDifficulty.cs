// How well a stored ghost races. Any asks for any of them, drawn by weight; it is never a weight key.
public enum GhostDifficulty
{
    Beginner = 0,
    Amateur = 1,
    Good = 2,
    Pro = 3,
    Any = 4,
}
