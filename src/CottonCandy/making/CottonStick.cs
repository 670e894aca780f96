/*
 * Turns a finger's drag into growing cotton. Gameplay.MachineStarted wakes the stick through
 * StartTutorial or TutorialCottonStickAnimationFinished, which both open the shared static
 * bEnableDrag. The drag handlers set flags and reset a timer; Update reads these each frame, moves
 * the stick and calls Grow. Once percent reaches 1, Grow shuts the input and starts the
 * AddCottonFinished coroutine, which parks the stick and messages the camera's object, where
 * Gameplay takes over.
 */
using System.Collections;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Animation;
using CottonCandy.Platform.Physics;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Making;

/// <summary>
/// The stick that is spun in the bowl: it follows the finger inside a box, cotton grows while
/// it keeps moving low enough, the magic flavour's stream changes colour, and the finished
/// stick settles among the decorations and tells the controller.
/// </summary>
public sealed class CottonStick : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// World limits for AddCottonTarget, not for the stick's own pivot; Update converts between the
    /// two.
    /// </summary>
    const float BoxMinX = -1.7f, BoxMaxX = 0.9f, BoxMinY = -3.3f, BoxMaxY = -2.5f;
    /// <summary>
    /// The box's top is -2.5, so a target inside the box passes this test; it holds growth back
    /// only while the target is still coming down from above.
    /// </summary>
    const float GrowBelowY = -1.15f;
    const float StopAfter = 0.5f;
    const float ShowShapeAbove = 0.35f;
    const float HintDelay = 9f;
    static readonly Vector3 ParkingPoint = new(0, -2.2f, 0);

    /// <summary>The stick's picture behind the cotton and in front of it, which the controller dresses by place.</summary>
    public static readonly ChildSlot BackPicture = new(0, "StickBack");
    public static readonly ChildSlot FrontPicture = new(3, "StickFront");

    /// <summary>The stick's animator: at rest, its tutorial, the spin while this bool is set, the finishing wiggle.</summary>
    /// <summary>The stick's touch box, which the stick switches on once it may be dragged.</summary>
    public const string TouchName = "Stick";

    public const string RestState = "Default";
    public const string TutorialState = "tutorial";
    public const string AddCottonBool = "AddCotton";
    public const string FinishedState = "AddCottonFinished";

    public Image CottonShape = null!;
    public Animator animCottonStick = null!;
    public Transform AddCottonTarget = null!;
    public Image AddCottonImage = null!;
    /// <summary>
    /// Static, so the false that Grow leaves behind outlives this stick; the next one must go
    /// through either tutorial method to be draggable.
    /// </summary>
    public static bool bEnableDrag = true;
    public bool bDrag;
    public bool bAddCotton;
    public bool bFinished;
    public bool bTutorial;
    public float x, y;
    public int mouseFollowSpeed = 10;
    /// <summary>
    /// Both the progress and the shape's scale. From 0.3 at 0.075 a second, the remaining 0.7 takes
    /// about 9.3 s of counted movement.
    /// </summary>
    public float percent = 0.3f;
    public float addCottonSpeed = 0.075f;
    public float timeStop;
    public int r, g = 120, b = 240;
    public int dirR = 5, dirG = 5, dirB = 5;

    BoxCollider2D? StickCollider => transform.Find(TouchName)?.gameObject.GetComponent<BoxCollider2D>();

    public void StartTutorial()
    {
        bTutorial = true;
        bEnableDrag = true;
        animCottonStick.enabled = true;
        animCottonStick.Play(TutorialState);
    }

    /// <summary>
    /// Each call schedules StartTutorial again 9 s later, so the hint returns until OnBeginDrag
    /// cancels it. Gameplay calls this directly to skip the opening tutorial.
    /// </summary>
    public void TutorialCottonStickAnimationFinished()
    {
        animCottonStick.enabled = true;
        bTutorial = false;
        bEnableDrag = true;
        if (StickCollider is { } c) c.enabled = true;
        Invoke(nameof(StartTutorial), HintDelay);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (bTutorial)
        {
            // A drag may cut the tutorial short, so the touch box is switched on here too.
            if (StickCollider is { } c) c.enabled = true;
            bTutorial = false;
            animCottonStick.Play(RestState);
        }
        // Comes before the guard, so even a refused drag cancels the hint, which would otherwise
        // play over the spin.
        CancelInvoke(nameof(StartTutorial));
        if (!bEnableDrag || bDrag || bFinished) return;
        bDrag = true;
        animCottonStick.SetBool(AddCottonBool, true);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!bDrag) return;
        // Growth needs a moving pointer, while the idle timer is reset by any drag event.
        if (data.IsPointerMoving()) bAddCotton = true;
        timeStop = 0;
    }

    public void OnEndDrag(PointerEventData data)
    {
        // After Grow has finished the cotton, bDrag is already false and lifting the finger
        // changes nothing. On an ordinary release percent is kept, so the next drag carries on
        // from there.
        if (!bDrag || bFinished) return;
        animCottonStick.SetBool(AddCottonBool, false);
        bDrag = false;
        bAddCotton = false;
    }

    protected override void Update()
    {
        if (!bDrag || !bEnableDrag) return;
        var pointer = Input.mousePosition;
        x = pointer.X;
        y = pointer.Y;
        // The limits apply to the target, so the offset is added before clamping and taken off
        // after. With the target 1 above the pivot and the finger at y -5, q.Y is -4, is held at
        // -3.3, and the pivot heads for -4.3.
        var offset = AddCottonTarget.position - transform.position;
        var q = Camera.main!.ScreenToWorldPoint(new Vector3(x, y, 10)) + offset;
        if (q.X < BoxMinX) q = q with { X = BoxMinX, Z = AddCottonTarget.position.Z };
        else if (q.X > BoxMaxX) q = q with { X = BoxMaxX, Z = AddCottonTarget.position.Z };
        if (q.Y < BoxMinY) q = q with { Y = BoxMinY, Z = AddCottonTarget.position.Z };
        else if (q.Y > BoxMaxY) q = q with { Y = BoxMaxY, Z = AddCottonTarget.position.Z };
        var goal = q - offset;
        // Closes a share of the remaining gap: at 60 frames a second, 10/60 or a sixth per frame.
        transform.position = VectorMath.Lerp(transform.position, goal, Time.deltaTime * mouseFollowSpeed);
        Grow();
        if (GameData.SelectedFlavor == GameData.MagicFlavor) CycleStreamColour();
        timeStop += Time.deltaTime;
    }

    void Grow()
    {
        // Half a second without a drag event stops growth; clearing bAddCotton means only new
        // movement, not a mere touch, restarts it.
        if (timeStop > StopAfter)
        {
            bAddCotton = false;
            animCottonStick.SetBool(AddCottonBool, false);
            return;
        }
        if (!bAddCotton || AddCottonTarget.position.Y >= GrowBelowY)
        {
            animCottonStick.SetBool(AddCottonBool, false);
            return;
        }
        percent += Time.deltaTime * addCottonSpeed;
        animCottonStick.SetBool(AddCottonBool, true);
        if (percent >= 1)
        {
            // The flags close every way back into Grow before the coroutine starts, so it starts
            // once. The scale is not written on this frame and stays just below 1.
            bFinished = true;
            animCottonStick.SetBool(AddCottonBool, false);
            bDrag = false;
            bAddCotton = false;
            bEnableDrag = false;
            if (StickCollider is { } c) c.enabled = false;
            StartCoroutine(nameof(AddCottonFinished));
            return;
        }
        if (!CottonShape.enabled && percent > ShowShapeAbove) CottonShape.enabled = true;
        CottonShape.transform.LocalScale = new Vector3(percent, percent, percent);
        // The shape grows to its full size with the cotton: made at that size, drawn down meanwhile.
        CottonShape.transform.PeakScale = 1;
        AddCottonImage.transform.position = AddCottonTarget.position;
    }

    /// <summary>
    /// Moves each channel by 5 per frame, not per second. The step comes before the test, so a
    /// channel turns at 255 and at 5 and stays within a byte; the different starting values keep
    /// the three out of step.
    /// </summary>
    void CycleStreamColour()
    {
        static void Step(ref int channel, ref int dir)
        {
            channel += dir;
            if (channel > 250) dir = -5;
            else if (channel <= 9) dir = 5;
        }
        Step(ref g, ref dirG);
        Step(ref r, ref dirR);
        Step(ref b, ref dirB);
        AddCottonImage.color = Color.FromBytes(r, g, b);
    }

    IEnumerator AddCottonFinished()
    {
        var timeMove = 0f;
        animCottonStick.Play(FinishedState);
        yield return new WaitForSeconds(0.5f);
        // Moved out of its old parent with its world position kept, so it does not jump; as first
        // sibling it comes before the decorations in the holder's order.
        var holder = transform.parent!.parent!.Find(Decorating.Decoration.CottonHolderName)!;
        transform.SetParent(holder, worldPositionStays: true);
        transform.SetAsFirstSibling();
        yield return new WaitForSeconds(0.2f);
        if (SoundManager.Instance is { } sound) sound.Play_Sound(sound.CottonDone);
        while (timeMove < 1)
        {
            // The factor rises by 3 a second and applies to the current position, so the stick
            // speeds into place within about a third of a second.
            timeMove += 3 * Time.deltaTime;
            yield return null;
            transform.position = VectorMath.Lerp(transform.position, ParkingPoint, timeMove);
        }
        Camera.main!.gameObject.SendMessage(nameof(Gameplay.AddCottonFinished), null, requireReceiver: true);
        // Gameplay opens decorating 5 s after the message, so the animator is off shortly before
        // that.
        yield return new WaitForSeconds(4.6f);
        animCottonStick.enabled = false;
    }
}
