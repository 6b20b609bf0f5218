using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Input;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// Sends the pointer to the UI: a press goes to the topmost graphic under it (canvases by sort order,
// then tree order), and from there to the nearest button, toggle or scroller at or above it. One
// per scene; the last one enabled is the current one. Without one the UI hears nothing.
public sealed class UIPointer : Component
{
    // Pixels the pointer moves before a press becomes a drag.
    public int dragThreshold = 10;

    private readonly PointerEvent pointer = new();
    // Room for what a press meets, made with the pointer, so the first press of play grows nothing.
    private readonly List<SceneObject> hits = new(16);
    private readonly List<SceneObject> canvasHits = new(16);
    private readonly List<Canvas> canvases = new(16);
    private IPointerHandler? pressed;
    private IDragHandler? dragged;
    private bool pressing;
    private bool dragging;
    private bool mayClick;

    public static UIPointer? Current { get; private set; }

    // Whether the pointer is over a UI graphic now, for gameplay that must ignore touches on the UI.
    public static bool IsPointerOverUI => Current is { } current && current.IsOverUI(Runtime.Require().Input.PointerPosition);

    // The back key (Escape on the desktop) released this frame.
    public static bool BackReleased => Engine.Input.Input.GetKeyUp(Key.Back);

    public bool IsOverUI(Vector2 screenPoint)
    {
        Raycast(screenPoint, hits);
        return hits.Count > 0;
    }

    // The objects whose graphics are under the point, topmost first.
    public void Raycast(Vector2 screenPoint, List<SceneObject> found)
    {
        found.Clear();
        SortedRootCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            canvasHits.Clear();
            canvases[i].CollectHits(screenPoint, canvasHits);
            for (var j = canvasHits.Count - 1; j >= 0; j--) found.Add(canvasHits[j]);
        }
    }

    protected internal override void OnEnabled() => Current = this;

    protected internal override void OnDisabled()
    {
        EndPress();
        if (Current == this) Current = null;
    }

    // Only the current one sends the pointer on, so a second pointer in a scene never doubles a tap.
    protected internal override void OnUpdate()
    {
        if (Current != this) return;
        var input = Runtime.Require().Input;
        if (input.PointerDown) Press(input.PointerPosition);
        else if (pressing && input.PointerHeld) Move(input.PointerPosition);
        if (pressing && input.PointerUp) Release(input.PointerPosition);
    }

    private void Press(Vector2 position)
    {
        EndPress();
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        Raycast(position, hits);
        var top = hits.Count > 0 ? hits[0] : null;
        pressed = FindHandler<IPointerHandler>(top);
        dragged = FindHandler<IDragHandler>(top);
        pressing = true;
        mayClick = true;
        if (CanHear(pressed)) pressed!.OnPointerDown(pointer);
    }

    private void Move(Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        if (!dragging && CanHear(dragged) && Vector2.Distance(position, pointer.PressPosition) >= dragThreshold)
        {
            dragging = true;
            dragged!.OnBeginDrag(pointer);
            // A press that becomes another element's drag is no longer a click.
            if (pressed is not null && !ReferenceEquals(pressed, dragged))
            {
                if (CanHear(pressed)) pressed.OnPointerUp(pointer);
                mayClick = false;
            }
        }
        if (dragging && CanHear(dragged)) dragged!.OnDrag(pointer);
    }

    private void Release(Vector2 position)
    {
        if (position != pointer.Position) Move(position);
        var target = pressed;
        var wasDragging = dragging;
        var drag = dragged;
        var click = mayClick;
        EndPress();
        if (click && CanHear(target))
        {
            target!.OnPointerUp(pointer);
            Raycast(position, hits);
            if (ReferenceEquals(FindHandler<IPointerHandler>(hits.Count > 0 ? hits[0] : null), target)) target.OnPointerClick(pointer);
        }
        if (wasDragging && CanHear(drag)) drag!.OnEndDrag(pointer);
    }

    private void EndPress()
    {
        pressing = false;
        dragging = false;
        mayClick = false;
        pressed = null;
        dragged = null;
    }

    private static T? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var current = hit?.Transform; current is not null; current = current.Parent)
        {
            var components = current.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
            }
        }
        return null;
    }

    private static bool CanHear(object? handler) => handler is Component { IsActiveAndEnabled: true };

    private void SortedRootCanvases() => SortRootCanvases(canvases);

    // The root canvases shown, in the order they are drawn: layer, then order in layer, then the
    // order they were enabled in. The last one is the topmost.
    internal static void SortRootCanvases(List<Canvas> into)
    {
        into.Clear();
        var runtime = Runtime.Require();
        var drawables = runtime.Components.Drawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (drawables[i] is not Canvas { IsRoot: true } canvas) continue;
            canvas.sortLayerIndex = runtime.DrawPass.Layers.SortIndexOf(canvas.sortingLayer);
            canvas.sortSequence = i;
            into.Add(canvas);
        }
        into.Sort(DrawPass.DrawOrder);
    }
}
