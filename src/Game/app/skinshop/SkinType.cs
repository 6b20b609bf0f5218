// A skin's kind, read from its product's first tag; it also numbers the skin's shop page.
public enum SkinType
{
    None = -1,
    Rewarded = 0,
    Levels = 1,
    Challenges = 2,
    Race = 3,
    Premium = 4,
}
