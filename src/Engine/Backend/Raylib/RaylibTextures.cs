using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Quillo.Engine.Drawing.Texture;

namespace Quillo.Engine.Backend.Raylib;

// The graphics-card copies of the engine's textures, made the first time a texture is drawn and
// renewed after it changes. A copy lives as long as its texture; when the texture is collected,
// the copy is released on the drawing thread at the next frame (the graphics context belongs there).
internal sealed class RaylibTextures : IDisposable
{
    private readonly ConditionalWeakTable<Texture, Uploaded> uploaded = new();
    private readonly ConcurrentQueue<uint> released = new();
    private readonly HashSet<uint> liveIds = new();

    public void ReleaseCollected()
    {
        while (released.TryDequeue(out var id))
        {
            if (liveIds.Remove(id)) Rlgl.UnloadTexture(id);
        }
    }

    // None for an empty texture.
    public Texture2D? Get(Texture texture)
    {
        if (texture.Width == 0 || texture.Height == 0) return null;
        if (!uploaded.TryGetValue(texture, out var entry))
        {
            entry = new Uploaded(Upload(texture), texture.Version, released);
            liveIds.Add(entry.Copy.Id);
            uploaded.Add(texture, entry);
            ApplySampling(entry, texture);
            return entry.Copy;
        }
        if (entry.Version != texture.Version) Refresh(entry, texture);
        if (entry.Filter != texture.Filter || entry.Wrap != texture.Wrap) ApplySampling(entry, texture);
        return entry.Copy;
    }

    // Releases every copy at once; the window is closing.
    public void Dispose()
    {
        foreach (var id in liveIds) Rlgl.UnloadTexture(id);
        liveIds.Clear();
        uploaded.Clear();
    }

    private unsafe void Refresh(Uploaded entry, Texture texture)
    {
        entry.Version = texture.Version;
        if (entry.Copy.Width == texture.Width && entry.Copy.Height == texture.Height)
        {
            fixed (byte* data = texture.Image.Pixels) UpdateTexture(entry.Copy, data);
            return;
        }
        liveIds.Remove(entry.Copy.Id);
        Rlgl.UnloadTexture(entry.Copy.Id);
        entry.Copy = Upload(texture);
        liveIds.Add(entry.Copy.Id);
        ApplySampling(entry, texture);
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        fixed (byte* data = texture.Image.Pixels)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(image);
        }
    }

    private static void ApplySampling(Uploaded entry, Texture texture)
    {
        entry.Filter = texture.Filter;
        entry.Wrap = texture.Wrap;
        SetTextureFilter(entry.Copy, texture.Filter == Drawing.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(entry.Copy, texture.Wrap == Drawing.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private sealed class Uploaded(Texture2D copy, int version, ConcurrentQueue<uint> released)
    {
        public Texture2D Copy = copy;
        public int Version = version;
        public Drawing.TextureFilter Filter;
        public Drawing.TextureWrap Wrap;

        // Runs on the finalizer thread, which may not touch the graphics context: hand the id over.
        ~Uploaded() => released.Enqueue(Copy.Id);
    }
}
