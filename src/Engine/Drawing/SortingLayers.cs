using Quillo.Engine.Hosting;

namespace Quillo.Engine.Drawing;

// The named drawing layers of the running world, back to front. "Default" always exists; a
// drawable on a layer that is not defined is drawn as if on "Default".
public static class SortingLayers
{
    public const string Default = "Default";

    public static IReadOnlyList<string> Names => Runtime.Require().DrawPass.Layers.Names;

    // Replaces the layers; "Default" is put first when the list leaves it out.
    public static void Define(params string[] namesBackToFront) => Runtime.Require().DrawPass.Layers.Define(namesBackToFront);

    // The layer's place back to front, -1 for a name that is not defined.
    public static int IndexOf(string name) => Runtime.Require().DrawPass.Layers.IndexOf(name);
}
