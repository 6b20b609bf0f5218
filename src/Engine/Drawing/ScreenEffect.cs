using Quillo.Engine.Scene;

namespace Quillo.Engine.Drawing;

// A full-screen pass of the camera on the same object: each time the camera has drawn the
// world, the effect sets its material's values (PrepareMaterial) and the camera's picture is
// redrawn through the material's shader. Effects run in the order of their components.
public class ScreenEffect : Component
{
    public Material? material;

    // Called once per camera per frame, just before the pass.
    protected virtual void PrepareMaterial(Material material)
    {
    }

    internal void Render(IDrawSurface surface)
    {
        if (material is null) return;
        PrepareMaterial(material);
        surface.ApplyScreenPass(material);
    }
}
