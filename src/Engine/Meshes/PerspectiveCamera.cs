using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Meshes;

// A camera that shows the world's meshes in perspective over the whole surface, from its object's
// position looking along its local +Z. It draws among the screen drawables, by its sorting order:
// over the 2D cameras, under the UI. Meshes are lit by one directional light.
public sealed class PerspectiveCamera : Drawable
{
    public float fieldOfView = 50f;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public bool clearBackground = true;
    public Color backgroundColor = new(40, 44, 60);
    public Vector3 lightDirection = new(-0.4f, -1f, 0.6f);
    public float ambient = 0.35f;

    public PerspectiveView ViewFor(float surfaceWidth, float surfaceHeight) => new(
        Transform.Position,
        Transform.Rotation,
        fieldOfView,
        nearClip,
        farClip,
        surfaceHeight > 0f ? surfaceWidth / surfaceHeight : 1f,
        lightDirection,
        ambient);

    // Turns the camera to look at a world point.
    public void LookAt(Vector3 target)
    {
        var forward = target - Transform.Position;
        if (forward == Vector3.Zero) return;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0f, up.X, up.Y, up.Z, 0f, forward.X, forward.Y, forward.Z, 0f, 0f, 0f, 0f, 1f);
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    protected internal override void Draw(IDrawSurface surface)
    {
        if (Runtime.Current is not { } world) return;
        surface.BeginPerspective(ViewFor(surface.Width, surface.Height));
        if (clearBackground) surface.Clear(backgroundColor);
        var renderers = world.Renderers3D;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsActiveAndEnabled) renderers[i].DrawTo(surface);
        }
        surface.EndPerspective();
    }
}
