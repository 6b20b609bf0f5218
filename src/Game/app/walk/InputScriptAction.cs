namespace Quillo.Game.App;

// What one line of an input script does.
public enum InputScriptAction
{
    Press,
    Release,
    Tap,
    Click,
    Key,
    KeyDown,
    KeyUp,
    Shot,
    Wait,
    Plan,
    Clear,
    Restart,
    Seed,
    Quit,
}
