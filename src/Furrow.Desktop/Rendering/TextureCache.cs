/*
 * Keeps one raylib texture or render target per engine object, keyed by reference, so two engine
 * textures with equal content still get separate entries. The Get methods create or refresh on
 * demand, so callers should ask again at each use: a size change replaces the handle that was
 * returned earlier. Sweep frees entries whose engine object is destroyed, and Dispose frees the
 * rest. These calls need raylib's graphics context, so Dispose has to run before the window
 * closes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = Furrow.Engine.Texture2D;
using ERenderTexture = Furrow.Engine.RenderTexture;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures and render targets. Both keep the engine's row order (bottom row first), so
/// a texture coordinate of (0, 0) is the bottom-left corner; 2D drawing flips them with a negative source height.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Handle;
        public int Version;
        public int Width, Height;
    }

    readonly Dictionary<ETexture, Entry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ERenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture> doomedTextures = new();
    readonly List<ERenderTexture> doomedTargets = new();

    /// <summary>The GPU texture of <paramref name="texture"/>, uploaded again when its version moved.</summary>
    public Texture2D Get(ETexture texture)
    {
        if (!textures.TryGetValue(texture, out var e))
        {
            // The starting version differs from that of an ordinary texture, so a new entry goes
            // through the upload below, and its zero handle id marks that there is nothing to free
            // yet.
            e = new Entry { Version = int.MinValue };
            textures[texture] = e;
        }
        if (e.Version != texture.version)
        {
            var pixels = texture.RawPixels;
            // An unchanged size overwrites the pixels in place and keeps the handle. Going from
            // 64x64 to 128x64 unloads the old texture and makes a new one.
            if (e.Handle.Id != 0 && e.Width == texture.width && e.Height == texture.height)
                UpdateTexture(e.Handle, MemoryMarshal.AsBytes(pixels));
            else
            {
                if (e.Handle.Id != 0) UnloadTexture(e.Handle);
                fixed (void* p = pixels)
                {
                    var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // The pixels are pinned only for this call, which copies them to the GPU. The
                    // image borrows managed memory, so it must not be passed to UnloadImage.
                    e.Handle = LoadTextureFromImage(img);
                }
                e.Width = texture.width;
                e.Height = texture.height;
            }
            SetTextureFilter(e.Handle, texture.filterMode == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(e.Handle, texture.wrapMode == Engine.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Version = texture.version;
        }
        return e.Handle;
    }

    /// <summary>The render target of an engine render texture, made on first use.</summary>
    public RenderTexture2D Get(ERenderTexture target)
    {
        if (!targets.TryGetValue(target, out var rt))
        {
            rt = LoadRenderTexture(target.width, target.height);
            SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets[target] = rt;
        }
        return rt;
    }

    /// <summary>
    /// Looks up without creating, so asking about a target that was never drawn costs no GPU
    /// memory.
    /// </summary>
    public bool TryGetExisting(ERenderTexture target, out RenderTexture2D rt) => targets.TryGetValue(target, out rt);

    /// <summary>Frees what was destroyed on the engine side.</summary>
    public void Sweep()
    {
        // Doomed keys are gathered first and removed afterwards, so the dictionary is not changed
        // while it is enumerated. The lists are fields so that their storage is reused.
        foreach (var (t, e) in textures)
            if (t.IsDestroyed) doomedTextures.Add(t);
        foreach (var t in doomedTextures)
        {
            if (textures[t].Handle.Id != 0) UnloadTexture(textures[t].Handle);
            textures.Remove(t);
        }
        doomedTextures.Clear();
        foreach (var (t, _) in targets)
            if (t.IsDestroyed) doomedTargets.Add(t);
        foreach (var t in doomedTargets)
        {
            UnloadRenderTexture(targets[t]);
            targets.Remove(t);
        }
        doomedTargets.Clear();
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) if (e.Handle.Id != 0) UnloadTexture(e.Handle);
        foreach (var rt in targets.Values) UnloadRenderTexture(rt);
        textures.Clear();
        targets.Clear();
    }
}
