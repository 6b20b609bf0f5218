/*
 * Begin looks up or compiles the raylib program for a material's shader, switches drawing to it
 * and uploads the material's values. On true the shader mode is still on, and ending it is left to
 * the caller. Programs are cached per engine shader and uniform locations per program. Dispose
 * unloads the programs, so it must run while the graphics context exists.
 */
using System.Runtime.CompilerServices;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineShader = Quillo.Engine.Drawing.Shader;
using Material = Quillo.Engine.Drawing.Material;
using Shader = Raylib_cs.Shader;

namespace Quillo.Engine.Backend.Raylib;

// The engine's shaders compiled by raylib on first use, and the handing of a material's named
// values to them. A shader that does not compile is reported once and marked unsupported; what
// uses it is then drawn without it.
internal sealed class RaylibShaders : IDisposable
{
    private readonly ConditionalWeakTable<EngineShader, Compiled> compiled = new();
    /// <summary>
    /// The table holds its keys weakly, so this list keeps the handles Dispose needs even after an
    /// engine shader has been collected.
    /// </summary>
    private readonly List<Shader> loaded = new();
    private readonly RaylibTextures textures;

    public RaylibShaders(RaylibTextures textures)
    {
        this.textures = textures;
    }

    // Starts drawing through the material's shader; false when it has none or it cannot be used.
    public bool Begin(Material? material)
    {
        if (material?.Shader is not { IsSupported: true } source) return false;
        var program = Compile(source);
        if (program is null) return false;
        // Must come before SetValues: switching shaders flushes raylib's batch, which drops
        // texture slots already bound through SetShaderValueTexture.
        BeginShaderMode(program.Shader);
        SetValues(program, material);
        return true;
    }

    public void Dispose()
    {
        foreach (var shader in loaded) UnloadShader(shader);
        loaded.Clear();
        compiled.Clear();
    }

    private Compiled? Compile(EngineShader source)
    {
        if (compiled.TryGetValue(source, out var existing)) return existing;
        var shader = LoadShaderFromMemory(source.VertexSource, source.FragmentSource);
        // Raylib falls back to its default shader when compiling fails, and that one counts as
        // valid, so the id is compared too.
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Begin tests this flag first, so a failed shader is neither compiled nor logged
            // again.
            source.IsSupported = false;
            EngineLog.Error($"shader '{source.Name}' does not compile here; what uses it is drawn without it");
            return null;
        }
        var program = new Compiled(shader);
        compiled.Add(source, program);
        loaded.Add(shader);
        return program;
    }

    private unsafe void SetValues(Compiled program, Material material)
    {
        foreach (var (name, value) in material.Values)
        {
            var location = program.LocationOf(name);
            // A negative location means the program has no active uniform of that name, perhaps
            // because the GLSL compiler removed an unused one.
            if (location < 0) continue;
            switch (value.Kind)
            {
                case MaterialValueKind.Float:
                    var number = value.Float;
                    SetShaderValue(program.Shader, location, &number, ShaderUniformDataType.Float);
                    break;
                case MaterialValueKind.Vector:
                    var vector = value.Vector;
                    SetShaderValue(program.Shader, location, &vector, ShaderUniformDataType.Vec4);
                    break;
                case MaterialValueKind.Texture:
                    // A missing texture, or one with zero width or height, leaves the sampler as
                    // it was.
                    if (value.Texture is { } texture && textures.Get(texture) is { } uploaded) SetShaderValueTexture(program.Shader, location, uploaded);
                    break;
                case MaterialValueKind.VectorArray:
                    // The array stays pinned for the call, and the length counts four-float
                    // vectors, not floats.
                    fixed (System.Numerics.Vector4* vectors = value.Array) SetShaderValueV(program.Shader, location, vectors, ShaderUniformDataType.Vec4, value.ArrayLength);
                    break;
            }
        }
    }

    private sealed class Compiled(Shader shader)
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        public Shader Shader { get; } = shader;

        public int LocationOf(string name)
        {
            if (locations.TryGetValue(name, out var location)) return location;
            location = GetShaderLocation(Shader, name);
            // Misses are cached as well, so an absent name costs one driver query per program.
            locations[name] = location;
            return location;
        }
    }
}
