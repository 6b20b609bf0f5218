using System.Numerics;
using Quillo.Engine.Drawing;

// A full-screen effect of its camera, driven by a progress value animated in the editor: the
// material made from its shader at creation receives the effect's values each rendered frame.
public abstract class CameraEffect : ScreenEffect
{
    public Shader? shader;
    public float Progress;

    protected override void OnCreated() => material = new Material(shader, GetType().Name);

    // 2D values reach the shader as four-component vectors.
    protected static Vector4 AsVector(Vector2 value) => new(value.X, value.Y, 0f, 0f);
}
