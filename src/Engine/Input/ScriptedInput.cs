using System.Numerics;

namespace Quillo.Engine.Input;

// Input a test plays: events queued now reach the game at the start of the next frame,
// through the same path as a real mouse or touch screen.
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> events = new();

    public void Press(Vector2 position) => events.Enqueue(state => state.PointerPressed(position));

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void Release() => events.Enqueue(state => state.PointerReleased(state.PointerPosition));

    public void Release(Vector2 position) => events.Enqueue(state => state.PointerReleased(position));

    public void Move(Vector2 position) => events.Enqueue(state => state.PointerMoved(position));

    public void Tap(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    public void KeyDown(Key key) => events.Enqueue(state => state.KeyPressed(key));

    public void KeyUp(Key key) => events.Enqueue(state => state.KeyReleased(key));

    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Poll(InputState state)
    {
        while (events.TryDequeue(out var apply)) apply(state);
    }
}
