using System.Runtime.CompilerServices;

namespace Quillo.Engine.Scene;

internal enum CallbackKind
{
    Update,
    LateUpdate,
    PhysicsStep,
    Application,
    Draw,
}

// Where a component sits in each callback list, held in the component itself: a level taken down
// or built touches no second object per component for it.
[System.Runtime.CompilerServices.InlineArray(5)]
internal struct CallbackSlots
{
    private int first;
}

// Components that receive one callback, in registration order. Removal leaves a hole that is
// closed after the current pass, so a callback may enable or destroy others safely. Outside a pass
// the holes are closed once they are half the list, or at the end of the next pass: a level taken
// down at once (hundreds of components) then costs one closing, not one per component.
internal sealed class CallbackList
{
    private readonly List<Component?> items = new();
    private readonly int kind;
    private int holes;
    private int passDepth;
    private int room;

    public CallbackList(CallbackKind kind)
    {
        this.kind = (int)kind;
    }

    public int Count => items.Count;

    // Room kept for this many components, live or not (see ComponentRegistry.MakeRoom).
    public void ChangeRoom(int change)
    {
        room += change;
        if (room > items.Capacity) items.EnsureCapacity(room);
    }

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (component.slots[kind] >= 0) return;
        component.slots[kind] = items.Count;
        items.Add(component);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(Component component)
    {
        var slot = component.slots[kind];
        if (slot < 0) return;
        items[slot] = null;
        component.slots[kind] = -1;
        holes++;
        if (holes * 2 >= items.Count) Compact();
    }

    public void BeginPass() => passDepth++;

    public void EndPass()
    {
        passDepth--;
        Compact();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compact()
    {
        if (passDepth > 0 || holes == 0) return;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var component = items[read];
            if (component is null) continue;
            component.slots[kind] = write;
            items[write++] = component;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
