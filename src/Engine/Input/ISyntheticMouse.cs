using System.Numerics;

namespace Quillo.Engine.Input;

// The window's own mouse, moved and pressed from inside the program as a hand would move it: the
// change goes out through the window system and comes back through the host's input like any other
// event. A call returns once the window's mouse shows the change, so a scripted press lands in the
// frame that made it, however slow the machine.
public interface ISyntheticMouse
{
    // Whether the mouse can be driven here, and why not when it cannot.
    bool TryStart(out string problem);

    // Puts the pointer on a design position with the main button down or up, and waits until the
    // window's mouse shows it; false, with the reason, when it never does.
    bool TrySet(Vector2 designPosition, bool isDown, out string problem);

    // Puts the pointer on a design position, waits until the window's mouse is there, then presses and
    // releases the main button at once, as a touchpad's tap does: both reach the window system before
    // the host reads its input again. False, with the reason, when the pointer never gets there.
    bool TryClick(Vector2 designPosition, out string problem);

    // Presses or lets go of a key on the window's keyboard, and waits until the window shows it.
    bool TrySetKey(Key key, bool isDown, out string problem);
}
