/*
 * Builds the machine as a tree of pictures and gives it one animator whose clips move those
 * pictures by path. Build lays the parts out from back to front, leaves the switch, hand, happy
 * face and cotton inactive, and returns the pieces the caller needs to drive. Controller then
 * makes the clips from the same position constants, so layout and motion agree. Arrival leads to
 * waiting, start to running and finish to done, while hint, start and finish have to be played
 * from outside. Node names double as animation paths and must change together with them.
 */
using CottonCandy.Making;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The cotton-candy machine: bowl, cabinet with a face, the flavour tank and the on switch on
/// its tower, and the animations of its arrival, hint, start, run and finish.
/// All parts share the machine's 1080 x 1100 frame, which sits on the bottom of the screen.
/// </summary>
public static class MachineBuilder
{
    /// <summary>
    /// The middle of the 1100-high frame: -410 - 550 puts its lower edge at -960, the bottom of a
    /// 1920-high screen. The arrival and finish clips set the height as an absolute value and must
    /// end here.
    /// </summary>
    public const float MachineY = -410f;
    /// <summary>
    /// This and the points below are measured from the middle of the machine's frame. Pictures and
    /// keyframes both use them, so moving a point moves the part and its animation together.
    /// </summary>
    public static readonly Vector2 Bowl = new(-80, -150);
    public static readonly Vector2 Tank = new(375, 150);
    public static readonly Vector2 Switch = new(375, -150);
    static readonly Vector2 Face = new(-80, -410);
    const string Front = "Front";

    /// <summary>
    /// What the caller gets to drive the machine after building. Each field is required, so a part
    /// left out of the initializer fails to compile.
    /// </summary>
    public sealed class Parts
    {
        public required Animator Machine;
        public required List<Image> CottonImages;
        public required Image Sugar, Cream, Label, Text;
        public required ParticleSystem Flavor, FlavorMagic;
        public required Button Switch;
        public required Transform PsHolder;
    }

    public static Parts Build(Transform canvas, Gameplay gameplay)
    {
        var stage = SceneKit.Stretch("MachineStage", canvas);
        var holder = SceneKit.Stretch("MachineHolder", stage.transform);
        var machine = SceneKit.Node("Machine", holder.transform, 0, MachineY, 1080, 1100);
        // Hangs on the stage and not on the machine, so the emitter inside does not follow the
        // machine's movements. It is inactive until someone holding Parts.PsHolder switches it on.
        var psHolder = SceneKit.Node("psHolder", stage.transform);
        psHolder.SetActive(false);

        SceneKit.Picture("BowlBack", machine.transform, "machine/machine-bowl-back", 0, 0, 1080);
        var cotton = SceneKit.Node("Cotton", machine.transform, Bowl.X, Bowl.Y + 40, 600, 300);
        var cottonImages = new List<Image>();
        // Eight stacked layers, each 25 narrower and 6 higher than the last: layer 0 is 580 wide
        // at y = 10, layer 7 is 405 wide at y = 52. The first seven use cotton art and the last is
        // the glow. The count and the names Cotton0 to Cotton7 are repeated in Controller.
        for (var i = 0; i < 8; i++)
        {
            var sprite = i < 7 ? GameplayArt.Cotton(i, magic: false).name : "machine/cotton-glow";
            var image = SceneKit.Picture("Cotton" + i, cotton.transform, sprite, 0, 10 + i * 6, 580 - i * 25);
            image.gameObject.SetActive(false);
            cottonImages.Add(image);
        }
        // This is the resting place, (-80, -195). The arrival clip starts the sugar at the tank
        // and must end on these same values.
        var sugar = SceneKit.Picture("Sugar", machine.transform, "machine/machine-sugar", Bowl.X, Bowl.Y - 45, 150);

        // Everything in front of the bowl draws over the stick spinning inside it.
        var front = SceneKit.Stretch(Front, machine.transform);
        Canvas.Layer(front, 1);
        SceneKit.Picture("Body", front.transform, "machine/machine-body", 0, 0, 1080);
        SceneKit.Picture("BowlFront", front.transform, "machine/machine-bowl-front", 0, 0, 1080);
        var tank = SceneKit.Node("FlavorWindow", front.transform, Tank.X, Tank.Y, 230, 230);
        var cream = SceneKit.Picture("FlavorCream", tank.transform, "machine/particle-soft", 0, 30, 250);
        var label = SceneKit.Picture("JarLabel", tank.transform, "machine/particle-soft", 0, 0, 200);
        var flavor = FlavorParticles("PSFlavor", tank.transform, "machine/particle-soft", Color.white);
        var magic = FlavorParticles("PSFlavorMagic", psHolder.transform, "machine/particle-star", Color.FromHex("#FFB6D5"));
        magic.startColor2 = Color.FromHex("#A8DCFF");
        var text = SceneKit.Picture("JarText", front.transform, "machine/particle-soft", Tank.X, Tank.Y - 150, 210);
        // Picture takes a single size, so the label's flat 210 x 52 box is set separately.
        text.rectTransform.sizeDelta = new Vector2(210, 52);

        var switchButton = SceneKit.PushButton("ButtonMachineOn", front.transform, "machine/machine-switch", Switch.X, Switch.Y, 190, gameplay, nameof(Gameplay.ButtonMachineOnClicked));
        switchButton.gameObject.AddComponent<App.IdlePulse>();
        // The button and its collider both start disabled, so the switch must be enabled on
        // purpose before it can be used. The radius of 95 is half the button's size of 190.
        switchButton.enabled = false;
        var collider = switchButton.gameObject.AddComponent<CircleCollider2D>();
        collider.radius = 95;
        collider.enabled = false;

        SceneKit.Picture("Face", front.transform, "machine/machine-face-idle", Face.X, Face.Y, 300);
        // Lies exactly on the idle face. The start clip hides one and shows the other at the same
        // moment, so only one is seen.
        var happy = SceneKit.Picture("FaceHappy", front.transform, "machine/machine-face-happy", Face.X, Face.Y, 300);
        happy.gameObject.SetActive(false);
        var hand = SceneKit.Picture("HintHand", front.transform, "machine/hint-hand", Switch.X + 70, Switch.Y - 70, 200);
        hand.gameObject.SetActive(false);

        // The clips' events name methods of this component, so it sits on the same node as the
        // animator.
        machine.AddComponent<AnimationEvents>();
        var animator = machine.AddComponent<Animator>();
        animator.controller = Controller();
        return new Parts
        {
            Machine = animator, CottonImages = cottonImages, Sugar = sugar, Cream = cream, Label = label, Text = text,
            Flavor = flavor, FlavorMagic = magic, Switch = switchButton, PsHolder = psHolder.transform,
        };
    }

    /// <summary>
    /// Both flavour emitters share this look and differ in sprite and colour. The offset of -60
    /// counts from the parent: the plain one ends up at (375, 90) in the machine's frame, the magic
    /// one 60 below psHolder.
    /// </summary>
    static ParticleSystem FlavorParticles(string name, Transform parent, string sprite, Color color) =>
        new ParticleLook(sprite, color, null, 0.2f, 0.5f, 1.4f, 0.3f, 12, Gravity: 0.8f, Spread: 140).Make(name, parent, 0, -60);

    /// <summary>
    /// An empty path in these clips means the machine node itself; the others start from its
    /// children. Clips take over from one another, so a clip should begin with the values the
    /// previous one left.
    /// </summary>
    static AnimatorController Controller()
    {
        const float arrive = MachineClips.Landed;
        // The machine rises from -1700, overshoots to -380 and settles at -410. Cream, label and
        // text then appear in overlapping turns, from 1.6 s to 3.1 s, and the sugar's position and
        // scale tracks share their times so that it grows as it falls.
        var arrival = new AnimationClip(MachineClips.Arrival, MachineClips.ArrivalLength)
            .Add("", AnimProperty.PositionY, new Keyframe(0, -1700), new Keyframe(arrive, MachineY + 30), new Keyframe(arrive + 0.25f, MachineY))
            .Add(Front + "/" + "FlavorWindow/FlavorCream", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(1.6f, 0, false), new Keyframe(2.3f, 1))
            .Add(Front + "/" + "FlavorWindow/JarLabel", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(2.2f, 0, false), new Keyframe(2.5f, 1.15f), new Keyframe(2.7f, 1))
            .Add(Front + "/" + "JarText", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(2.6f, 0, false), new Keyframe(2.9f, 1.1f), new Keyframe(3.1f, 1))
            // The sugar falls from the tank into the bowl; the stage plays its sound on the way.
            .Add("Sugar", AnimProperty.PositionY, new Keyframe(0, Tank.Y), new Keyframe(MachineClips.SugarLeavesTank, Tank.Y, false), new Keyframe(MachineClips.SugarInBowl, Bowl.Y - 45))
            .Add("Sugar", AnimProperty.PositionX, new Keyframe(0, Tank.X), new Keyframe(MachineClips.SugarLeavesTank, Tank.X, false), new Keyframe(MachineClips.SugarInBowl, Bowl.X))
            .Add("Sugar", AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(MachineClips.SugarLeavesTank, 0.3f, false), new Keyframe(MachineClips.SugarInBowl, 1.1f), new Keyframe(4.1f, 1))
            .Add(Front + "/" + "Face", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(4.1f, 1), new Keyframe(4.3f, 1.1f), new Keyframe(4.5f, 1))
            .On(MachineClips.FlavorIn, nameof(AnimationEvents.InsertFlavorAnimationFinished));
        // Begins and ends at scale 1, so the loop repeats without a jump.
        var waiting = new AnimationClip("Waiting", 2f, loop: true)
            .Add(Front + "/" + "ButtonMachineOn", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(1f, 1.05f), new Keyframe(2f, 1));
        // The hand was built inactive, so the clip switches it on first. It then moves 30 units
        // diagonally towards the switch and back: x goes 470, 440, 470 while y goes -245, -215,
        // -245.
        var hint = new AnimationClip(MachineClips.Hint, 1.4f, loop: true)
            .Add(Front + "/" + "HintHand", AnimProperty.Active, new Keyframe(0, 1, false))
            .Add(Front + "/" + "HintHand", AnimProperty.PositionX, new Keyframe(0, Switch.X + 95), new Keyframe(0.7f, Switch.X + 65), new Keyframe(1.4f, Switch.X + 95))
            .Add(Front + "/" + "HintHand", AnimProperty.PositionY, new Keyframe(0, Switch.Y - 95), new Keyframe(0.7f, Switch.Y - 65), new Keyframe(1.4f, Switch.Y - 95))
            .Add(Front + "/" + "ButtonMachineOn", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.7f, 1.14f), new Keyframe(1.4f, 1));
        // Hides the hand first, because the hint may still be showing when the switch is pressed.
        // The event fires at 1.4 s, the clip's full length, which is also when the controller
        // moves on to Running.
        var start = new AnimationClip(MachineClips.Start, 1.4f)
            .Add(Front + "/" + "HintHand", AnimProperty.Active, new Keyframe(0, 0, false))
            .Add(Front + "/" + "Face", AnimProperty.Active, new Keyframe(0, 0, false))
            .Add(Front + "/" + "FaceHappy", AnimProperty.Active, new Keyframe(0, 1, false))
            .Add(Front + "/" + "ButtonMachineOn", AnimProperty.Scale, new Keyframe(0, 0.8f), new Keyframe(0.25f, 1.1f), new Keyframe(0.45f, 1))
            .Add("", AnimProperty.ScaleY, new Keyframe(0, 1), new Keyframe(0.2f, 0.94f), new Keyframe(0.45f, 1.05f), new Keyframe(0.7f, 1))
            .Add("", AnimProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.2f, 1.05f), new Keyframe(0.45f, 0.97f), new Keyframe(0.7f, 1))
            .Add("Sugar", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(1.4f, 0.7f))
            .On(1.4f, nameof(AnimationEvents.MachineStartingAnimationFinished));
        for (var i = 0; i < 8; i++)
        {
            var path = "Cotton/Cotton" + i;
            // Layers appear one after another, 0.1 s apart, and each grows for 0.4 s. Layer 0 runs
            // from 0.3 to 0.7 s and layer 7 from 1.0 to 1.4 s, exactly the clip's end, so another
            // layer would need a longer clip.
            var t = 0.3f + i * 0.1f;
            // The layer is active from time 0 but stays at scale 0 until its turn, so it is not
            // seen early.
            start.Add(path, AnimProperty.Active, new Keyframe(0, 1, false))
                .Add(path, AnimProperty.Scale, new Keyframe(0, 0), new Keyframe(t, 0, false), new Keyframe(t + 0.4f, 1f));
        }
        var running = new AnimationClip("Running", 2f, loop: true)
            .Add("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(0.5f, 3), new Keyframe(1f, 0), new Keyframe(1.5f, -3), new Keyframe(2f, 0));
        // Only the seven cotton layers swing; the glow, Cotton7, gets its own track after the
        // loop.
        for (var i = 0; i < 7; i++)
        {
            var path = "Cotton/Cotton" + i;
            // Even layers turn one way and odd layers the other, so neighbours move against each
            // other.
            var swing = i % 2 == 0 ? 7f : -7f;
            // The middle value depends on the layer: layer 0 fades from 0.7 to 0.5, layer 5 stays
            // at 0.7 and layer 6 brightens to 0.74.
            running.Add(path, AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(1f, swing), new Keyframe(2f, 0))
                .Add(path, AnimProperty.Alpha, new Keyframe(0, 0.7f), new Keyframe(1f, 0.5f + i * 0.04f), new Keyframe(2f, 0.7f));
        }
        running.Add("Cotton/Cotton7", AnimProperty.Alpha, new Keyframe(0, 0.5f), new Keyframe(1f, 0.9f), new Keyframe(2f, 0.5f));
        // Shrinking the Cotton parent takes all eight layers away together. The sugar starts at
        // 0.7, the scale where the start clip left it, and is gone at 0.8 s, before the cotton.
        var finished = new AnimationClip(MachineClips.Finished, 1.2f)
            .Add("", AnimProperty.PositionY, new Keyframe(0, MachineY), new Keyframe(0.25f, MachineY + 40), new Keyframe(0.5f, MachineY))
            .Add("Cotton", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(1.2f, 0))
            .Add("Sugar", AnimProperty.Scale, new Keyframe(0, 0.7f), new Keyframe(0.8f, 0));
        // Waiting and Running loop and have no follow-up here, so they last until another state is
        // played. Done has no tracks and moves nothing after the finish.
        return new AnimatorController()
            .State(MachineClips.Arrival, arrival, isDefault: true)
            .State("Waiting", waiting.Calmed())
            .State(MachineClips.Hint, hint.Calmed())
            .State(MachineClips.Start, start.Calmed())
            .State("Running", running.Calmed())
            .State(MachineClips.Finished, finished.Calmed())
            .State("Done", new AnimationClip("Done", 1f))
            .AfterClip(MachineClips.Arrival, "Waiting")
            .AfterClip(MachineClips.Start, "Running")
            .AfterClip(MachineClips.Finished, "Done");
    }
}
