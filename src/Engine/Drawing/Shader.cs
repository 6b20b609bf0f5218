namespace Quillo.Engine.Drawing;

// A GLSL 330 fragment program (optionally with its vertex program) that the window compiles on
// first use. Headless nothing is compiled and every shader counts as supported.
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
