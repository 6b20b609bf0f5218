namespace Quillo.Engine.Drawing;

// A GLSL 330 fragment program (optionally with its vertex program) that the window compiles on
// first use; headless nothing is compiled and every shader counts as supported. Without a vertex
// program raylib's own is used, so the fragment program reads `in vec2 fragTexCoord`,
// `in vec4 fragColor` (the tint) and `uniform sampler2D texture0` (the sprite's texture, or the
// camera's picture in a screen pass, y up) and writes `out vec4 finalColor`; a material's named
// values reach uniforms of the same names (floats as float, vectors and colours as vec4,
// textures as sampler2D, vector arrays as vec4[]).
public sealed class Shader
{
    public Shader(string name, string fragmentSource, string? vertexSource = null)
    {
        Name = name;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
    }

    public string Name { get; }
    public string FragmentSource { get; }
    public string? VertexSource { get; }

    // False once the window has failed to compile it.
    public bool IsSupported { get; internal set; } = true;

    public override string ToString() => Name;
}
