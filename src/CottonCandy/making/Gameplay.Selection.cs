using System.Collections;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Making;

/// <summary>
/// The chosen shape, stick or flavour is lifted above everything, flies to the middle under
/// a darkening veil with the sparkle in tow, and the next screen comes in.
/// </summary>
public sealed partial class Gameplay
{
    const float MovePeriod = 2f;
    static readonly Vector3 StickEndPos = new(-0.11f, 0, 0);

    Transform Lift(Transform item)
    {
        var old = item.parent!;
        item.SetParent(SelectedItemHolder.transform, worldPositionStays: true);
        item.SetAsLastSibling();
        return old;
    }

    /// <summary>One frame of the flight: t grows by half the frame time, the item goes t of the way to the target.</summary>
    float FlyToward(Transform item, Vector3 target, float t)
    {
        t += Time.deltaTime / MovePeriod;
        item.position = VectorMath.Lerp(item.position, target, t);
        ParticlesSelectShape.transform.position = item.position;
        return t;
    }

    void VeilIn(float t)
    {
        if (t < 0.25f) Vignete.alpha = 4 * t;
    }

    void ShowVeil()
    {
        Vignete.gameObject.SetActive(true);
        Vignete.alpha = 0;
    }

    /// <summary>
    /// The shape's and the stick's flights end alike: a pause, then the veil, the holder and the
    /// screen left behind fade together, that screen is put away, and the next one comes in.
    /// </summary>
    IEnumerator EndOfFlight(int screen, Transform item, Transform parentOld, int hideScreen)
    {
        yield return new WaitForSeconds(0.5f);
        yield return FadeHolderAndVeil(1f, Leaving(hideScreen));
        yield return ShowNextScreen(screen, item, parentOld, hideScreen);
    }

    /// <summary>A screen's own fade as it leaves (its arrival animation fades the group below it); it takes no taps from then on.</summary>
    CanvasGroup Leaving(int screen)
    {
        var root = ScreenRoot(screen).gameObject;
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        return group;
    }

    IEnumerator FadeHolderAndVeil(float t, CanvasGroup leaving)
    {
        while (t > 0)
        {
            yield return null;
            t -= 2 * Time.deltaTime;
            SelectedItemHolder.alpha = t * 0.5f;
            Vignete.alpha = t * 0.5f;
            // Gone before the next screen arrives: nothing of it shows under the new one.
            leaving.alpha = Math.Max(0, t);
        }
    }

    /// <summary>The end of the shape and stick flights: the next screen comes in, with a moment's invisible stand-in on it.</summary>
    IEnumerator ShowNextScreen(int screen, Transform item, Transform parentOld, int hideScreen)
    {
        SelectedItemHolder.alpha = 0;
        Vignete.gameObject.SetActive(false);
        ScreenRoot(screen).gameObject.SetActive(true);
        AnimMiniGames[screen].enabled = true;
        yield return null;
        var dummy = new GameObject("dummy", ui: true, parent: AnimMiniGames[screen].transform);
        var stand = dummy.AddComponent<Image>();
        stand.color = new Color(0, 0, 0, 0);
        stand.raycastTarget = false;
        Sound?.Play_Sound(Sound.ShowShelf);
        yield return new WaitForSeconds(1f);
        item.SetParent(parentOld, worldPositionStays: false);
        item.LocalPosition = Vector3.Zero;
        item.LocalScale = Vector3.One;
        item.PeakScale = 0;
        ScreenRoot(hideScreen).gameObject.SetActive(false);
        yield return null;
        GameObject.Destroy(dummy);
    }

    IEnumerator AnimateSelectShape(Transform selectedShape)
    {
        yield return null;
        var timeMove = 0f;
        var parentOld = Lift(selectedShape);
        SelectedItemHolder.alpha = 1;
        Sound?.Play_Sound(Sound.SelectStick);
        ShowVeil();
        var big = new Vector3(3, 3, 3);
        // Made once at the size it flies to, and drawn down on the way.
        selectedShape.PeakScale = big.X;
        while (timeMove < 1)
        {
            yield return null;
            timeMove = FlyToward(selectedShape, Vector3.Zero, timeMove);
            selectedShape.LocalScale = VectorMath.Lerp(selectedShape.LocalScale, big, timeMove);
            if (timeMove is > 0.1f and < 0.15f) Sound?.Play_Sound(Sound.SelectFlavor);
            VeilIn(timeMove);
        }
        yield return EndOfFlight(1, selectedShape, parentOld, hideScreen: 0);
    }

    IEnumerator AnimateSelectStick(Transform selectedStick)
    {
        var timeMove = 0f;
        Sound?.Play_Sound(Sound.SelectStick);
        var parentOld = Lift(selectedStick);
        SelectedItemHolder.alpha = 1;
        yield return new WaitForSeconds(0.8f);
        Sound?.Play_Sound(Sound.SelectFlavor);
        yield return new WaitForSeconds(0.2f);
        ShowVeil();
        while (timeMove < 1)
        {
            yield return null;
            timeMove = FlyToward(selectedStick, StickEndPos, timeMove);
            VeilIn(timeMove);
        }
        yield return EndOfFlight(2, selectedStick, parentOld, hideScreen: 1);
    }

    IEnumerator AnimateSelectFlavor(Transform selectedFlavor)
    {
        tmp_selectedFlavor = selectedFlavor;
        var timeMove = 0f;
        Sound?.Play_Sound(Sound.SelectStick);
        tmp_parentOld = Lift(selectedFlavor);
        SelectedItemHolder.alpha = 1;
        yield return new WaitForSeconds(1f);
        ShowVeil();
        while (timeMove < 1)
        {
            yield return null;
            timeMove = FlyToward(selectedFlavor, Vector3.Zero, timeMove);
            if (timeMove is > 0.6f and < 0.65f) Sound?.Play_Sound(Sound.SelectFlavor);
            VeilIn(timeMove);
        }
        timeMove = 1;
        yield return new WaitForSeconds(2f);
        var jarParticles = selectedFlavor.Find(ChoiceScreens.JarParticles)!.gameObject.GetComponent<ParticleSystem>()!;
        jarParticles.emissionEnabled = false;
        if (jarParticles.transform.childCount > 0) jarParticles.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!.emissionEnabled = false;
        yield return new WaitForSeconds(1f);
        while (timeMove > 0)
        {
            yield return null;
            timeMove -= Time.deltaTime;
            Vignete.alpha = timeMove;
        }
        Vignete.gameObject.SetActive(false);
        DressMachine(selectedFlavor, jarParticles);
        yield return new WaitForSeconds(1f);
        GamePhase = 5;
        StartCoroutine(nameof(ShowMakeCottonGame));
    }

    /// <summary>The machine takes the chosen flavour's cream, label, name and colour; the magic one brings its own pictures.</summary>
    void DressMachine(Transform jar, ParticleSystem jarParticles)
    {
        FlavorCream.sprite = Part(jar, ChoiceScreens.JarCream).sprite;
        JarLabel.sprite = Part(jar, ChoiceScreens.JarLabel).sprite;
        var text = Part(jar, ChoiceScreens.JarText);
        JarText.sprite = text.sprite;
        JarText.rectTransform.sizeDelta = text.rectTransform.sizeDelta;
        var flavorColor = jarParticles.startColor;
        PSFlavor.startColor = flavorColor;
        var shape = cottonStick.CottonShape;
        if (GameData.SelectedFlavor == GameData.MagicFlavor)
        {
            // Each keeps its place relative to its new parent, so the magic sparkles rise from the tank.
            PSFlavor.transform.SetParent(psHolder, worldPositionStays: false);
            PSFlavorMagic.transform.SetParent(FlavorCream.transform.parent, worldPositionStays: false);
            for (var i = 0; i < 7; i++)
            {
                CottonImages[i].sprite = MagicCottonSprites[i];
                CottonImages[i].color = Color.white;
            }
            shape.sprite = ShapeSpritesMagic[GameData.SelectedShape - 1];
            shape.color = Color.white;
        }
        else
        {
            CottonSpriteSugar.color = flavorColor;
            for (var i = 0; i < 7; i++)
            {
                CottonImages[i].sprite = WhiteCottonSprites[i];
                CottonImages[i].color = flavorColor;
            }
            CottonImages[7].color = Color.Lerp(Color.white, flavorColor, 0.5f);
            shape.sprite = ShapeSprites[GameData.SelectedShape - 1];
            shape.color = flavorColor;
        }
    }

    static Image Part(Transform jar, string name) => jar.Find(name)!.gameObject.GetComponent<Image>()!;
}
