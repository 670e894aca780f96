/*
 * Runs the scene from the chosen jar to the start of decorating, as a chain of coroutines and
 * messages. ShowMakeCottonGame brings the machine in; AnimationEvents then sends StartTutorial,
 * which opens the switch, and after the click MachineStarted, which wakes the stick. CottonStick
 * sends AddCottonFinished when its cotton is full. The Tutorial preference, shared by two steps,
 * goes from 0 to 1 after the switch hint and to 2 after the stick's tutorial.
 */
using System.Collections;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;

namespace CottonCandy.Making;

/// <summary>
/// The machine stage: the choice screens clear away, the machine arrives dressed in the
/// flavour, a hint points at the switch (at once on the first run, after 9 s later on),
/// the switch starts the machine and brings out the stick, and 5 s after the cotton is
/// finished decorating begins.
/// </summary>
public sealed partial class Gameplay
{
    Animator Machine => AnimMiniGames[3];

    IEnumerator ShowMakeCottonGame()
    {
        GamePhase = 6;
        SetUIBittons("H");
        // From here the stick locks are gone, so SetUnlockedSticks must not run; EndWatchingVideo
        // keeps to this by testing GamePhase.
        GameObject.Destroy(ScreenRoot(0).gameObject);
        GameObject.Destroy(ScreenRoot(1).gameObject);
        yield return new WaitForSeconds(0.2f);
        while (SelectedItemHolder.alpha > 0)
        {
            yield return null;
            SelectedItemHolder.alpha -= 2 * Time.deltaTime;
        }
        // The last subtraction may pass below zero.
        SelectedItemHolder.alpha = 0;
        Sound?.Play_Sound(Sound.ShowShelf);
        ScreenRoot(2).gameObject.GetComponent<Animator>()?.SetTrigger(ChoiceScreens.HideTrigger);
        MachineStageRoot.SetActive(true);
        Machine.enabled = true;
        Machine.Play(MachineClips.Arrival);
        // One frame lets the arrival clip set its first pose; switching the animator off then
        // holds that pose while the shelves leave.
        yield return null;
        Machine.enabled = false;
        yield return new WaitForSeconds(MachineClips.HeldFirstFrame);
        // The jar goes back under its own button so that it is destroyed with the flavour screen
        // instead of staying in the holder.
        tmp_selectedFlavor!.SetParent(tmp_parentOld, worldPositionStays: false);
        tmp_selectedFlavor.LocalPosition = Vector3.Zero;
        tmp_selectedFlavor.LocalScale = Vector3.One;
        Machine.enabled = true;
        yield return null;
        var flavorRoot = ScreenRoot(2).gameObject;
        flavorRoot.SetActive(false);
        GameObject.Destroy(flavorRoot);
        // The arrival has run a frame: from here the waits are its clip's own times.
        yield return new WaitForSeconds(MachineClips.SugarSound);
        Sound?.Play_Sound(Sound.InsertSugar);
        // The clip's times count from its start, so each wait is the difference from the one
        // before; the three must stay in ascending order.
        yield return new WaitForSeconds(MachineClips.ShelfSound - MachineClips.SugarSound);
        Sound?.Play_Sound(Sound.ShowShelf);
        yield return new WaitForSeconds(MachineClips.Settled - MachineClips.ShelfSound);
        SetUIBittons("H");
    }

    public void StartTutorial()
    {
        if (PlayerPrefs.GetInt(PreferenceKeys.Tutorial) != 0) StartCoroutine(nameof(DelayTutorial));
        else
        {
            Machine.Play(MachineClips.Hint);
            PlayerPrefs.SetInt(PreferenceKeys.Tutorial, 1);
        }
        // The switch takes taps only from now until its first click.
        ButtonMachineOn.enabled = true;
        if (ButtonMachineOn.GetComponent<CircleCollider2D>() is { } collider) collider.enabled = true;
    }

    IEnumerator DelayTutorial()
    {
        yield return new WaitForSeconds(9f);
        Machine.Play(MachineClips.Hint);
    }

    public void ButtonMachineOnClicked()
    {
        // Must stop first, or a click within the 9 s would let the hint play over the running
        // machine.
        StopCoroutine(nameof(DelayTutorial));
        Sound?.Play_Sound(Sound.MachineOn);
        ButtonMachineOn.enabled = false;
        if (ButtonMachineOn.GetComponent<CircleCollider2D>() is { } collider) collider.enabled = false;
        Machine.Play(MachineClips.Start);
        Sound?.Play_Sound(Sound.CottonMachine);
    }

    public void MachineStarted()
    {
        cottonStick.gameObject.SetActive(true);
        // A value of 1 means the switch hint was shown but the stick's tutorial was not, so it
        // still plays at once.
        if (PlayerPrefs.GetInt(PreferenceKeys.Tutorial) > 1) cottonStick.TutorialCottonStickAnimationFinished();
        else
        {
            cottonStick.StartTutorial();
            PlayerPrefs.SetInt(PreferenceKeys.Tutorial, 2);
        }
    }

    public void AddCottonFinished()
    {
        psAddCottonFinished.gameObject.SetActive(true);
        Machine.Play(MachineClips.Finished);
        StartCoroutine(nameof(ShowBottomMenuDly));
        Sound?.Stop_Sound(Sound.CottonMachine);
    }

    IEnumerator ShowBottomMenuDly()
    {
        yield return new WaitForSeconds(4f);
        decorationsMenu?.ShowBotttomMenu();
        yield return new WaitForSeconds(1f);
        // Put away only after the menu has had a second to come in.
        Machine.gameObject.SetActive(false);
        if (decorationTransform != null) decorationTransform.bMoveDecoratins = true;
        SetUIBittons("HNR");
        GamePhase = 10;
        // Shapes count from 1, the list from 0. Entry 4 belongs to the second decorating stage,
        // where ButtonNextClicked swaps the two.
        shapeEdgeColliders[GameData.SelectedShape - 1].SetActive(true);
        shapeEdgeColliders[4].SetActive(false);
    }
}
