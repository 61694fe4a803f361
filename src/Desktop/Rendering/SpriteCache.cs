/*
 * Maps each sprite to a GPU texture and hands it out on request. Get uploads on first use and
 * rewrites the texture in place when the sprite's version has moved on. Sweep marks the sprites
 * the host's objects still refer to, between BeginSweep and EndSweep, so the table can tell which
 * textures have fallen out of use.
 */
using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>Uploads each sprite once per pixel version and frees textures no image uses any more.</summary>
public sealed unsafe class SpriteCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly GpuResourceTable<Sprite, Entry> _textures = new(static entry => Raylib.UnloadTexture(entry.Texture));

    public int Count => _textures.Count;

    /// <summary>
    /// The cache keeps ownership of the returned texture, so callers must not unload it.
    /// </summary>
    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGet(sprite, out var entry))
        {
            if (entry.Version != sprite.Version)
            {
                entry.Version = sprite.Version;
                // UpdateTexture reads as many bytes as the existing texture's size and format
                // imply, so a version change must keep the sprite's dimensions.
                fixed (byte* p = sprite.Pixels)
                    Raylib.UpdateTexture(entry.Texture, p);
            }
            return entry.Texture;
        }
        entry = new Entry { Texture = Upload(sprite), Version = sprite.Version };
        _textures.Add(sprite, entry);
        return entry.Texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        Texture2D texture;
        fixed (byte* p = sprite.Pixels)
        {
            // Data borrows the sprite's pinned array, so this image must never go to UnloadImage.
            var image = new Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Sets aside the textures of sprites that no image or sprite renderer of the host shows, active or not.</summary>
    public void Sweep(GameHost host)
    {
        // Idle textures alone are enough to need a sweep.
        if (_textures.Count == 0 && _textures.IdleCount == 0)
            return;
        _textures.BeginSweep();
        var objects = host.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // A destroyed object no longer holds its sprite's texture.
            if (o.IsDestroyed)
                continue;
            _textures.Keep(o.GetComponent<UIImage>()?.Sprite);
            _textures.Keep(o.GetComponent<SpriteRenderer>()?.Sprite);
        }
        _textures.EndSweep();
    }

    public void Dispose() => _textures.Clear();
}
