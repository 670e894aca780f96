using CottonCandy.Platform.Core;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.UI;

namespace CottonCandy.Tests.Making;

/// <summary>The padlock on a stick card, found where the game's own stick screen finds it.</summary>
public static class StickLocks
{
    public static Image Of(GameObject stickButton) => stickButton.transform.GetChild(0).GetChild(5).gameObject.GetComponent<Image>()!;

    /// <summary>Whether stick button <paramref name="k"/> shows its padlock.</summary>
    public static bool Locked(HeadlessHost host, int k) => Of(host.Get("StickButton" + k)).enabled;
}
