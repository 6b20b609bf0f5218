namespace Quillo.Engine.Input;

// Feeds a frame's input events into the state at the start of the frame.
public interface IInputSource
{
    void Poll(InputState state);
}
