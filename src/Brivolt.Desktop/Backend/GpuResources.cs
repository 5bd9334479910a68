using Brivolt.Platform.Rendering;
using Raylib_cs;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The GPU copies of the engine's pictures: textures uploaded on first use and re-uploaded when their
/// <see cref="Texture.Version"/> changes, and a render texture for each <see cref="RenderImage"/>, sized to the
/// frame's real pixels. Every texture keeps the engine's row order, so texture coordinate (0, 0) is the top-left
/// of any picture, uploaded or rendered.
/// <para>
/// Copies go with their pictures (<see cref="Sweep"/>, once a frame): a render texture as soon as its image is
/// released (its camera destroyed) or collected, or has not been drawn into for <see cref="IdleTargetFrames"/>
/// frames, an uploaded texture once its picture has been collected, so
/// scene after scene does not pile up frame-sized pictures on the GPU.
/// </para>
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Collected pictures are looked for this often; released render images every frame.
    private const int TextureSweepFrames = 120;

    /// <summary>
    /// A render texture not drawn into for this many frames goes, and is made again if its image is drawn into
    /// later: a camera's picture is needed only while an image effect reads it (a transition), and a frame-sized
    /// picture is a lot of memory to keep for the next one.
    /// </summary>
    public const int IdleTargetFrames = 300;

    private long _frame;

    private readonly List<Uploaded> _uploaded = [];
    private readonly List<RenderTarget> _targets = [];
    private int _sinceTextureSweep;

    /// <summary>
    /// Whether a <see cref="Texture.GpuOnly"/> picture keeps its pixels after its upload anyway (false: they are
    /// dropped). A bench that draws the same pictures a second way, from their pixels, needs them kept.
    /// </summary>
    public bool KeepPixels { get; set; }

    /// <summary>Render textures held now (for tests and the round-trip figures).</summary>
    public int TargetCount => _targets.Count;

    /// <summary>Uploaded textures held now.</summary>
    public int TextureCount => _uploaded.Count;

    /// <summary>
    /// Frees the render textures of released or collected images and, every <see cref="TextureSweepFrames"/>
    /// frames, the textures of collected pictures. Call between frames; allocates nothing.
    /// </summary>
    public void Sweep()
    {
        _frame++;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Image.TryGetTarget(out var image) && !image.IsReleased && _frame - t.LastUsed <= IdleTargetFrames)
                continue;
            Raylib.UnloadRenderTexture(t.Handle);
            if (image is not null)
                image.BackendHandle = null;
            RemoveAt(_targets, i);
        }
        if (++_sinceTextureSweep < TextureSweepFrames)
            return;
        _sinceTextureSweep = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Picture.TryGetTarget(out _))
                continue;
            Raylib.UnloadTexture(_uploaded[i].Handle);
            RemoveAt(_uploaded, i);
        }
    }

    private static void RemoveAt<T>(List<T> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>The GPU texture of <paramref name="texture"/>, uploading it when new or changed.</summary>
    public Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is Uploaded up && up.Owner == this)
        {
            if (up.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                    Raylib.UpdateTexture(up.Handle, p);
                up.Version = texture.Version;
                up.Opaque = Opaque(texture.Pixels);
            }
            if (up.Smooth != texture.Smooth)
                Filter(up, texture.Smooth);
            return up.Handle;
        }
        Texture2D handle;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            handle = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        var created = new Uploaded(this, handle, texture) { Version = texture.Version, Opaque = Opaque(texture.Pixels) };
        Filter(created, texture.Smooth);
        texture.BackendHandle = created;
        _uploaded.Add(created);
        // A picture drawn as it stands needs no second copy in memory once the GPU holds one.
        if (texture.GpuOnly && !KeepPixels)
            texture.DropPixels();
        return handle;
    }

    /// <summary>Whether every pixel of the uploaded copy of <paramref name="texture"/> is fully opaque (false before its upload).</summary>
    public static bool IsOpaque(Texture texture) => texture.BackendHandle is Uploaded { Opaque: true };

    private static bool Opaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The render texture of <paramref name="image"/> at <paramref name="width"/> × <paramref name="height"/>
    /// pixels, made or remade at that size; the image's size is set to match.
    /// </summary>
    public RenderTexture2D Target(RenderImage image, int width, int height)
    {
        if (image.BackendHandle is RenderTarget t && t.Owner == this)
        {
            t.LastUsed = _frame;
            if (t.Width == width && t.Height == height)
                return t.Handle;
            Raylib.UnloadRenderTexture(t.Handle);
            t.Handle = Create(width, height);
            t.Width = width;
            t.Height = height;
        }
        else
        {
            t = new RenderTarget(this, Create(width, height), width, height, image) { LastUsed = _frame };
            image.BackendHandle = t;
            _targets.Add(t);
        }
        image.Width = width;
        image.Height = height;
        return t.Handle;
    }

    /// <summary>
    /// The texture last rendered into <paramref name="image"/>, or none (id 0), kept from going idle as though it
    /// had been drawn into this frame: for a picture drawn once and then used as it stands, frame after frame.
    /// </summary>
    public Texture2D Kept(RenderImage image)
    {
        if (image.BackendHandle is not RenderTarget t || t.Owner != this)
            return default;
        t.LastUsed = _frame;
        return t.Handle.Texture;
    }

    /// <summary>The texture last rendered into <paramref name="image"/>, or none (id 0) if it was never drawn.</summary>
    public Texture2D TextureOf(RenderImage image) => image.BackendHandle is RenderTarget t && t.Owner == this ? t.Handle.Texture : default;

    private static RenderTexture2D Create(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(Math.Max(width, 1), Math.Max(height, 1));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private static void Filter(Uploaded up, bool smooth)
    {
        Raylib.SetTextureFilter(up.Handle, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        up.Smooth = smooth;
    }

    public void Dispose()
    {
        foreach (var u in _uploaded)
            Raylib.UnloadTexture(u.Handle);
        foreach (var t in _targets)
            Raylib.UnloadRenderTexture(t.Handle);
        _uploaded.Clear();
        _targets.Clear();
    }

    private sealed class Uploaded(GpuResources owner, Texture2D handle, Texture picture)
    {
        public GpuResources Owner { get; } = owner;
        public Texture2D Handle { get; } = handle;

        // Weak: the picture's own reference to this copy must not keep the picture alive.
        public WeakReference<Texture> Picture { get; } = new(picture);
        public int Version { get; set; }
        public bool Opaque { get; set; }
        public bool Smooth { get; set; }
    }

    private sealed class RenderTarget(GpuResources owner, RenderTexture2D handle, int width, int height, RenderImage image)
    {
        public GpuResources Owner { get; } = owner;
        public WeakReference<RenderImage> Image { get; } = new(image);
        public RenderTexture2D Handle { get; set; } = handle;
        public int Width { get; set; } = width;
        public int Height { get; set; } = height;
        public long LastUsed { get; set; }
    }
}
