using System.Collections;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.App;

/// <summary>Switches a full-screen touch blocker on or off after a delay; a new call replaces a pending one.</summary>
public sealed class BlockClicks : Component
{
    public const string BlockerName = "BlockAll";

    public static BlockClicks? Instance;
    public CanvasGroup? BlockAll;

    public static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    public void SetBlockAllDelay(float time, bool blockRays)
    {
        StopAllCoroutines();
        StartCoroutine(_SetBlockAll(time, blockRays), nameof(_SetBlockAll));
    }

    IEnumerator _SetBlockAll(float time, bool blockRays)
    {
        BlockAll ??= GameObject.Find(BlockerName)?.GetComponent<CanvasGroup>();
        yield return new WaitForSeconds(time);
        if (BlockAll != null) BlockAll.blocksRaycasts = blockRays;
    }
}
