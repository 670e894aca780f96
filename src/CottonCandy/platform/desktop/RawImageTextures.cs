using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using XnaColor = Microsoft.Xna.Framework.Color;
using Texture = CottonCandy.Platform.UI.Texture;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// GPU copies of run-time textures and their masked versions. A texture is uploaded again
/// when its version moves on; a masked picture is drawn into a render target and the mask
/// over it with a blend that keeps the picture only where the mask is opaque.
/// </summary>
public sealed class RawImageTextures : IDisposable
{
    // Destination times source alpha, for colour and alpha alike: the mask becomes opacity.
    static readonly BlendState maskBlend = new()
    {
        ColorSourceBlend = Blend.Zero,
        ColorDestinationBlend = Blend.SourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.SourceAlpha,
    };

    sealed class Upload
    {
        public Texture2D? Gpu;
        public int Version = -1;
        public long LastUsed;
    }

    sealed class Composite
    {
        public RenderTarget2D? Target;
        public Texture2D? Picture;
        public Texture2D? Mask;
        public int PictureVersion = -1;
        public int MaskVersion = -1;
        public long LastUsed;
    }

    readonly GraphicsDevice device;
    readonly Dictionary<Texture, Upload> uploads = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RawImage, Composite> composites = new(ReferenceEqualityComparer.Instance);
    byte[] scratch = [];
    long frame;

    public RawImageTextures(GraphicsDevice device) => this.device = device;

    /// <summary>Once per frame, outside any sprite batch: uploads changed textures and remakes changed masked pictures.</summary>
    public void Prepare(IReadOnlyList<DrawItem> items, SpriteBatch batch)
    {
        frame++;
        // By index: a foreach over the interface would box its enumerator every frame.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Element is not RawImage { texture: { } picture } raw) continue;
            var gpuPicture = Uploaded(picture, premultiply: true);
            if (!raw.MaterialTextures.TryGetValue(RawImage.MaskProperty, out var mask)) continue;
            var gpuMask = Uploaded(mask, premultiply: false);
            if (!composites.TryGetValue(raw, out var c)) composites[raw] = c = new Composite();
            c.LastUsed = frame;
            if (c.Target != null && c.Picture == gpuPicture && c.Mask == gpuMask && c.PictureVersion == picture.Version && c.MaskVersion == mask.Version) continue;
            if (c.Target is null || c.Target.Width != picture.Width || c.Target.Height != picture.Height)
            {
                c.Target?.Dispose();
                c.Target = new RenderTarget2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            }
            device.SetRenderTarget(c.Target);
            device.Clear(XnaColor.Transparent);
            var whole = new Rectangle(0, 0, picture.Width, picture.Height);
            batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(gpuPicture, whole, XnaColor.White);
            batch.End();
            batch.Begin(SpriteSortMode.Immediate, maskBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(gpuMask, whole, XnaColor.White);
            batch.End();
            device.SetRenderTarget(null);
            (c.Picture, c.Mask, c.PictureVersion, c.MaskVersion) = (gpuPicture, gpuMask, picture.Version, mask.Version);
        }
        if (frame % 120 == 0) Sweep();
    }

    /// <summary>What to draw for a raw image this frame (its masked version when it has a mask).</summary>
    public Texture2D? For(RawImage raw)
    {
        if (raw.texture is null) return null;
        if (raw.MaterialTextures.ContainsKey(RawImage.MaskProperty)) return composites.TryGetValue(raw, out var c) ? c.Target : null;
        return uploads.TryGetValue(raw.texture, out var u) ? u.Gpu : null;
    }

    Texture2D Uploaded(Texture source, bool premultiply)
    {
        if (!uploads.TryGetValue(source, out var u)) uploads[source] = u = new Upload();
        u.LastUsed = frame;
        if (u.Gpu != null && u.Version == source.Version) return u.Gpu;
        if (u.Gpu is null || u.Gpu.Width != source.Width || u.Gpu.Height != source.Height)
        {
            u.Gpu?.Dispose();
            u.Gpu = new Texture2D(device, source.Width, source.Height, false, SurfaceFormat.Color);
        }
        var row = source.Width * 4;
        if (scratch.Length < source.Pixels.Length) scratch = new byte[source.Pixels.Length];
        // Rows arrive bottom first; the GPU wants the top row first.
        for (var y = 0; y < source.Height; y++)
            Buffer.BlockCopy(source.Pixels, (source.Height - 1 - y) * row, scratch, y * row, row);
        if (premultiply)
            for (var i = 0; i < source.Pixels.Length; i += 4)
            {
                var a = scratch[i + 3];
                if (a == 255) continue;
                scratch[i] = (byte)((scratch[i] * a + 127) / 255);
                scratch[i + 1] = (byte)((scratch[i + 1] * a + 127) / 255);
                scratch[i + 2] = (byte)((scratch[i + 2] * a + 127) / 255);
            }
        u.Gpu.SetData(scratch, 0, source.Pixels.Length);
        u.Version = source.Version;
        return u.Gpu;
    }

    void Sweep()
    {
        // A dictionary may lose entries while it is walked, so no list of them is made.
        foreach (var (texture, u) in uploads)
            if (u.LastUsed < frame - 60)
            {
                u.Gpu?.Dispose();
                uploads.Remove(texture);
            }
        foreach (var (raw, c) in composites)
            if (c.LastUsed < frame - 60)
            {
                c.Target?.Dispose();
                composites.Remove(raw);
            }
        // The upload buffer is as large as the largest picture (a capture, megabytes): it shrinks to what is still shown, not kept for the run.
        var largest = 0;
        foreach (var texture in uploads.Keys) largest = Math.Max(largest, texture.Pixels.Length);
        if (scratch.Length > largest) scratch = largest == 0 ? [] : new byte[largest];
    }

    public void Dispose()
    {
        foreach (var u in uploads.Values) u.Gpu?.Dispose();
        foreach (var c in composites.Values) c.Target?.Dispose();
        uploads.Clear();
        composites.Clear();
    }
}
