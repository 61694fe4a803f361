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
        public int SweepStamp;
    }

    private readonly Dictionary<Sprite, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();
    private int _stamp;

    public int Count => _textures.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry.Version != sprite.Version)
            {
                entry.Version = sprite.Version;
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

    /// <summary>Frees the textures of sprites that no image of the host shows, active or not.</summary>
    public void Sweep(GameHost host)
    {
        if (_textures.Count == 0)
            return;
        int stamp = ++_stamp;
        var objects = host.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
                continue;
            var sprite = o.GetComponent<UIImage>()?.Sprite;
            if (sprite != null && _textures.TryGetValue(sprite, out var entry))
                entry.SweepStamp = stamp;
        }
        foreach (var (sprite, entry) in _textures)
        {
            if (entry.SweepStamp != stamp)
                _stale.Add(sprite);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            if (_textures.Remove(_stale[i], out var entry))
                Raylib.UnloadTexture(entry.Texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
            Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
