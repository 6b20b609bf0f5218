/*
 * Pairs raylib keys with game keys in one table built when the type initialises. TryGetGameKey
 * searches it from raylib's side, and XTestMouse searches Map from the game's side.
 */
using Raylib_cs;
using Quillo.Engine.Input;

namespace Quillo.Engine.Backend.Raylib;

// Which raylib key stands for which of the game's keys. Escape is the desktop's back key;
// raylib's Back is the phone's.
internal static class RaylibKeys
{
    public static readonly (KeyboardKey Raylib, Key Game)[] Map = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        // Order matters where two raylib keys share a game key: XTestMouse.TrySetKey waits on the
        // first match, so Key.Back is watched as Escape and Key.Enter as the main Enter.
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Back),
            (KeyboardKey.Back, Key.Back),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Grave, Key.BackQuote),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.KpSubtract, Key.Minus),
        };
        // These loops need both enums to number each run consecutively: i = 2 pairs C with Key.A +
        // 2.
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }

    public static bool TryGetGameKey(KeyboardKey key, out Key gameKey)
    {
        foreach (var (raylib, game) in Map)
        {
            if (raylib != key) continue;
            gameKey = game;
            return true;
        }
        gameKey = Key.None;
        return false;
    }
}
