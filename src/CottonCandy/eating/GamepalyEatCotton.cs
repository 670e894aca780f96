using System.Collections;
using System.Numerics;
using System.Runtime.Intrinsics;
using CottonCandy.Ads;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Decorating;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Eating;

/// <summary>
/// The eating scene: the candy as it was decorated, wrapped until the tap-to-eat button, then a
/// bite at every tap, cut into a mask over the cotton picture, until almost nothing is left.
/// </summary>
public sealed class GamepalyEatCotton : Component
{
    public const int MaskWidth = 400;
    public const int Block = 128;
    /// <summary>The wrapper's animator state that pulls it open, and how long that takes; eating starts when it is done.</summary>
    public const string UnwrapState = "unwrap";
    public const float UnwrapTime = 1f;

    public RawImage cottonImage = null!;
    public RawImage toysImage = null!;
    public Image ImageBackground = null!;
    public Image ImageCottonBag = null!;
    public Image ImageBow = null!;
    public Image ImageStick = null!;
    public static Sprite? BackgroundSprite;
    public static Sprite? CottonBagSprite;
    public static Sprite? BowSprite;
    public static Sprite? StickSprite;
    public Texture? texCopy;
    public Texture BiteTex = BiteStamp.Make();
    public float screenScale = 1f;
    public bool bEnableEat;
    public GameObject ButtonTapToEat = null!;
    public Animator animCottonWrapping = null!;
    public byte[] pixelBuffer = [];
    public int activePixelsCount;
    public int alphaLimit = 50;
    public MenuManager menuManager = null!;
    public GameObject EndMenu = null!;
    public GameObject? CandyFocus;

    static SoundManager? Sound => SoundManager.Instance;

    public static void ResetStatics() => BackgroundSprite = BowSprite = CottonBagSprite = StickSprite = null;

    int MaskHeight => texCopy?.Height ?? 0;

    protected override void Awake()
    {
        // Painted and saved while the cover closed; on a slow machine the closed cover waits for the rest.
        CaptureCottonStickImg.Finish();
        PlayerPrefs.Store.WaitForSaves();
    }

    protected override void Start() => StartCoroutine(nameof(SceneStart));

    IEnumerator SceneStart()
    {
        var capture = CaptureCottonStickImg.cottonStickFinished;
        cottonImage.texture = capture;
        cottonImage.enabled = capture != null;
        if (capture != null) StartCoroutine(nameof(CreateTexture));
        toysImage.texture = CaptureCottonStickImg.cottonStickToys;
        toysImage.enabled = toysImage.texture != null;
        ImageCottonBag.sprite = CottonBagSprite;
        ImageCottonBag.enabled = CottonBagSprite != null;
        ImageBow.sprite = BowSprite;
        ImageBow.enabled = BowSprite != null;
        if (StickSprite != null) ImageStick.sprite = StickSprite;
        if (BackgroundSprite != null) ImageBackground.sprite = BackgroundSprite;
        yield return new WaitForSeconds(0.8f);
        LevelTransition.Instance?.ShowScene();
        if (capture is null)
        {
            // Nothing was made to eat: no wrapper to open, only the way home.
            Log.Line("No candy was handed over to eat");
            eaten = true;
            ButtonTapToEat.SetActive(false);
            animCottonWrapping.gameObject.SetActive(false);
            menuManager.ShowPopUpMenu(EndMenu);
        }
    }

    IEnumerator CreateTexture()
    {
        screenScale = MaskWidth / (float)Screen.width;
        var h = (int)MathF.Floor(screenScale * Screen.height);
        texCopy = new Texture(MaskWidth, h);
        pixelBuffer = new byte[MaskWidth * h];
        yield return new WaitForSeconds(0.1f);
        AlphaScale(cottonImage.texture!, MaskWidth, h);
        yield return new WaitForSeconds(0.2f);
        Load(pixelBuffer, texCopy);
        yield return new WaitForSeconds(0.2f);
        cottonImage.SetTexture(RawImage.MaskProperty, texCopy);
    }

    /// <summary>The capture's alpha, nearest texel, into the mask's bytes; counts the texels that are cotton.</summary>
    public void AlphaScale(Texture tex, int w2, int h2)
    {
        int w = tex.Width, ht = tex.Height;
        float xr = w / (float)w2, yr = ht / (float)h2;
        for (var i = 0; i < h2; i++)
            for (var j = 0; j < w2; j++)
            {
                var k = (int)MathF.Floor(xr * j + w * MathF.Truncate(yr * i));
                var a = tex.Pixels[Math.Clamp(k, 0, w * ht - 1) * 4 + 3];
                pixelBuffer[i * w2 + j] = a;
                if (a > alphaLimit) activePixelsCount++;
            }
    }

    /// <summary>Mask bytes into the mask texture's alpha (white, so only the alpha matters).</summary>
    public static void Load(byte[] bytes, Texture mask)
    {
        var p = mask.Pixels;
        for (var n = 0; n < bytes.Length; n++)
        {
            p[n * 4] = p[n * 4 + 1] = p[n * 4 + 2] = 255;
            p[n * 4 + 3] = bytes[n];
        }
        mask.Apply();
    }

    /// <summary>
    /// The 128-wide block of mask and stamp for a bite centred on mask texel <paramref name="x"/>:
    /// where it starts in the mask, how wide it is and where it starts in the stamp. Clipped to the
    /// mask, so a tap beyond it (a letterbox bar, above the top row) touches nothing: width 0.
    /// </summary>
    public static (int mask, int width, int stamp) BlockAt(int x, int size)
    {
        int m, w, s;
        if (x - Block / 2 < 0) (m, w, s) = (0, x + Block / 2, Block / 2 - x);
        else if (x - Block / 2 > size - Block) (m, w, s) = (x - Block / 2, size - (x - Block / 2), 0);
        else (m, w, s) = (x - Block / 2, Block, 0);
        // A mask narrower than the stamp, or a tap beyond its edge: keep the block inside both.
        w = Math.Min(w, Math.Min(size - m, Block - s));
        return w <= 0 || m >= size ? (0, 0, 0) : (m, w, s);
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        // Back closes the end menu like any pop-up; with nothing left to eat, a tap brings it back, the only way out.
        if (eaten && MenuManager.activeMenu != EndMenu.name) menuManager.ShowPopUpMenu(EndMenu);
        if (!bEnableEat) return;
        bEnableEat = false;
        var pointer = Input.mousePosition;
        if (texCopy != null) Bite((int)MathF.Floor(pointer.X * MaskWidth / Screen.width), (int)MathF.Floor(pointer.Y * MaskWidth / Screen.width));
        StartCoroutine(nameof(TestEnd));
    }

    /// <summary>Cuts the stamp into the mask around texel (x, y): its inside clears, its rim leaves 0.4.</summary>
    public void Bite(int x, int y)
    {
        var (mx, bw, sx) = BlockAt(x, MaskWidth);
        var (my, bh, sy) = BlockAt(y, MaskHeight);
        if (bw == 0 || bh == 0 || texCopy is null) return;
        var mask = texCopy.Pixels;
        var stamp = BiteTex.Pixels;
        const byte Half = 102;
        for (var r = 0; r < bh; r++)
            for (var c = 0; c < bw; c++)
            {
                var m = ((my + r) * MaskWidth + mx + c) * 4 + 3;
                if (mask[m] <= 0.05f * 255) continue;
                var b = stamp[((sy + r) * BiteTex.Width + sx + c) * 4 + 2] / 255f;
                if (b < 0.3f) mask[m] = 0;
                else if (b < 0.8f) mask[m] = Half;
            }
        texCopy.Apply();
    }

    /// <summary>The mask's alpha back into its bytes, counting the texels still cotton.</summary>
    public int CountLeft()
    {
        if (texCopy is null) return 0;
        if (pixelBuffer.Length != MaskWidth * MaskHeight) pixelBuffer = new byte[MaskWidth * MaskHeight];
        // Whole texels at a time, alpha in the top byte, 32 texels a step where the machine has the vectors:
        // this runs after every bite over the whole mask.
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(texCopy.Pixels.AsSpan());
        var bytes = pixelBuffer.AsSpan(0, Math.Min(pixelBuffer.Length, texels.Length));
        var limit = (byte)Math.Clamp(alphaLimit, 0, 255);
        var left = 0;
        var n = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var over = Vector256.Create(limit);
            for (; n + 32 <= bytes.Length; n += 32)
            {
                var a = Vector256.Create(texels.Slice(n, 8)) >>> 24;
                var b = Vector256.Create(texels.Slice(n + 8, 8)) >>> 24;
                var c = Vector256.Create(texels.Slice(n + 16, 8)) >>> 24;
                var d = Vector256.Create(texels.Slice(n + 24, 8)) >>> 24;
                var alpha = Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, d));
                alpha.CopyTo(bytes.Slice(n, 32));
                left += BitOperations.PopCount(Vector256.GreaterThan(alpha, over).ExtractMostSignificantBits());
            }
        }
        for (; n < bytes.Length; n++)
        {
            var a = (byte)(texels[n] >> 24);
            bytes[n] = a;
            left += a > limit ? 1 : 0;
        }
        return left;
    }

    IEnumerator TestEnd()
    {
        Sound?.StopAndPlay_Sound(Sound.Bite);
        yield return new WaitForSeconds(0.3f);
        var left = CountLeft();
        // Fewer than 0.2 % left, counted in whole numbers: in floats 0.002 x 100 000 comes out a hair above 200.
        if ((long)activePixelsCount * 2 > (long)left * 1000)
        {
            Sound?.StopAndPlay_Sound(Sound.EatingCompleted);
            eaten = true;
            menuManager.ShowPopUpMenu(EndMenu);
        }
        else bEnableEat = true;
    }

    public void ButtonTapToEatClicked()
    {
        Sound?.Play_ButtonClick();
        // Quick taps before the button hides must not unwrap twice: a second unwrap would allow eating again in the middle of a bite.
        if (unwrapping) return;
        unwrapping = true;
        StartCoroutine(nameof(Unwrap));
    }

    bool unwrapping;
    bool eaten;

    IEnumerator Unwrap()
    {
        yield return new WaitForSeconds(0.4f);
        ButtonTapToEat.SetActive(false);
        animCottonWrapping.enabled = true;
        animCottonWrapping.Play(UnwrapState);
        yield return new WaitForSeconds(UnwrapTime);
        animCottonWrapping.enabled = false;
        animCottonWrapping.gameObject.SetActive(false);
        bEnableEat = true;
        CandyFocus?.SetActive(true);
    }

    public void ButtonReplayClicked() => Leave(SceneNames.Gameplay2, GameData.IncrementButtonRestartClickedCount);

    public void ButtonHomeClicked() => Leave(SceneNames.HomeScene, GameData.IncrementButtonHomeClickedCount);

    static void Leave(string scene, Action count)
    {
        Sound?.Play_ButtonClick();
        LevelTransition.Instance?.HideSceneAndLoadNext(scene);
        count();
        Log.Line("ADSSSSSSSSSSSSSSSS");
        AdsScript.AdBreak();
    }
}
