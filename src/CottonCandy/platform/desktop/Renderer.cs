using System.Numerics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CottonCandy.Platform.UI;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using Color = CottonCandy.Platform.Core.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace CottonCandy.Platform.Desktop;

/// <summary>
/// Draws the UI tree, back to front: pictures (whole, or filled in part), run-time textures with
/// their masks, labels and particles. The frame's draw step only gathers what to draw; the window
/// then draws it straight into its back buffer at the viewport, or into a render target when a
/// screenshot wants the viewport alone. Colours are premultiplied, as the rasterized art is.
/// </summary>
public sealed class Renderer : IFrameSystem, IDisposable
{
    /// <summary>Shown where nothing is drawn: a warm off-white, never black.</summary>
    static readonly XnaColor emptyColour = new(253, 243, 236);

    readonly GraphicsDevice device;
    readonly TextureCache cache;
    readonly TextDrawer text;
    readonly RawImageTextures raw;
    readonly SpriteBatch batch;
    readonly BasicEffect fanEffect;
    readonly Texture2D white;
    readonly Texture2D dot;
    // The event system's walk when there is one, so that a frame walks the tree once.
    UIWalk walk = new();
    Engine? walkOf;
    IReadOnlyList<DrawItem> items = [];
    readonly HashSet<string> reported = [];
    readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[3 * 8];
    RenderTarget2D? target;
    bool batching;
    ViewMapping view;
    // Where the viewport sits in what is drawn into: the back buffer's letterbox offset, or 0 in a target.
    int originX, originY, targetWidth, targetHeight;
    int width, height;

    public Renderer(GraphicsDevice device, TextureCache cache, TextDrawer text, int width, int height)
    {
        this.device = device;
        this.cache = cache;
        this.text = text;
        raw = new RawImageTextures(device);
        batch = new SpriteBatch(device);
        fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
        dot = SoftDot(device, 64);
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    public FramePhase Phase => FramePhase.Draw;

    /// <summary>Milliseconds the last frame's drawing took on the CPU side.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>
    /// What the last frame drew across the whole viewport, for the margins to continue, bottom first,
    /// starting at its backdrop. A scene with none (the transition's own) keeps the one before, so
    /// the margins do not flash.
    /// </summary>
    public IReadOnlyList<Scenery> Scenery => scenery;

    // Two lists in turn: the last frame's, and the one this frame fills.
    List<Scenery> scenery = [], drawing = [];
    Scenery backdrop;

    /// <summary>What the last frame drew, for measuring: its quads in viewport pixels, and their area over the viewport's.</summary>
    public QuadLog Quads { get; } = new();

    public void Resize(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        if (target != null && (target.Width != this.width || target.Height != this.height))
        {
            target.Dispose();
            target = null;
        }
    }

    Engine? engine;
    Scene? gathered;

    /// <summary>The frame's draw step: gathers what is on screen and brings run-time textures up to date.</summary>
    public void Step(Engine engine)
    {
        this.engine = engine;
        Gather();
    }

    void Gather()
    {
        if (!ReferenceEquals(walkOf, engine))
        {
            walkOf = engine;
            walk = engine!.GetSystem<EventSystem>()?.Walk ?? new UIWalk();
        }
        items = walk.Current(engine!);
        raw.Prepare(items, batch);
        if (!ReferenceEquals(gathered, engine!.Scenes.Active)) shown.Clear();
        gathered = engine.Scenes.Active;
    }

    /// <summary>Draws the gathered frame into the back buffer inside <paramref name="viewport"/> (the bars around it are the window's).</summary>
    public void DrawToBackBuffer(Rectangle viewport)
    {
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(viewport);
        Draw(viewport.X, viewport.Y, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
    }

    /// <summary>Draws the gathered frame into a target of the viewport's size, for a screenshot, and returns it.</summary>
    public RenderTarget2D DrawToTarget()
    {
        target ??= new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(target);
        Draw(0, 0, width, height);
        device.SetRenderTarget(null);
        return target;
    }

    void Draw(int x, int y, int intoWidth, int intoHeight)
    {
        // A scene loaded at the end of the frame, after the gathering, has taken the old one's objects away: gather the new one.
        if (engine != null && !ReferenceEquals(gathered, engine.Scenes.Active)) Gather();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        (originX, originY, targetWidth, targetHeight) = (x, y, intoWidth, intoHeight);
        Quads.Begin(width, height);
        var plain = new ViewMapping(width, height, Camera.main);
        Begin();
        clipped = null;
        drawing.Clear();
        drawing.Add(backdrop);
        // The viewport's own ground, where nothing is drawn; the window clears the bars around it.
        batch.Draw(white, new Rectangle(0, 0, width, height), emptyColour);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            view = plain;
            if (item.Clip != clipped) Clip(item.Clip);
            view = item.Press.Depth != 0 ? plain.Pressed(item.Press) : plain;
            shade = item.Press.Shade;
            try
            {
                switch (item.Element)
                {
                    case Image image: DrawImage(image, item.GroupAlpha, item.Press); break;
                    case RawImage rawImage: DrawRawImage(rawImage, item.GroupAlpha); break;
                    case Text label: DrawText(label, item.GroupAlpha); break;
                    case ParticleSystem particles: DrawParticles(particles, item.GroupAlpha); break;
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ObjectDisposedException)
            {
                // One element that cannot be drawn must not blank the game; say so once per kind of fault.
                if (reported.Add(item.Element.GetType().Name + e.Message))
                    Log.Problem("Cannot draw " + item.Element.gameObject?.name + " (" + item.Element.GetType().Name + "): " + e.Message);
            }
        }
        End();
        if (clipped != null) Clip(null);
        view = plain;
        PrepareHidden();
        (scenery, drawing) = (drawing, scenery);
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    // Pictures a tap switches on (a lit star, a tick) are made while they are hidden, so that they
    // show in the frame of the tap; the list is gathered again only when the trees change.
    readonly List<Image> hidden = [];
    long hiddenAt = -1;
    Scene? hiddenOf;

    void PrepareHidden()
    {
        if (engine is null) return;
        if (hiddenAt != Engine.TreeVersion || !ReferenceEquals(hiddenOf, engine.Scenes.Active))
        {
            (hiddenAt, hiddenOf) = (Engine.TreeVersion, engine.Scenes.Active);
            hidden.Clear();
            // Those without a picture yet too: one may be given while it stays hidden.
            var live = engine.LiveComponents;
            for (var i = 0; i < live.Count; i++)
                if (live[i] is Image { enabled: false } image && image.gameObject.activeInHierarchy) hidden.Add(image);
        }
        foreach (var image in hidden)
        {
            if (image.IsDestroyed || image.enabled || image.sprite is not { } sprite || image.transform is not RectTransform rt) continue;
            var r = image.preserveAspect ? rt.rect.Fit(sprite.Size, rt.pivot) : rt.rect;
            var m = rt.LocalToWorld;
            var corner = view.LocalToPixel(m, r.x, r.yMax);
            cache.Prepare(sprite.FilePath, sprite.Size, (view.LocalToPixel(m, r.xMax, r.yMax) - corner).Length(), (view.LocalToPixel(m, r.x, r.y) - corner).Length());
        }
    }

    void Begin()
    {
        if (batching) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clipped is null ? RasterizerState.CullNone : scissor);
        batching = true;
    }

    static readonly RasterizerState scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    Rect? clipped;

    /// <summary>Draws what follows only inside a world rectangle (a scroll view's window), or everywhere.</summary>
    void Clip(Rect? world)
    {
        End();
        clipped = world;
        if (world is not { } r) return;
        var a = view.WorldToPixel(new Vector3(r.x, r.yMax, 0));
        var b = view.WorldToPixel(new Vector3(r.xMax, r.y, 0));
        var x = (int)MathF.Floor(a.X);
        var y = (int)MathF.Floor(a.Y);
        // The scissor counts in the whole of what is drawn into, not in the viewport.
        var box = Rectangle.Intersect(new Rectangle(x, y, (int)MathF.Ceiling(b.X) - x, (int)MathF.Ceiling(b.Y) - y), new Rectangle(0, 0, width, height));
        box.Offset(originX, originY);
        device.ScissorRectangle = Rectangle.Intersect(box, new Rectangle(0, 0, targetWidth, targetHeight));
    }

    void End()
    {
        if (!batching) return;
        batch.End();
        batching = false;
    }

    static XnaColor Premultiplied(Color c, float alpha)
    {
        var a = Math.Clamp(c.a * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    // The darkening of a pressed button over what it holds.
    float shade = 1f;

    Color Tinted(Graphic g)
    {
        var c = g.color;
        return shade == 1f ? c : new Color(c.r * shade, c.g * shade, c.b * shade, c.a);
    }

    void DrawImage(Image image, float alpha, Press press)
    {
        if (image.transform is not RectTransform rt) return;
        var colour = Premultiplied(Tinted(image), alpha);
        var r = rt.rect;
        var m = rt.LocalToWorld;
        if (image.sprite is not { } sprite)
        {
            // A picture-less image is a plain colour panel (fades, dimmers); one over everything dims the margins too.
            if (Spans(view.LocalToPixel(m, r.x, r.yMax), view.LocalToPixel(m, r.xMax, r.yMax) - view.LocalToPixel(m, r.x, r.yMax), view.LocalToPixel(m, r.x, r.y) - view.LocalToPixel(m, r.x, r.yMax), out var top, out var tall) && top < 1 && top + tall > height - 1)
                drawing.Add(new Scenery(null, colour, 0, height));
            if (colour.A != 0) DrawQuad(white, new Rectangle(0, 0, 1, 1), r, m, colour);
            return;
        }
        if (image.preserveAspect) r = r.Fit(sprite.Size, rt.pivot);
        var corner = view.LocalToPixel(m, r.x, r.yMax);
        var across = view.LocalToPixel(m, r.xMax, r.yMax) - corner;
        var down = view.LocalToPixel(m, r.x, r.y) - corner;
        var pixelWidth = across.Length();
        var pixelHeight = down.Length();
        if (colour.A == 0 || !Visible(corner, across, down, out _)) return;
        var (peakWidth, peakHeight) = PeakSize(rt, r, press);
        if (pixelWidth < 0.25f || pixelHeight < 0.25f)
        {
            // Not seen yet, about to grow from nothing: made ahead for the size it will reach.
            if (peakWidth > 0) cache.Prepare(sprite.FilePath, sprite.Size, peakWidth, peakHeight);
            return;
        }
        var texture = Picture(image, sprite, pixelWidth, pixelHeight, peakWidth, peakHeight);
        if (texture is null) return;
        if (image.type == ImageType.Simple)
        {
            if (image.continuesIntoMargins && Spans(corner, across, down, out var top, out var tall)) Continued(new Scenery(texture, colour, top, tall));
            DrawQuad(texture, texture.Bounds, r, m, colour);
            return;
        }
        var fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (fill <= 0) return;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                var columns = Math.Max(1, (int)MathF.Round(texture.Width * fill));
                DrawQuad(texture, new Rectangle(0, 0, columns, texture.Height), r with { width = r.width * columns / texture.Width }, m, colour);
                break;
            case FillMethod.Vertical:
                var rows = Math.Max(1, (int)MathF.Round(texture.Height * fill));
                DrawQuad(texture, new Rectangle(0, texture.Height - rows, texture.Width, rows), r with { height = r.height * rows / texture.Height }, m, colour);
                break;
            case FillMethod.Radial360:
                if (fill >= 1) DrawQuad(texture, texture.Bounds, r, m, colour);
                else DrawRadial(texture, r, m, colour, fill);
                break;
        }
    }

    /// <summary>
    /// The texture for an image: from the cache, or, while a newly given picture is being made
    /// (a background chosen from its thumbnail), the one it showed before, rather than a blur
    /// or a gap. Only a picture growing out of its own smaller size is drawn enlarged.
    /// </summary>
    Texture2D? Picture(Image image, Sprite sprite, float pixelWidth, float pixelHeight, float peakWidth, float peakHeight)
    {
        var path = sprite.FilePath;
        var texture = cache.Get(path, sprite.Size, pixelWidth, pixelHeight, peakWidth, peakHeight, out var enlarged);
        shown.TryGetValue(image, out var before);
        if (texture != null && !enlarged)
        {
            if (!ReferenceEquals(before.Texture, texture)) shown[image] = new Shown(path, texture);
            return texture;
        }
        if (before.Texture is { IsDisposed: false } && !string.Equals(before.Path, path, StringComparison.Ordinal)) return before.Texture;
        if (texture != null) cache.NoteEnlarged(path);
        return texture;
    }

    readonly record struct Shown(string Path, Texture2D Texture);

    // What each image last showed at its size, kept for the frames a new picture of it takes; the scene's own.
    readonly Dictionary<Image, Shown> shown = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The pixel size a picture will reach while the animations above it run (each object at its
    /// peak scale), and a pressed button's swell after its release; 0 when nothing will grow it.
    /// </summary>
    (float width, float height) PeakSize(RectTransform rt, Rect r, Press press)
    {
        float x = 1, y = 1;
        var growing = press.Depth != 0;
        for (Transform? t = rt; t != null; t = t.parent)
        {
            var s = t.LocalScale;
            var peak = t.PeakScale;
            var (sx, sy) = (MathF.Abs(s.X), MathF.Abs(s.Y));
            if (peak > sx || peak > sy) growing = true;
            x *= MathF.Max(sx, peak);
            y *= MathF.Max(sy, peak);
        }
        if (!growing) return (0, 0);
        var swell = press.Depth != 0 ? 1 + Press.Squash * Press.DeepestSwell : 1;
        return (r.width * x * view.PixelsPerUnit * swell, r.height * y * view.PixelsPerUnit * swell);
    }

    /// <summary>Draws the source part of a texture over a local rectangle (y up) placed by the matrix, rotation and mirroring included.</summary>
    void DrawQuad(Texture2D texture, Rectangle source, Rect local, in Matrix4x4 m, XnaColor colour)
    {
        var topLeft = view.LocalToPixel(m, local.x, local.yMax);
        var across = view.LocalToPixel(m, local.xMax, local.yMax) - topLeft;
        var down = view.LocalToPixel(m, local.x, local.y) - topLeft;
        if (across.LengthSquared() < 1e-6f || down.LengthSquared() < 1e-6f) return;
        var effects = SpriteEffects.None;
        if (across.X * down.Y - across.Y * down.X < 0)
        {
            // Mirrored by a negative scale: draw from the other edge with the rows flipped.
            topLeft += down;
            down = -down;
            effects = SpriteEffects.FlipVertically;
        }
        if (!Visible(topLeft, across, down, out var area)) return;
        var rotation = MathF.Atan2(across.Y, across.X);
        var scale = new XnaVector2(across.Length() / source.Width, down.Length() / source.Height);
        Quads.Add(topLeft.X, topLeft.Y, across.Length(), down.Length(), area);
        Begin();
        batch.Draw(texture, topLeft, source, colour, rotation, XnaVector2.Zero, scale, effects, 0);
    }

    /// <summary>
    /// Whether a quad (corner, edge across, edge down, in pixels) touches the viewport, and how much
    /// of it its bounds cover: a picture wholly off the viewport (a pop-up waiting above the screen)
    /// is neither made nor drawn.
    /// </summary>
    bool Visible(XnaVector2 topLeft, XnaVector2 across, XnaVector2 down, out double area)
    {
        var far = topLeft + across + down;
        float left = MathF.Min(MathF.Min(topLeft.X, far.X), MathF.Min(topLeft.X + across.X, topLeft.X + down.X));
        float right = MathF.Max(MathF.Max(topLeft.X, far.X), MathF.Max(topLeft.X + across.X, topLeft.X + down.X));
        float top = MathF.Min(MathF.Min(topLeft.Y, far.Y), MathF.Min(topLeft.Y + across.Y, topLeft.Y + down.Y));
        float bottom = MathF.Max(MathF.Max(topLeft.Y, far.Y), MathF.Max(topLeft.Y + across.Y, topLeft.Y + down.Y));
        area = MathF.Max(0, MathF.Min(right, width) - MathF.Max(left, 0)) * MathF.Max(0, MathF.Min(bottom, height) - MathF.Max(top, 0));
        return right > 0 && bottom > 0 && left < width && top < height;
    }

    /// <summary>Whether an upright quad runs from the viewport's left edge to its right to the pixel, so that its mirror joins it there; and where it is.</summary>
    bool Spans(XnaVector2 topLeft, XnaVector2 across, XnaVector2 down, out float top, out float tall)
    {
        (top, tall) = (topLeft.Y, down.Y);
        return MathF.Abs(topLeft.X) < 1 && MathF.Abs(across.Y) < 0.5f && MathF.Abs(down.X) < 0.5f && MathF.Abs(across.X - width) < 1 && down.Y > 0;
    }

    /// <summary>A band for the margins; one over the whole viewport is a backdrop, under which nothing shows.</summary>
    void Continued(Scenery band)
    {
        if (band.Top < 1 && band.Top + band.Height > height - 1)
        {
            drawing.Clear();
            backdrop = band;
        }
        drawing.Add(band);
    }

    /// <summary>A radial fill from twelve o'clock, clockwise: a triangle fan from the centre to the rectangle's edge.</summary>
    void DrawRadial(Texture2D texture, Rect r, in Matrix4x4 m, XnaColor colour, float fill)
    {
        var end = fill * MathF.Tau;
        Span<float> corners = [MathF.PI / 4, 3 * MathF.PI / 4, 5 * MathF.PI / 4, 7 * MathF.PI / 4];
        Span<Vector2> rim = stackalloc Vector2[6];
        var count = 0;
        rim[count++] = EdgePoint(0);
        foreach (var c in corners)
            if (c < end) rim[count++] = EdgePoint(c);
        rim[count++] = EdgePoint(end);

        var centre = Vertex(new Vector2(0.5f, 0.5f), r, m, colour);
        var n = 0;
        for (var i = 0; i + 1 < count; i++)
        {
            fan[n++] = centre;
            fan[n++] = Vertex(rim[i], r, m, colour);
            fan[n++] = Vertex(rim[i + 1], r, m, colour);
        }
        End();
        fanEffect.Texture = texture;
        fanEffect.World = Matrix.Identity;
        fanEffect.View = Matrix.Identity;
        fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, view.Width, view.Height, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, n / 3);
        }
    }

    /// <summary>Where a ray from the centre at this angle (from straight up, clockwise) meets the unit square's edge; y up.</summary>
    static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var t = 0.5f / Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }

    VertexPositionColorTexture Vertex(Vector2 uv, Rect r, in Matrix4x4 m, XnaColor colour)
    {
        var p = view.LocalToPixel(m, r.x + uv.X * r.width, r.y + uv.Y * r.height);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), colour, new XnaVector2(uv.X, 1 - uv.Y));
    }

    void DrawRawImage(RawImage image, float alpha)
    {
        if (image.transform is not RectTransform rt) return;
        var texture = raw.For(image);
        if (texture is null) return;
        var colour = Premultiplied(Tinted(image), alpha);
        if (colour.A == 0) return;
        DrawQuad(texture, texture.Bounds, rt.rect, rt.LocalToWorld, colour);
    }

    void DrawText(Text label, float alpha)
    {
        var fill = Premultiplied(Tinted(label), alpha);
        if (fill.A == 0) return;
        var outline = label.outlineWidth > 0 ? Premultiplied(label.outline, label.color.a * alpha) : XnaColor.Transparent;
        Begin();
        text.Draw(batch, label, view, fill, outline);
    }

    void DrawParticles(ParticleSystem system, float alpha)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        // The largest a particle is born, not the largest alive: one size for the emitter's whole life.
        var biggest = system.startSize * (1 + Math.Abs(system.sizeJitter));
        foreach (ref readonly var p in particles) biggest = Math.Max(biggest, p.Size);
        var texture = system.sprite is { } sprite ? cache.Get(sprite.FilePath, sprite.Size, biggest * view.PixelsPerUnit, biggest * view.PixelsPerUnit) : dot;
        if (texture is null) return;
        var origin = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
        var side = Math.Max(texture.Width, texture.Height);
        Begin();
        foreach (ref readonly var p in particles)
        {
            var life = ParticleSystem.LifeFraction(p);
            // A quick fade in, then fade out and shrink a little over the last part of life.
            var fade = Math.Min(1f, life / 0.08f) * (life < 0.6f ? 1f : Square(1f - (life - 0.6f) / 0.4f));
            var colour = Premultiplied(p.Color, alpha * fade);
            if (colour.A == 0) continue;
            var size = p.Size * view.PixelsPerUnit * (1f - 0.3f * life * life);
            if (size < 0.25f) continue;
            var at = view.WorldToPixel(p.Position);
            Quads.Add(at.X - size / 2, at.Y - size / 2, size, size, size * size);
            batch.Draw(texture, view.WorldToPixel(p.Position), null, colour, -p.Rotation * MathF.PI / 180f, origin, size / side, SpriteEffects.None, 0);
        }
    }

    static float Square(float x) => x * x;

    /// <summary>A white dot with a soft edge, premultiplied, for particles without a picture.</summary>
    static Texture2D SoftDot(GraphicsDevice device, int size)
    {
        var pixels = new XnaColor[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp((1f - d) / 0.6f, 0f, 1f);
                a = a * a * (3 - 2 * a);
                var v = (byte)MathF.Round(a * 255);
                pixels[y * size + x] = new XnaColor(v, v, v, v);
            }
        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>The gathered frame drawn alone, as RGBA bytes, top row first, fully opaque.</summary>
    public byte[] ReadPixels(out int width, out int height)
    {
        var shot = DrawToTarget();
        width = shot.Width;
        height = shot.Height;
        var pixels = new byte[width * height * 4];
        shot.GetData(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    public void Dispose()
    {
        raw.Dispose();
        text.Dispose();
        batch.Dispose();
        fanEffect.Dispose();
        white.Dispose();
        dot.Dispose();
        target?.Dispose();
    }
}
