using System.Numerics;
using Quillo.Engine.Input;

namespace Quillo.Game.App;

// One line of an input script: when it happens (a frame of the run, or a number of frames after the
// line before) and what it does. Text is the screenshot's file or the awaited object's name; for a
// wait, Frames is how long it may take (0: as long as the run lasts); a plan's level is Mode and Level;
// Seed is the random draws' new seed.
public readonly record struct InputScriptStep(
    int When,
    bool IsRelative,
    InputScriptAction Action,
    Vector2 Position = default,
    Key Key = Key.None,
    string Text = "",
    int Frames = 0,
    LevelsManager.GameMode Mode = LevelsManager.GameMode.Normal,
    int Level = 0,
    int Seed = 0)
{
    // The frame the line is due, given the frame the line before it was carried out.
    public int DueFrame(int previousFrame) => IsRelative ? previousFrame + When : When;
}
