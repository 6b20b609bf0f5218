// What the game shows after a finished game. Any other value shows nothing, like Interstitial.
public enum DisplayType
{
    None = 0,
    Interstitial = 1,
    PopupRate = 2,
}
