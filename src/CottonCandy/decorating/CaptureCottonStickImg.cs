using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Decorating;

/// <summary>
/// Captures the finished candy for the eating scene: copies the cotton with its decorations, then
/// the toys, onto a capture-only canvas and renders each into a texture that lives for the run.
/// The copies are read in the frame of the capture and painted on a worker while the cover closes.
/// </summary>
public sealed class CaptureCottonStickImg : Component
{
    public const string DecorationPrefix = "_prefabDecoration";
    /// <summary>The capture canvas's cotton picture; beside it the copies' holders, named as on the gameplay canvas.</summary>
    public const string CottonName = "Cotton";

    public static Texture? cottonStickFinished;
    public static Texture? cottonStickToys;
    public CaptureCamera camera2 = null!;
    public Canvas canvas1 = null!;
    public Canvas canvas2 = null!;
    public Transform RTDecorationHolder = null!;

    /// <summary>The cotton picture inside <see cref="RTDecorationHolder"/> once the stick has settled there.</summary>
    public string CottonPath = "CottonStick/CottonShape";

    /// <summary>The toys' holder of the gameplay canvas.</summary>
    public Transform ToysHolder = null!;

    /// <summary>The painting of the captures taken so far, one after another; a texture stays transparent if its painting fails.</summary>
    static readonly SerialWork painting = new(e => Log.Problem("Capture not painted: " + e.GetType().Name + ": " + e.Message));

    public static void ResetStatics()
    {
        Finish();
        cottonStickFinished = cottonStickToys = null;
    }

    /// <summary>Waits until every capture taken so far is painted into its texture (the eating scene's start, the gallery's worker).</summary>
    public static void Finish() => painting.Last.Wait();

    /// <summary>Paints a capture after those before it.</summary>
    static Texture Paint(CaptureShot shot)
    {
        painting.Queue(() => shot.Paint());
        return shot.Texture;
    }

    Vector3 Offset => canvas2.transform.position - canvas1.transform.position;

    Transform CaptureChild(string name) => canvas2.transform.Find(name)!;

    public void Screenshot1()
    {
        camera2.gameObject.SetActive(true);
        canvas2.gameObject.SetActive(true);
        var cotton = CaptureChild(CottonName).gameObject.GetComponent<Image>()!;
        if (RTDecorationHolder.Find(CottonPath)?.gameObject.GetComponent<Image>() is { } source)
        {
            cotton.sprite = source.sprite;
            cotton.color = source.color;
            cotton.enabled = source.enabled;
            cotton.rectTransform.sizeDelta = source.rectTransform.sizeDelta;
            cotton.transform.position = source.transform.position + Offset;
            cotton.transform.rotation = source.transform.rotation;
            var s = source.transform.lossyScale / canvas2.transform.lossyScale;
            cotton.transform.LocalScale = s;
        }
        CopyDecorations(RTDecorationHolder, CaptureChild(Decoration.CottonHolderName));
        // The texture of an earlier capture goes with its last reference; the renderer lets go of its GPU copy once unused.
        cottonStickFinished = Paint(camera2.Take());
    }

    public void Screenshot2()
    {
        CaptureChild(CottonName).gameObject.GetComponent<Image>()!.enabled = false;
        CaptureChild(Decoration.CottonHolderName).gameObject.SetActive(false);
        CopyDecorations(ToysHolder, CaptureChild(Decoration.ToysHolderName));
        cottonStickToys = Paint(camera2.Take());
    }

    /// <summary>
    /// Still copies of a holder's placed decorations, in child order, on the capture canvas where
    /// the originals are on the gameplay canvas: the pictures without collider, body or drag behaviour.
    /// </summary>
    void CopyDecorations(Transform source, Transform copies)
    {
        copies.position = source.position + Offset;
        for (var i = 0; i < source.childCount; i++)
        {
            var child = source.GetChild(i);
            if (!child.gameObject.name.StartsWith(DecorationPrefix, StringComparison.Ordinal)) continue;
            var copy = GameObject.Instantiate(child.gameObject, copies);
            copy.transform.position = child.position + Offset;
            GameObject.Destroy(copy.GetComponent<Decoration>());
            GameObject.Destroy(copy.GetComponent<CircleCollider2D>());
            GameObject.Destroy(copy.GetComponent<Rigidbody2D>());
        }
    }
}
