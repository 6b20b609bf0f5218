using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Drawing;

// The drawing of one world's frame: every camera in depth order draws the world drawables it
// sees, sorted by layer, then order in layer, then the order they were enabled in, and runs its
// screen effects; then the screen drawables are drawn over all cameras, sorted the same way.
internal sealed class DrawPass
{
    private static readonly Comparison<Drawable> byDrawOrder = CompareDrawOrder;

    // Layer, then order in layer, then sequence: for others that must keep the drawing's order (UI hit tests).
    internal static Comparison<Drawable> DrawOrder => byDrawOrder;

    private readonly List<Camera> cameras = new();
    private readonly List<Drawable> world = new();
    private readonly List<Drawable> screen = new();
    private readonly List<Component?> collected = new();
    private readonly List<Drawable> joinedWorld = new();
    private readonly List<Drawable> joinedScreen = new();
    private readonly List<Drawable> merged = new();
    private int collectedLayers = -1;
    private int collection;

    private Sprite? defaultParticleSprite;

    public SortingLayerList Layers { get; } = new();

    // What particles look like when their emitter has no sprite: a soft round dot one unit across.
    public Sprite DefaultParticleSprite => defaultParticleSprite ??= ShapeSprites.Circle(32, 32f);

    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.SceneObject.Tag == Camera.MainCameraTag) return camera;
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    public void RemoveCamera(Camera camera) => cameras.Remove(camera);

    public bool IsSeenByAnyCamera(Rect bounds)
    {
        foreach (var camera in cameras)
        {
            if (camera.WorldRect.Overlaps(bounds)) return true;
        }
        return false;
    }

    public void Run(IDrawSurface surface, CallbackList drawables)
    {
        Collect(drawables);
        SortCamerasByDepth();
        surface.BeginFrame();
        if (cameras.Count == 0) surface.Clear(Color.Black);
        for (var i = 0; i < cameras.Count; i++) DrawCamera(surface, cameras[i], clear: i == 0);
        foreach (var drawable in screen) DrawOne(surface, drawable);
        surface.EndFrame();
    }

    // The sorted lists of the last frame are kept while they still hold: the same drawables at the
    // same places of the registry, each with the layer, order and space it was sorted by. When they
    // do not, they are repaired: the registry keeps its drawables in the order they joined, so those
    // still there with the keys they were sorted by stay in order, and only the drawables that joined
    // or changed are sorted and merged in. The order is the one a full sort gives, as the sequence
    // makes it total.
    private void Collect(CallbackList drawables)
    {
        if (IsSortStillValid(drawables)) return;
        var layersKept = collectedLayers == Layers.Version;
        var previous = collection;
        collection++;
        collected.Clear();
        joinedWorld.Clear();
        joinedScreen.Clear();
        var lastKept = -1;
        for (var i = 0; i < drawables.Count; i++)
        {
            var entry = drawables[i];
            collected.Add(entry);
            if (entry is not Drawable drawable) continue;
            var keeps = layersKept && drawable.collectedIn == previous && drawable.collectedSequence > lastKept && IsSortedAsIs(drawable);
            if (keeps) lastKept = drawable.collectedSequence;
            drawable.collectedIn = collection;
            drawable.collectedSequence = i;
            drawable.keptInOrder = keeps;
            drawable.sortSequence = i;
            if (keeps) continue;
            drawable.sortLayerIndex = Layers.SortIndexOf(drawable.sortingLayer);
            drawable.sortedLayer = drawable.sortingLayer;
            drawable.sortedOrder = drawable.sortingOrder;
            drawable.sortedSpace = drawable.Space;
            (drawable.sortedSpace == DrawSpace.Screen ? joinedScreen : joinedWorld).Add(drawable);
        }
        collectedLayers = Layers.Version;
        Repair(world, joinedWorld);
        Repair(screen, joinedScreen);
    }

    private static bool IsSortedAsIs(Drawable drawable) =>
        drawable.sortingOrder == drawable.sortedOrder && ReferenceEquals(drawable.sortingLayer, drawable.sortedLayer) && drawable.Space == drawable.sortedSpace;

    // Drops from the sorted list what left it or is sorted anew, and merges in the joined ones.
    private void Repair(List<Drawable> sorted, List<Drawable> joined)
    {
        var write = 0;
        for (var read = 0; read < sorted.Count; read++)
        {
            var drawable = sorted[read];
            if (drawable.collectedIn == collection && drawable.keptInOrder) sorted[write++] = drawable;
        }
        sorted.RemoveRange(write, sorted.Count - write);
        if (joined.Count == 0) return;
        // The sequence makes the order total, so the unstable sort is deterministic and allocates nothing.
        joined.Sort(byDrawOrder);
        var total = sorted.Count + joined.Count;
        Reserve(sorted, total);
        Reserve(merged, total);
        merged.Clear();
        var k = 0;
        var j = 0;
        while (k < sorted.Count && j < joined.Count) merged.Add(CompareDrawOrder(sorted[k], joined[j]) < 0 ? sorted[k++] : joined[j++]);
        while (k < sorted.Count) merged.Add(sorted[k++]);
        while (j < joined.Count) merged.Add(joined[j++]);
        sorted.Clear();
        sorted.AddRange(merged);
        merged.Clear();
    }

    // Lists grow to the next power of two, as adding one by one grows them, so a list that once held
    // a level's drawables holds them again, and a few more, without growing in play.
    private static void Reserve(List<Drawable> list, int count)
    {
        if (list.Capacity < count) list.Capacity = (int)BitOperations.RoundUpToPowerOf2((uint)count);
    }

    private bool IsSortStillValid(CallbackList drawables)
    {
        if (drawables.Count != collected.Count || collectedLayers != Layers.Version) return false;
        for (var i = 0; i < collected.Count; i++)
        {
            var entry = drawables[i];
            if (!ReferenceEquals(entry, collected[i])) return false;
            if (entry is not Drawable drawable) continue;
            if (drawable.sortingOrder != drawable.sortedOrder || !ReferenceEquals(drawable.sortingLayer, drawable.sortedLayer) || drawable.Space != drawable.sortedSpace) return false;
        }
        return true;
    }

    private void SortCamerasByDepth()
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].depth > camera.depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }

    private void DrawCamera(IDrawSurface surface, Camera camera, bool clear)
    {
        var view = camera.View;
        var seen = view.WorldRect;
        surface.BeginCamera(view);
        if (clear) surface.Clear(camera.backgroundColor);
        foreach (var drawable in world)
        {
            if (drawable.TryGetBounds(out var bounds) && !seen.Overlaps(bounds)) continue;
            DrawOne(surface, drawable);
        }
        RunScreenEffects(surface, camera);
        surface.EndCamera();
    }

    private static void RunScreenEffects(IDrawSurface surface, Camera camera)
    {
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ScreenEffect effect || !effect.IsActiveAndEnabled) continue;
            try
            {
                effect.Render(surface);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, $"screen effect {effect} failed");
            }
        }
    }

    private static void DrawOne(IDrawSurface surface, Drawable drawable)
    {
        try
        {
            drawable.Draw(surface);
        }
        catch (Exception exception)
        {
            ComponentRegistry.Log(drawable, "Draw", exception);
        }
    }

    private static int CompareDrawOrder(Drawable a, Drawable b)
    {
        if (a.sortLayerIndex != b.sortLayerIndex) return a.sortLayerIndex.CompareTo(b.sortLayerIndex);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.sortSequence.CompareTo(b.sortSequence);
    }
}
