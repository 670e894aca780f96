using CottonCandy.Platform.Core;

namespace CottonCandy.Making;

/// <summary>
/// What <see cref="Gameplay"/> relies on in the three choice screens: the children it reaches by
/// place, and its animators' trigger and state names. The screens' builder names and checks each
/// child as it builds; the controller and the tests read them here.
/// </summary>
public static class ChoiceScreens
{
    /// <summary>Item k (from 1) of a screen is its child <c>FirstItem + k − 1</c>: the shelves (the shapes' sparkle) come first.</summary>
    public const int FirstItem = 1;

    /// <summary>A stick button's first child, which carries its animator, and in it the picture and the lock.</summary>
    public static readonly ChildSlot StickHolder = new(0, "AnimHolder");
    public static readonly ChildSlot StickPicture = new(4, "StickPicture");
    public static readonly ChildSlot StickLock = new(5, "Lock");

    /// <summary>A flavour button's first child, the jar with its animator, and in it the lock.</summary>
    public static readonly ChildSlot Jar = new(0, "Jar");
    public static readonly ChildSlot JarLock = new(8, "Lock");

    /// <summary>Below a shape button, the icon the chosen shape's sparkle starts from.</summary>
    public const string ShapeIconPath = "ShapeHolder1/ShapeIcon";

    /// <summary>In a jar, the parts the machine is dressed in and the particles the jar pours.</summary>
    public const string JarCream = "FlavorCream", JarLabel = "Label", JarText = "Text", JarParticles = "Particle System";

    public const string ShapesArrival = "ChooseShapeScreenArrival";
    public const string StickChosenTrigger = "tStickSelected";
    public const string FlavorChosenTrigger = "tFlavorSelected";
    /// <summary>On the flavour screen's root: the shelves go as the machine comes.</summary>
    public const string HideTrigger = "tHideGame";
}
