using CottonCandy.Platform.Core;

namespace CottonCandy.Tests.Platform;

/// <summary>A builder that states a child's place, its last children or a path is stopped at once when the scene does not match.</summary>
[Collection("Game")]
public class ChildSlotTests
{
    public static TheoryData<string, string?> Cases() => new()
    {
        // What the builder states; the start of the message it fails with, or null when the scene matches.
        { "slot 1 Lock", null },
        { "slot 0 Lock", "Root/Holder: child 0 is Picture, not Lock" },
        { "slot 2 Lock", "Root/Holder: child 2 is missing, not Lock" },
        { "last Picture Lock", null },
        { "last Lock Picture", "Root/Holder: child 0 is Picture, not Lock" },
        { "path Holder/Lock", null },
        { "path Holder/Picture", "Root/Holder/Picture leads to Root/Holder/Picture, not Root/Holder/Lock" },
        { "path Holder/Nothing", "Root/Holder/Nothing leads to nothing, not Root/Holder/Lock" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stated_place_that_the_scene_does_not_have_fails_the_build(string stated, string? failure)
    {
        Exception? thrown = null;
        TestHosts.WithScenes(("S", _ =>
        {
            var root = new GameObject("Root", ui: true);
            var holder = new GameObject("Holder", ui: true, parent: root.transform);
            new GameObject("Picture", ui: true, parent: holder.transform);
            var lockMark = new GameObject("Lock", ui: true, parent: holder.transform);
            var words = stated.Split(' ');
            thrown = Record.Exception(() =>
            {
                switch (words[0])
                {
                    case "slot": holder.transform.Check(new ChildSlot(int.Parse(words[1]), words[2])); break;
                    case "last": holder.transform.CheckLast(words[1..]); break;
                    case "path": root.transform.CheckPath(words[1], lockMark); break;
                }
            });
        })).Start("S");
        if (failure is null) Assert.Null(thrown);
        else Assert.StartsWith(failure, Assert.IsType<InvalidOperationException>(thrown).Message);
    }
}
