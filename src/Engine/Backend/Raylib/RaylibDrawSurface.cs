using System.Numerics;
using System.Text;
using Quillo.Engine.Drawing;
using Quillo.Engine.Meshes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quillo.Engine.Drawing.Color;
using Material = Quillo.Engine.Drawing.Material;
using Rectangle = Raylib_cs.Rectangle;
using Texture = Quillo.Engine.Drawing.Texture;

namespace Quillo.Engine.Backend.Raylib;

// Draws with raylib into the window host's design-size frame texture. Geometry is placed on the
// CPU (the camera is a matrix applied to every point), so quads, strips and texts need no
// matrix stack. A screen pass copies the frame into a texture of its own and draws it back
// through the pass's shader. Text uses raylib's built-in font until the game ships one of its own.
internal sealed class RaylibDrawSurface : IDrawSurface, IDisposable
{
    // A quad's corners in raylib's order (top left, bottom left, bottom right, top right).
    private static readonly Vector2[] corners = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];

    private readonly RenderTexture2D frame;
    private readonly Font font;
    private readonly RaylibTextures textures = new();
    private readonly RaylibShaders shaders;
    private RenderTexture2D passCopy;
    private Matrix3x2 toFrame = Matrix3x2.Identity;
    private Vector2[] stripPoints = new Vector2[64];
    private Vector2[] stripOffsets = new Vector2[64];
    // Texts are handed to raylib as UTF-8 through this one buffer, so drawing a label allocates nothing.
    private byte[] utf8 = new byte[256];
    // The perspective view being drawn through, and a mesh's vertices placed in it with their shades.
    private PerspectiveView? perspective;
    private Vector4[] clipPoints = new Vector4[256];
    private Raylib_cs.Color[] shades = new Raylib_cs.Color[256];

    // Needs the window's graphics context: make it after the window opens.
    public RaylibDrawSurface(RenderTexture2D frame)
    {
        this.frame = frame;
        Width = frame.Texture.Width;
        Height = frame.Texture.Height;
        font = GetFontDefault();
        DefaultFontGlyphs.Mend(font);
        shaders = new RaylibShaders(textures);
    }

    public int Width { get; }

    public int Height { get; }

    public void BeginFrame()
    {
        textures.ReleaseCollected();
        // The camera turns y over, which turns every triangle's winding over too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        toFrame = Matrix3x2.Identity;
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Clear(Color color) => ClearBackground(ToRaylib(color));

    public void BeginCamera(in CameraView view) => toFrame = view.WorldToSurfaceMatrix(Width, Height);

    public void EndCamera() => toFrame = Matrix3x2.Identity;

    public void FillRectangle(Vector2 position, Vector2 size, Color color)
    {
        var quad = new Matrix3x2(size.X, 0f, 0f, size.Y, position.X, position.Y);
        Quad(Rlgl.GetTextureIdDefault(), 0f, 0f, 1f, 1f, quad, color);
    }

    public void DrawTexture(Texture texture, Rect source, in Matrix3x2 transform, Color tint, Material? material = null)
    {
        if (textures.Get(texture) is not { } uploaded) return;
        var shaded = shaders.Begin(material);
        Quad(uploaded.Id, source.X / texture.Width, source.Y / texture.Height, (source.X + source.Width) / texture.Width, (source.Y + source.Height) / texture.Height, transform, tint);
        if (shaded) EndShaderMode();
    }

    public void DrawStrip(ReadOnlySpan<StripPoint> points)
    {
        if (points.Length < 2) return;
        if (stripPoints.Length < points.Length)
        {
            stripPoints = new Vector2[points.Length * 2];
            stripOffsets = new Vector2[points.Length * 2];
        }
        var scale = MathF.Sqrt(MathF.Abs(toFrame.GetDeterminant()));
        for (var i = 0; i < points.Length; i++) stripPoints[i] = Vector2.Transform(points[i].Position, toFrame);
        for (var i = 0; i < points.Length; i++) stripOffsets[i] = StripGeometry.Offset(stripPoints, points.Length, i) * (points[i].Width * scale / 2f);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            StripVertex(stripPoints[i] + stripOffsets[i], points[i].Color);
            StripVertex(stripPoints[i] - stripOffsets[i], points[i].Color);
            StripVertex(stripPoints[i + 1] - stripOffsets[i + 1], points[i + 1].Color);
            StripVertex(stripPoints[i + 1] + stripOffsets[i + 1], points[i + 1].Color);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color) => DrawText(text, Matrix3x2.CreateTranslation(position), fontSize, color);

    // Texts are turned and scaled, never skewed or mirrored: the transform's own turn and size are used.
    public unsafe void DrawText(string text, in Matrix3x2 transform, float fontSize, Color color)
    {
        var placed = transform * toFrame;
        var scale = MathF.Sqrt(MathF.Abs(placed.GetDeterminant()));
        if (!(scale > 0f) || !(fontSize > 0f)) return;
        var degrees = MathF.Atan2(placed.M12, placed.M11) * (180f / MathF.PI);
        var size = fontSize * scale;
        fixed (byte* bytes = Encode(text))
        {
            DrawTextPro(font, (sbyte*)bytes, placed.Translation, Vector2.Zero, degrees, size, Spacing(size), ToRaylib(color));
        }
    }

    public unsafe Vector2 MeasureText(string text, float fontSize)
    {
        fixed (byte* bytes = Encode(text))
        {
            return MeasureTextEx(font, (sbyte*)bytes, fontSize, Spacing(fontSize));
        }
    }

    // Meshes are placed and lit on the CPU and handed over in normalised device coordinates, so the
    // graphics state needs only identity matrices and the depth test.
    public void BeginPerspective(in PerspectiveView view)
    {
        Rlgl.DrawRenderBatchActive();
        perspective = view;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
    }

    public void EndPerspective()
    {
        if (perspective is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.DisableDepthTest();
        perspective = null;
    }

    public void DrawMesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Material? material)
    {
        if (perspective is not { } view || positions.Length == 0) return;
        if (clipPoints.Length < positions.Length)
        {
            clipPoints = new Vector4[positions.Length * 2];
            shades = new Raylib_cs.Color[positions.Length * 2];
        }
        var color = material?.Color ?? Color.White;
        for (var i = 0; i < positions.Length; i++)
        {
            clipPoints[i] = view.ToClip(positions[i]);
            var light = i < normals.Length ? view.Brightness(normals[i]) : 1f;
            shades[i] = new Raylib_cs.Color((byte)(color.R * light), (byte)(color.G * light), (byte)(color.B * light), color.A);
        }
        var texture = material?.GetTexture(Material.MainTextureProperty) is { } main && textures.Get(main) is { } uploaded ? uploaded.Id : Rlgl.GetTextureIdDefault();
        var hasUV = uvs.Length == positions.Length;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            // Nothing is cut at the near plane: a triangle reaching behind it is left out whole.
            if (clipPoints[a].W < view.Near || clipPoints[b].W < view.Near || clipPoints[c].W < view.Near) continue;
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Triangles);
            MeshVertex(a, hasUV ? uvs[a] : new Vector2(0.5f, 0.5f));
            MeshVertex(b, hasUV ? uvs[b] : new Vector2(0.5f, 0.5f));
            MeshVertex(c, hasUV ? uvs[c] : new Vector2(0.5f, 0.5f));
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void MeshVertex(int index, Vector2 uv)
    {
        var (point, shade) = (clipPoints[index], shades[index]);
        Rlgl.Color4ub(shade.R, shade.G, shade.B, shade.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(point.X / point.W, point.Y / point.W, point.Z / point.W);
    }

    public void ApplyScreenPass(Material material)
    {
        // Without a shader the pass would only copy the frame onto itself.
        if (material.Shader is not { IsSupported: true }) return;
        if (!IsRenderTextureValid(passCopy))
        {
            passCopy = LoadRenderTexture(Width, Height);
            if (!IsRenderTextureValid(passCopy)) return;
        }
        // Render textures are stored bottom-up: a negative source height copies them upright.
        var whole = new Rectangle(0, 0, Width, -Height);
        EndTextureMode();
        BeginTextureMode(passCopy);
        DrawTextureRec(frame.Texture, whole, Vector2.Zero, Raylib_cs.Color.White);
        EndTextureMode();
        BeginTextureMode(frame);
        Rlgl.DisableBackfaceCulling();
        ClearBackground(Raylib_cs.Color.Black);
        var shaded = shaders.Begin(material);
        DrawTextureRec(passCopy.Texture, whole, Vector2.Zero, ToRaylib(material.Color));
        if (shaded) EndShaderMode();
    }

    public void Dispose()
    {
        shaders.Dispose();
        textures.Dispose();
        if (IsRenderTextureValid(passCopy)) UnloadRenderTexture(passCopy);
    }

    private void Quad(uint textureId, float left, float top, float right, float bottom, in Matrix3x2 transform, Color tint)
    {
        var placed = transform * toFrame;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var corner in corners)
        {
            Rlgl.TexCoord2f(corner.X == 0f ? left : right, corner.Y == 0f ? top : bottom);
            var point = Vector2.Transform(corner, placed);
            Rlgl.Vertex2f(point.X, point.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void StripVertex(Vector2 point, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    // Raylib's own text calls space the built-in font's letters by one pixel of its base size.
    private float Spacing(float fontSize) => font.BaseSize > 0 ? fontSize / font.BaseSize : 1f;

    private byte[] Encode(string? text)
    {
        text ??= "";
        var length = Encoding.UTF8.GetByteCount(text);
        if (utf8.Length < length + 1) utf8 = new byte[Math.Max(length + 1, utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, 0, text.Length, utf8, 0);
        utf8[written] = 0;
        return utf8;
    }

    private static Raylib_cs.Color ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);
}
