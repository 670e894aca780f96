/*
 * Sets up the run's shared services, then builds the intro canvas and the single clip that plays
 * on it. The clip drives the candy and title by node name and ends with an event that moves on to
 * the next scene, so the animation itself times the scene.
 */
using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The first scene: the candy bounces in, the title pops up with sparkles, and after 1.8 s
/// the splash takes over. The run-long services are made here, once per run.
/// </summary>
public static class IntroBuilder
{
    public const float Length = 1.8f;

    public static void Build(Scene scene)
    {
        SceneKit.MainCamera();
        SoundRig.Build();
        new GameObject("EscapeButtonManager").AddComponent<EscapeButtonManager>();
        FocusRingLayer.Build();
        new GameObject("GlobalVariables").AddComponent<GlobalVariables>();
        new GameObject("Shop").AddComponent<Ads.Shop>();
        AdsRig.Build();

        var canvas = SceneKit.Canvas("Canvas");
        canvas.AddComponent<MenuManager>();
        SceneKit.Backdrop("Background", canvas.transform, "app/intro-bg");
        var candy = SceneKit.Picture("Candy", canvas.transform, "app/intro-candy", 0, 120, 520);
        var title = SceneKit.Picture("Title", canvas.transform, "app/intro-title", 0, -520, 900);
        new ParticleLook("machine/particle-sparkle", Color.FromHex("#FFF3A0"), Color.FromHex("#FFB6D5"), 0.35f, 1.2f, 1.2f, 1.3f, 14, Burst: 12)
            .Make("Sparkles", canvas.transform, 0, 260);

        // Paths are relative to the canvas, which carries the Animator, so they must match the
        // node names above. The candy settles at 0.95 s and the title at 1.2 s, leaving 0.6 s of
        // rest before the event, which is bound by its exact spelling.
        var clip = new AnimationClip("Intro", Length)
            .Add("Candy", AnimProperty.PositionY, new Keyframe(0, 1300), new Keyframe(0.55f, 100), new Keyframe(0.75f, 150), new Keyframe(0.95f, 120))
            .Add("Candy", AnimProperty.Rotation, new Keyframe(0, -12), new Keyframe(0.55f, 4), new Keyframe(0.95f, 0))
            .Add("Title", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(0.6f, 0, false), new Keyframe(0.9f, 1.15f), new Keyframe(1.05f, 0.95f), new Keyframe(1.2f, 1))
            .Add("Title", AnimProperty.Rotation, new Keyframe(0.6f, -8), new Keyframe(1.2f, 0))
            .On(Length, "LoadSpashScreen");
        // Matches the clip's values at time 0, so neither picture shows at its resting place
        // before the animator first runs.
        candy.transform.LocalPosition = new Vector3(0, 1300, 0);
        title.transform.LocalScale = Vector3.Zero;
        canvas.AddComponent<IntroLoading>();
        canvas.AddComponent<Animator>().controller = new AnimatorController().State("Intro", clip.Calmed());
    }
}
