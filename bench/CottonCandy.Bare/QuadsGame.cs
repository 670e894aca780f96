/*
 * Draws a fixed list of quads every frame through one SpriteBatch, and reports frame times, CPU
 * time and draw counts. Update starts a stopwatch for the frame and Draw reads it, with _frameOpen
 * passing between them and _drawn counting finished draws. The first 120 draws are warm-up; later
 * ones fill _frameMs, and the one that fills the last slot builds Result and calls Exit. Textures,
 * batch and the optional render target live from LoadContent to UnloadContent.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CottonCandy.Bare;

internal sealed class QuadsGame : BareGame
{
    private const int WarmupFrames = 120;
    private const int TextureCount = 8;
    private const int TextureSize = 256;

    private readonly Options _options;
    private readonly Quad[] _quads;
    /// <summary>
    /// One slot per measured frame, sized up front so that measuring does not grow a list.
    /// </summary>
    private readonly double[] _frameMs;
    private readonly Texture2D[] _textures = new Texture2D[TextureCount];
    private readonly Stopwatch _frameWatch = new();
    private SpriteBatch? _batch;
    private RenderTarget2D? _target;
    private bool _frameOpen;
    private int _drawn;
    private TimeSpan _cpuStart;

    public QuadsGame(Options options, List<Quad> quads) : base(options.Width, options.Height)
    {
        _options = options;
        _quads = [.. quads];
        _frameMs = new double[options.Frames];
    }

    protected override void LoadContent()
    {
        base.LoadContent();
        _batch = new SpriteBatch(GraphicsDevice);
        for (int i = 0; i < TextureCount; i++)
        {
            _textures[i] = MakeTexture(GraphicsDevice, i);
        }
        if (_options.ThroughTarget)
        {
            _target = new RenderTarget2D(GraphicsDevice, _options.Width, _options.Height, false,
                SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
        }
    }

    protected override void UnloadContent()
    {
        _target?.Dispose();
        foreach (var t in _textures)
        {
            t?.Dispose();
        }
        _batch?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        // A slow tick may run several Updates before one Draw; the frame's time covers all of them.
        if (!_frameOpen)
        {
            // Warm-up draws are numbers 0 to 119, so this is the start of the first measured
            // frame. CPU time is taken before the stopwatch restarts, which keeps the cost of
            // reading it out of that frame.
            if (_drawn == WarmupFrames)
            {
                _cpuStart = CpuTime();
            }
            _frameWatch.Restart();
            _frameOpen = true;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var batch = _batch!;
        var device = GraphicsDevice;

        // A null target means the back buffer, so without --through-target the quads go straight
        // to the screen.
        device.SetRenderTarget(_target);
        device.Clear(new Color(255, 214, 232));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var quads = _quads;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            // Textures go round by index, so neighbouring quads differ in texture, and a deferred
            // batch, which keeps the order, cannot merge them. The scale turns pixels into a share
            // of the 256-pixel texture: a width of 64 gives 0.25.
            batch.Draw(_textures[i % TextureCount], new Vector2(q.X, q.Y), null, Color.White, 0f,
                Vector2.Zero, new Vector2(q.Width / TextureSize, q.Height / TextureSize), SpriteEffects.None, 0f);
        }
        batch.End();

        if (_target is not null)
        {
            device.SetRenderTarget(null);
            var pp = device.PresentationParameters;
            // Opaque copies the finished picture without blending it again, stretched to the back
            // buffer's size.
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
            batch.Draw(_target, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
            batch.End();
        }

        base.Draw(gameTime);

        // Read before EndDraw presents, so any wait in presenting is not in the frame's time.
        double ms = _frameOpen ? _frameWatch.Elapsed.TotalMilliseconds : 0.0;
        _frameOpen = false;
        int measured = _drawn - WarmupFrames;
        _drawn++;
        if (measured < 0)
        {
            return;
        }
        _frameMs[measured] = ms;
        // With --frames 300 the last slot is 299, reached on the 420th draw. The CPU time covers
        // all threads of the process, and also the presenting between the measured frames.
        if (measured == _frameMs.Length - 1)
        {
            var cpuEnd = CpuTime();
            // Metrics are reset on Present, so this is the last frame alone.
            Result = Report(device.Metrics, (cpuEnd - _cpuStart).TotalMilliseconds / _frameMs.Length);
            Exit();
        }
    }

    private string Report(GraphicsMetrics m, double cpuMsPerFrame)
    {
        var sorted = (double[])_frameMs.Clone();
        Array.Sort(sorted);
        double mean = sorted.Average();
        var pp = GraphicsDevice.PresentationParameters;
        return string.Create(CultureInfo.InvariantCulture,
            $"bare mode=quads through_target={(_options.ThroughTarget ? 1 : 0)} width={pp.BackBufferWidth} height={pp.BackBufferHeight} " +
            $"frames={_frameMs.Length} quads={_quads.Length} mean_ms={mean:0.000} p50_ms={Percentile(sorted, 0.50):0.000} " +
            $"p99_ms={Percentile(sorted, 0.99):0.000} max_ms={sorted[^1]:0.000} cpu_ms={cpuMsPerFrame:0.000} " +
            $"draws={m.DrawCount} textures={m.TextureCount} sprites={m.SpriteCount} primitives={m.PrimitiveCount} " +
            $"targets={m.TargetCount} workingset_mib={WorkingSetMib():0.0} managed_mib={ManagedMib():0.0}");
    }

    // Nearest rank, so the value is one that was actually measured.
    private static double Percentile(double[] sorted, double p)
    {
        // With 250 samples and p 0.99, 247.5 rounds up to rank 248, which is index 247.
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static TimeSpan CpuTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    // Soft round blobs in eight pastel tints, premultiplied for AlphaBlend.
    private static Texture2D MakeTexture(GraphicsDevice device, int index)
    {
        var top = Tints[index % Tints.Length];
        var bottom = Tints[(index + 3) % Tints.Length];
        var data = new Color[TextureSize * TextureSize];
        const float half = TextureSize / 2f;
        for (int y = 0; y < TextureSize; y++)
        {
            float t = y / (TextureSize - 1f);
            for (int x = 0; x < TextureSize; x++)
            {
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The distance d is near 0 at the centre and about 1 at the middle of an edge. Up
                // to 0.2 the blob is solid and from 1.2 on it is clear; at d = 1 the next line
                // eases 0.2 down to about 0.10.
                float a = Math.Clamp(1.2f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                var c = Color.Lerp(top, bottom, t);
                data[y * TextureSize + x] = new Color(c.R * a / 255f, c.G * a / 255f, c.B * a / 255f, a);
            }
        }
        var tex = new Texture2D(device, TextureSize, TextureSize, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
    }

    private static readonly Color[] Tints =
    [
        new(255, 182, 213), new(186, 225, 255), new(255, 236, 179), new(204, 255, 214),
        new(226, 199, 255), new(255, 209, 186), new(179, 240, 235), new(255, 255, 255),
    ];
}
