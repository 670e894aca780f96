using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;

namespace CottonCandy.Ads;

/// <summary>
/// The one road from a locked item to its unlock, in the order the child walks it:
/// <list type="number">
/// <item><see cref="Ask"/>: a locked item is tapped. It is the item asked for, in that scene,
/// until another is tapped or it is unlocked; the gameplay controller's phase says whether the
/// screen in use still offers it.</item>
/// <item><see cref="VideoShown"/>: a rewarded video goes on screen and plays for the item asked
/// for on the screen in use, if any. A reward that comes late (the child moved on, or is in
/// another scene) still earns that item, and a newer tap does not take its place.</item>
/// <item><see cref="Rewarded"/>: the video was watched. The item it played for (with no video
/// shown, the one asked for on the screen in use) is unlocked and saved at once, before any
/// sound; a second reward for one showing earns nothing.</item>
/// </list>
/// What comes after is the controllers': their locks redrawn and the unlock sound.
/// </summary>
public static class VideoUnlock
{
    /// <summary>An entry of a catalogue list.</summary>
    public readonly record struct Item(int List, int Index);

    static Item? asked;
    static Scene? askedIn;
    static Item? playingFor;
    static bool videoShown;
    static bool rewardedSinceShown;

    public static void ResetStatics()
    {
        asked = playingFor = null;
        askedIn = null;
        videoShown = rewardedSinceShown = false;
    }

    /// <summary>Entry <paramref name="index"/> of list <paramref name="list"/> was tapped while locked.</summary>
    public static void Ask(int list, int index)
    {
        asked = new Item(list, index);
        askedIn = Engine.Current.Scenes.Active;
    }

    /// <summary>The item asked for in the loaded scene, if any: a scene forgets what was asked in the one before.</summary>
    public static Item? AskedInThisScene => askedIn == Engine.Current.Scenes.Active ? asked : null;

    static Item? AskedOnScreen() =>
        Engine.Current.Scenes.Active.name == SceneNames.Gameplay ? Camera.main?.gameObject.GetComponent<Gameplay>()?.AskedUnlock : null;

    /// <summary>A rewarded video has gone on screen: it plays for the item asked for now.</summary>
    public static void VideoShown()
    {
        playingFor = AskedOnScreen();
        videoShown = true;
        rewardedSinceShown = false;
    }

    /// <summary>A video was watched to the end: its item is unlocked and saved. False when this showing's reward was already given.</summary>
    public static bool Rewarded()
    {
        if (videoShown && rewardedSinceShown)
        {
            Log.Line("This video's reward was already given");
            return false;
        }
        rewardedSinceShown = true;
        var earned = videoShown ? playingFor : AskedOnScreen();
        playingFor = null;
        if (earned is not { } item) return true;
        GameData.Unlock(item.List, item.Index);
        if (asked == item) asked = null;
        return true;
    }
}
