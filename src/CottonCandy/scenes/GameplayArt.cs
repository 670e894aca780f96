/*
 * Turns a choice's position into its art path or colour. The arrays hold bare name parts; the
 * lookup methods join them to a folder, a prefix and sometimes a suffix, and fetch the sprite by
 * that path. Indices here start at 0, while the choice buttons pass numbers from 1, so the screens
 * subtract one before asking.
 */
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The pictures and colours of the choices, in button order.</summary>
public static class GameplayArt
{
    /// <summary>
    /// The outlines in GameplayBuilder.EdgeColliders follow this same order, so a reorder has to be
    /// made there and in ShapeTints too.
    /// </summary>
    public static readonly string[] Shapes = ["1-cloud", "2-heart", "3-star", "4-bear"];

    /// <summary>Soft tints for the plain shapes on their buttons.</summary>
    public static readonly Color[] ShapeTints =
        [Color.FromHex("#FFB6D5"), Color.FromHex("#D7B8FF"), Color.FromHex("#FFF3A0"), Color.FromHex("#A8DCFF")];

    public static readonly string[] Sticks =
    [
        "01-striped-red", "02-striped-blue", "03-wooden", "04-mint-swirl", "05-gold-glitter", "06-star-topped",
        "07-candy-cane", "08-polka-dot-pink", "09-rainbow-bands", "10-lilac-twist", "11-green-spiral", "12-crystal",
    ];

    public static readonly (string name, string hex)[] Flavors =
    [
        ("01-strawberry", "#FF5C8A"), ("02-blueberry", "#5B7BFF"), ("03-lemon", "#FFE14D"), ("04-magic", "#FFFFFF"),
        ("05-orange", "#FF9A2E"), ("06-grape", "#A05BE0"), ("07-mint", "#4FE0B0"), ("08-watermelon", "#FF6F6F"),
        ("09-bubblegum", "#FF8FD8"), ("10-vanilla", "#FFF0C2"), ("11-green-apple", "#8EE04F"), ("12-cherry", "#D9264A"),
    ];

    /// <summary>
    /// Shape(1, magic: true) fetches "shapes/shape-2-heart-magic"; an index outside 0 to 3 throws.
    /// </summary>
    public static Sprite Shape(int i, bool magic = false) => Sprite.Get("shapes/shape-" + Shapes[i] + (magic ? "-magic" : ""));
    public static Sprite Stick(int i) => Sprite.Get("sticks/stick-" + Sticks[i]);
    /// <summary>The stick's tall tile on the shelf, the stick drawn large on it.</summary>
    public static Sprite StickTile(int i) => Sprite.Get("sticks/shelf-" + Sticks[i]);
    public static Sprite FlavorPart(string part, int i) => Sprite.Get("flavors/" + part + "-" + Flavors[i].name);
    public static Color FlavorColor(int i) => Color.FromHex(Flavors[i].hex);
    /// <summary>
    /// The art is numbered from 1, so Cotton(0, true) fetches "machine/cotton-magic-1".
    /// </summary>
    public static Sprite Cotton(int i, bool magic) => Sprite.Get("machine/cotton-" + (magic ? "magic-" : "white-") + (i + 1));
}
