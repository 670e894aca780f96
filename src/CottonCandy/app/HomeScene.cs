/*
 * Runs the home screen's buttons over state held elsewhere: the static sound and music switches,
 * and the run-long cover, which Start opens and the play button closes again on the way to the
 * gameplay scene.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.App;

/// <summary>The home screen: opens the cover, plays, flips sound and music together, and quits.</summary>
public sealed class HomeScene : Component
{
    public Image? SoundOff;
    public MenuManager? menuManager;
    public static HomeScene? Instance;

    protected override void Awake()
    {
        Input.multiTouchEnabled = false;
        // LevelTransition reads this to reach menuManager once the cover has opened, and sets it
        // to null before loading the next scene.
        Instance = this;
    }

    protected override void Start()
    {
        Input.multiTouchEnabled = false;
        LevelTransition.Instance?.ShowScene();
        if (SoundOff != null) SoundOff.enabled = SoundManager.soundOn != 1;
    }

    public void btnPlayClick()
    {
        SoundManager.Instance?.Play_ButtonClick();
        StopAllCoroutines();
        // A second tap while the cover is closing is ignored there.
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.Gameplay);
    }

    public void btnSoundClicked()
    {
        var sound = SoundManager.Instance!;
        if (SoundManager.soundOn == 1)
        {
            if (SoundOff != null) SoundOff.enabled = true;
            SoundManager.soundOn = 0;
            sound.MuteAllSounds();
        }
        else
        {
            if (SoundOff != null) SoundOff.enabled = false;
            SoundManager.soundOn = 1;
            sound.UnmuteAllSounds();
            sound.Play_ButtonClick();
        }
        if (SoundManager.musicOn == 1)
        {
            sound.Stop_Music();
            SoundManager.musicOn = 0;
        }
        else
        {
            SoundManager.musicOn = 1;
            sound.Play_Music();
        }
        // Saved last, once both switches hold their new values.
        SoundSettings.SaveSwitches();
    }

    /// <summary>
    /// The back key sends this by name to the main camera's object, so the component must sit
    /// there.
    /// </summary>
    public void ExitGame() => Application.Quit();
}
