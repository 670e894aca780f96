using System.Collections;
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform;
using CottonCandy.Sound;

namespace CottonCandy.Making;

/// <summary>The controller of the gameplay scene, on the main camera's object.</summary>
public sealed partial class Gameplay : Component
{
    public int GamePhase = 1;

    protected override void Start() => StartCoroutine("SceneStart");

    IEnumerator SceneStart()
    {
        LevelTransition.Instance?.ShowScene();
        yield return null;
    }

    public void btnHomeClicked()
    {
        var sound = SoundManager.Instance;
        sound?.Play_ButtonClick();
        sound?.Stop_Sound(sound.CottonMachine);
        StopAllCoroutines();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.HomeScene);
        GameData.IncrementButtonHomeClickedCount();
        Log.Line("ADSSSSSSSSSSSSSSSS");
    }
}
