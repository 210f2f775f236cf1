using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Tanvale.Engine.Texture;

namespace Tanvale.Raylib.UI;

/// <summary>
/// Device copies of engine textures, uploaded on first use and refreshed when their pixels change.
/// Copies of textures the game has dropped are freed a while later.
/// </summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public required WeakReference<EngineTexture> Source;
        public Texture2D Device;
        public int Version;
        public bool Smooth, Repeat;
    }

    readonly Dictionary<int, Entry> _entries = new();
    int _sweepCountdown = 600;

    /// <summary>The device texture for an engine texture, or null while it has no pixels yet.</summary>
    public unsafe Texture2D? Get(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.HasPixels) return null;
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Device, p);
                e.Version = texture.Version;
            }
            ApplySampling(e, texture);
            return e.Device;
        }

        Texture2D device;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            device = RL.LoadTextureFromImage(image);
        }
        if (device.Id == 0) return null;
        e = new Entry { Source = new WeakReference<EngineTexture>(texture), Device = device, Version = texture.Version, Smooth = !texture.Smooth, Repeat = !texture.Repeat };
        ApplySampling(e, texture);
        _entries[texture.Id] = e;
        return device;
    }

    static void ApplySampling(Entry e, EngineTexture t)
    {
        if (e.Smooth != t.Smooth) { RL.SetTextureFilter(e.Device, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point); e.Smooth = t.Smooth; }
        if (e.Repeat != t.Repeat) { RL.SetTextureWrap(e.Device, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp); e.Repeat = t.Repeat; }
    }

    /// <summary>Call once a frame: frees, every few seconds, the copies of textures nobody holds any more.</summary>
    public void EndFrame()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        foreach (var (id, e) in _entries.ToArray())
        {
            if (e.Source.TryGetTarget(out _)) continue;
            RL.UnloadTexture(e.Device);
            _entries.Remove(id);
        }
    }

    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Device);
        _entries.Clear();
    }
}
