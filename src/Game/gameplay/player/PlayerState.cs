// The character's animation states; the values are its animator's integer "State".
public enum PlayerState
{
    Roll = 0,
    Fall = 1,
    Hook = 2,
    HookFast = 3,
    HookSlow = 4,
    HookStopped = 5,
    Finished = 6,
}
