/*
 * Runs the whole game headless against scratch folders to check how finished candies are saved,
 * listed on the home screen, opened large and copied out. A typical test saves pictures with
 * Fixture, starts the game with AtHome and waits with Shelf until the list stands; Opened goes on
 * from there to the large view. File work goes through the gallery's own job queue, so tests call
 * CandyGallery.WaitForWork before they look at disk, log or screen, and then let the host run so
 * that results reach the scene. The gallery folder and the pictures folder are static settings
 * shared by the tests, and the common collection keeps them from running in parallel.
 */
using System.Diagnostics;
using CottonCandy.App;
using CottonCandy.Decorating;
using CottonCandy.Gallery;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;
using CottonCandy.Platform.Hosting;
using CottonCandy.Platform.Pictures;
using CottonCandy.Scenes;
using CottonCandy.Tests.App;
using static CottonCandy.Tests.Decorating.DecoratingSteps;

namespace CottonCandy.Tests.Gallery;

/// <summary>The finished candies kept as pictures, shown on the home screen, and copied out for a grown-up.</summary>
[Collection("Game")]
public class GalleryTests
{
    /// <summary>
    /// Base time for the fixtures, nine o'clock. File names carry the time, so minutes added here
    /// decide the order in the list, and a name stamped 100000 lies an hour later, newer than
    /// fixtures made within that hour.
    /// </summary>
    static readonly DateTime First = new(2026, 12, 1, 9, 0, 0);
    /// <summary>
    /// Longest wait for the gallery's jobs. WaitForWork gives false when they have not ended by
    /// then, which the tests turn into a failure instead of hanging.
    /// </summary>
    static readonly TimeSpan Work = TimeSpan.FromSeconds(20);

    /// <summary>A small picture of one colour, kept as the gallery keeps its own, <paramref name="minutes"/> after the first.</summary>
    static string Fixture(string folder, int minutes, byte shade)
    {
        // 9 by 16 is tiny, so dozens of files are made quickly, yet it has the upright proportions
        // that the candy frame is checked for further down.
        const int w = 9, h = 16;
        var rgba = new byte[w * h * 4];
        // The shade goes into red alone, so the first byte of a texture tells which fixture it
        // came from; alpha is 255, fully opaque.
        for (var i = 0; i < w * h; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (shade, 120, 200, 255);
        return CandyGallery.Save(folder, rgba, w, h, First.AddMinutes(minutes));
    }

    /// <summary>
    /// Starts the game on a given gallery folder and returns once the home screen is loaded and its
    /// cover is open. Taps and drags before that point would meet the cover or the wrong scene.
    /// </summary>
    static HeadlessHost AtHome(string folder)
    {
        var host = TestGame.New();
        // Set between making the game and starting its first scene, so that the home screen
        // already reads this folder on its first visit.
        CandyGallery.Folder = folder;
        host.Start(SceneCatalog.FirstScene);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.HomeScene && TestGame.CoverState == "Open", 600), "never reached the home screen");
        return host;
    }

    /// <summary>
    /// Waits for the list of pictures and returns it. It needs at least one readable picture in the
    /// folder: with none the wait runs out and fails, so tests of an empty or unused gallery look
    /// for Gallery/Shelf themselves.
    /// </summary>
    static GalleryList Shelf(HeadlessHost host)
    {
        var list = host.Get("Gallery").GetComponent<GalleryList>()!;
        Assert.True(CandyGallery.WaitForWork(Work));
        // The jobs have ended by now, but the scene still needs to run before the list holds their
        // results and the shelf exists.
        Assert.True(host.RunUntil(() => list.Paths.Count > 0 && host.Find("Gallery/Shelf") != null, 300), "the gallery never showed");
        host.Seconds(0.5);
        return list;
    }

    /// <summary>
    /// Plays a candy through to the eating scene, compares the saved picture with the cotton
    /// capture, then opens a new home screen on the same folder to see it listed.
    /// </summary>
    [Fact]
    public void A_candy_finished_is_kept_as_decorated_and_shown_first_on_the_home_screen()
    {
        using var folder = new TempFolder();
        var gallery = Path.Combine(folder.Path, "gallery");
        using var log = TestHosts.CaptureLog();
        GallerySteps.MakeCandy(gallery, withBag: false);
        Assert.True(CandyGallery.WaitForWork(Work));

        var kept = CandyGallery.Pictures(gallery);
        Assert.Single(kept);
        Assert.Contains(log.Lines, l => l == "Candy kept in the gallery: " + Path.GetFileName(kept[0]));
        // A leftover .tmp file would mean that the save had not been carried through to its final
        // name.
        Assert.Empty(Directory.EnumerateFiles(gallery, "*.tmp"));
        var picture = PngPictures.Read(kept[0], 2000, 2000);
        Assert.Equal((CandyGallery.PictureWidth, CandyGallery.PictureHeight), (picture.Width, picture.Height));
        // The headless screen is the picture's size, so the cotton capture lies in it texel for texel.
        var capture = CaptureCottonStickImg.cottonStickFinished!;
        Assert.Equal((picture.Width, picture.Height), (capture.Width, capture.Height));
        // Where the cotton is whole, the picture shows it as captured.
        int cotton = 0, same = 0;
        // Steps by whole texels of four bytes. The same offset is used in both arrays, so this
        // holds only while the read picture and the capture keep their rows in the same order.
        for (var n = 0; n < capture.Pixels.Length; n += 4)
        {
            // Half-clear edges are blended with the background in the picture, so their colours
            // rightly differ from the capture; only full alpha is compared.
            if (capture.Pixels[n + 3] != 255) continue;
            cotton++;
            // Each colour channel may be off by 2, which leaves room for rounding when the layers
            // are drawn together.
            if (Math.Abs(capture.Pixels[n] - picture.Pixels[n]) <= 2 && Math.Abs(capture.Pixels[n + 1] - picture.Pixels[n + 1]) <= 2 && Math.Abs(capture.Pixels[n + 2] - picture.Pixels[n + 2]) <= 2) same++;
        }
        // Without a lower bound an empty capture would pass, since 95 per cent of nothing is
        // nothing.
        Assert.InRange(cotton, 5000, int.MaxValue);
        // Integer arithmetic: with 5000 whole texels at least 4750 must match. The rest may be
        // changed by things drawn over the cotton, such as the chosen decoration.
        Assert.InRange(same, cotton * 95 / 100, cotton);
        // Every corner is the background, whole and opaque, not the empty frame behind it.
        foreach (var corner in new[] { 0, (picture.Width - 1) * 4, picture.Pixels.Length - 4 })
        {
            // The offsets tried are the first texel, the end of the first row and the last texel;
            // the added 3 reaches the alpha byte.
            Assert.Equal(255, picture.Pixels[corner + 3]);
            Assert.NotEqual((0xFF, 0xF8, 0xEE), (picture.Pixels[corner], picture.Pixels[corner + 1], picture.Pixels[corner + 2]));
        }

        Fixture(gallery, 0, 10);
        var home = AtHome(gallery);
        var list = Shelf(home);
        Assert.Equal([kept[0], CandyGallery.Pictures(gallery)[1]], list.Paths);
        Assert.Equal(2, home.Get("Gallery/Shelf/Window/View/Pictures").transform.childCount);
        // Compares width over height, rounded to two decimals, because the small picture in the
        // list has fewer texels than the saved one but must not be stretched.
        Assert.Equal(picture.Width / (double)picture.Height, (double)home.Get("Pictures/Slot1/Picture").GetComponent<CottonCandy.Platform.UI.RawImage>()!.texture!.Width / home.Get("Pictures/Slot1/Picture").GetComponent<CottonCandy.Platform.UI.RawImage>()!.texture!.Height, 2);
    }

    /// <summary>
    /// Fills the folder past its limit and adds a broken picture, a half-written file and a foreign
    /// file, then checks what one visit to the home screen leaves on disk, in the log and in the
    /// list.
    /// </summary>
    [Fact]
    public void At_most_fifty_are_kept_oldest_out_and_a_broken_one_is_skipped_with_one_line()
    {
        using var folder = new TempFolder();
        // Shades run from 0 to 51 * 4 = 204, so they fit a byte and differ for each picture.
        var made = Enumerable.Range(0, 52).Select(i => Fixture(folder.Path, i, (byte)(i * 4))).ToList();
        // The newest is broken: cut short, as a crash would leave it if it were not written whole.
        var broken = Path.Combine(folder.Path, "candy-20261201-100000-000.png");
        // 40 bytes hold the 8-byte PNG signature, the 25-byte header chunk and 7 bytes more. The
        // size can still be read, so the damage shows only when the pixels are needed.
        File.WriteAllBytes(broken, File.ReadAllBytes(made[^1])[..40]);
        File.WriteAllText(Path.Combine(folder.Path, "candy-20261201-090000-000.png.tmp"), "half");
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "not ours");
        // Captured before the game starts, so that lines written during the first reading of the
        // folder are counted too.
        using var log = TestHosts.CaptureLog();

        var host = AtHome(folder.Path);
        var list = Shelf(host);

        var left = CandyGallery.Pictures(folder.Path);
        Assert.Equal(CandyGallery.MaxPictures, left.Count);
        // The broken file takes up a place like any other: of 53 candidates it and the 49 newest
        // fixtures stay, and the three oldest go.
        Assert.Equal([broken, .. Enumerable.Reverse(made).Take(49)], left);
        Assert.False(File.Exists(made[0]) || File.Exists(made[1]), "the oldest were kept");
        Assert.False(File.Exists(Path.Combine(folder.Path, "candy-20261201-090000-000.png.tmp")), "the half-written file stayed");
        Assert.True(File.Exists(Path.Combine(folder.Path, "notes.txt")), "a file that is not ours went");
        // One line may name the broken file, however many steps of the home screen come across it.
        Assert.Single(log.Lines, l => l.Contains("candy-20261201-100000-000.png"));
        Assert.Contains(log.Lines, l => l.StartsWith("Gallery picture skipped, it cannot be read: candy-20261201-100000-000.png", StringComparison.Ordinal));

        // Newest first, the broken one left out.
        Assert.Equal(Enumerable.Reverse(made).Take(49), list.Paths);
        Assert.Equal(49, host.Get("Gallery/Shelf/Window/View/Pictures").transform.childCount);
        var first = host.Get("Pictures/Slot1/Picture").GetComponent<CottonCandy.Platform.UI.RawImage>()!.texture!;
        // The first slot must hold the newest readable fixture, number 51, whose red is 204. A
        // slot left for the broken file would shift this.
        Assert.Equal(51 * 4, first.Pixels[0]);
    }

    /// <summary>
    /// Makes a pipe with the system's mkfifo tool. Opening a pipe for reading blocks until someone
    /// opens it for writing, which is how it could stall the gallery's worker.
    /// </summary>
    static void MakeNamedPipe(string path)
    {
        // ArgumentList hands the path over as one argument, so spaces in it need no quoting.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Stamped an hour after the first fixture, so the bad entry sorts ahead of the good ones and
    /// is met first.
    /// </summary>
    const string BadName = "candy-20261201-100000-000.png";

    /// <summary>What sits under the newest picture's name, and whether the game says it skipped it (a link is not even listed).</summary>
    static readonly Dictionary<string, (Action<string> Make, bool Said)> BadEntries = new()
    {
        ["a named pipe"] = (MakeNamedPipe, true),
        ["a link to a picture elsewhere"] = (path => File.CreateSymbolicLink(path, Fixture(Path.Combine(Path.GetDirectoryName(path)!, "elsewhere"), 0, 90)), false),
        ["a link to /dev/zero"] = (path => File.CreateSymbolicLink(path, "/dev/zero"), false),
        ["a 50 MB file"] = (path =>
        {
            // Setting the length gives a file of full size without writing 50 MB; CreateNew fails
            // if something already has that name.
            using var file = new FileStream(path, FileMode.CreateNew);
            file.SetLength(50L * 1024 * 1024);
        }, true),
        ["a picture wider than ours"] = (path => File.Move(CandyGallery.Save(Path.Combine(Path.GetDirectoryName(path)!, "elsewhere"), new byte[(CandyGallery.PictureWidth + 1) * 4 * 4], CandyGallery.PictureWidth + 1, 4, First), path), true),
    };

    /// <summary>
    /// The theory gets just the names and looks up the action by name, so a new entry in the
    /// dictionary becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> BadEntryKinds => [.. BadEntries.Keys];

    /// <summary>
    /// Puts one bad entry above two good pictures, visits the home screen twice, then queues
    /// another save to see that the worker is still alive.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntryKinds))]
    public void A_bad_entry_named_like_a_picture_is_skipped_said_once_and_the_next_candy_is_still_kept(string kind)
    {
        // The cases rely on mkfifo, /dev/zero and links made without special rights.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var gallery = folder.File("gallery");
        var made = new List<string> { Fixture(gallery, 0, 10), Fixture(gallery, 1, 20) };
        var bad = Path.Combine(gallery, BadName);
        var (make, said) = BadEntries[kind];
        make(bad);
        // Captured after the entry is made, so the log holds what the game says and nothing from
        // the setup.
        using var log = TestHosts.CaptureLog();
        try
        {
            var host = AtHome(gallery);
            Assert.Equal(Enumerable.Reverse(made), Shelf(host).Paths);
            // The home screen reads the folder on every visit; once said is enough.
            Engine.Current.Scenes.LoadScene(SceneNames.HomeScene);
            host.Seconds(1);
            Assert.Equal(Enumerable.Reverse(made), Shelf(host).Paths);
            // A skipped file is named once over both visits; a link is not named at all.
            Assert.Equal(said ? 1 : 0, log.Lines.Count(l => l.Contains(BadName)));
            // The worker goes on with the next job: a new candy is kept.
            CandyGallery.Queue(() => CandyGallery.Save(gallery, new byte[9 * 16 * 4], 9, 16, First.AddHours(2)));
            // Jobs left waiting behind a stuck one would never finish, so this fails if the bad
            // entry still holds the worker.
            Assert.True(CandyGallery.WaitForWork(Work), "the gallery's jobs stalled");
            // Two fixtures and the new candy make 3. The bad entry is left out of the count
            // because a file that cannot be read may still be listed by name.
            Assert.Equal(3, CandyGallery.Pictures(gallery).Count(p => p != bad));
        }
        finally
        {
            // Frees a worker that did wait on the pipe, so that the tests after this one go on.
            if (kind == "a named pipe") using (new FileStream(bad, FileMode.Open, FileAccess.ReadWrite)) { }
        }
    }

    /// <summary>
    /// Points the gallery at someone else's folder through a link, then tries both ways of touching
    /// it: reading on the home screen and saving.
    /// </summary>
    [Fact]
    public void A_gallery_folder_that_is_a_link_is_not_used_and_nothing_is_deleted_through_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var elsewhere = folder.File("elsewhere");
        // Two more than the limit, so that clearing out the oldest would have something to delete
        // if the link were followed.
        var theirs = Enumerable.Range(0, CandyGallery.MaxPictures + 2).Select(i => Fixture(elsewhere, i, 10)).ToList();
        File.WriteAllText(Path.Combine(elsewhere, "candy-20261201-090000-000.png.tmp"), "theirs");
        var gallery = folder.File("gallery");
        Directory.CreateSymbolicLink(gallery, elsewhere);
        using var log = TestHosts.CaptureLog();

        var host = AtHome(gallery);
        Assert.True(CandyGallery.WaitForWork(Work));
        host.Seconds(0.5);
        Assert.Null(host.Find("Gallery/Shelf"));
        Engine.Current.Scenes.LoadScene(SceneNames.HomeScene);
        host.Seconds(1);
        // A save through the link must not arrive either; the file count below would rise by one.
        CandyGallery.Queue(() => CandyGallery.Save(gallery, new byte[9 * 16 * 4], 9, 16, First.AddHours(2)));
        Assert.True(CandyGallery.WaitForWork(Work));

        // The 52 pictures and the .tmp file must all be there still, with nothing added: 53 files.
        Assert.Equal(theirs.Count + 1, Directory.GetFiles(elsewhere).Length);
        // Two visits and one save come upon the link, yet it is reported once.
        Assert.Single(log.Lines, l => l == "Gallery folder not used, it is a link: " + gallery);
    }

    /// <summary>
    /// Shelf cannot be used here, as it waits for a list that must not come. The play button proves
    /// that the home screen itself is there.
    /// </summary>
    [Fact]
    public void With_no_pictures_the_home_screen_shows_no_list()
    {
        using var folder = new TempFolder();
        var host = AtHome(Path.Combine(folder.Path, "gallery"));
        Assert.True(CandyGallery.WaitForWork(Work));
        host.Seconds(0.5);
        Assert.Null(host.Find("Gallery/Shelf"));
        Assert.NotNull(host.Find("ButtonPlay"));
    }

    /// <summary>The home screen with two pictures, the second in focus after a swipe, opened large.</summary>
    static (HeadlessHost host, GalleryViewer viewer, List<string> made) Opened()
    {
        // The folder has to outlive this method, so it is not a TempFolder; each test that calls
        // Opened deletes it at its end through the path of made[0].
        var folder = Path.Combine(Path.GetTempPath(), "cc-test-" + Guid.NewGuid().ToString("N"));
        var made = new List<string> { Fixture(folder, 0, 10), Fixture(folder, 1, 20) };
        var host = AtHome(folder);
        var list = Shelf(host);
        var centre = host.ScreenPointOf(host.Get("Gallery/Shelf/Window"));
        // Dragging 90 to the left moves the list on by one picture. The index checked next counts
        // from 0, so 1 is the second slot.
        host.Drag(centre, centre - new Vector2(90, 0), 0.3);
        Assert.True(host.RunUntil(() => list.list.currentCharacter == 1, 200), "the swipe did not bring the next picture");
        host.Seconds(1);
        host.Tap("ButtonOpenPicture");
        host.Seconds(1);
        Assert.NotNull(host.Find("GalleryViewer"));
        var viewer = host.Get("GalleryViewer").GetComponent<GalleryViewer>()!;
        // Newest comes first, so the second slot holds the older fixture, made[0].
        Assert.Equal(made[0], viewer.Path);
        // The small picture shows at once; the whole one, read on the worker, takes its place.
        Assert.True(CandyGallery.WaitForWork(Work));
        host.Frames(2);
        // While both show the same texture, the viewer still has the list's small picture and not
        // the one read from the file.
        Assert.NotSame(host.Get("Pictures/Slot2/Picture").GetComponent<CottonCandy.Platform.UI.RawImage>()!.texture, viewer.picture.texture);
        Assert.Equal((9, 16), (viewer.picture.texture!.Width, viewer.picture.texture.Height));
        return (host, viewer, made);
    }

    /// <summary>
    /// Asks for a copy and answers the grown-ups' check in three ways. Just the right answer may
    /// leave a file in the pictures folder, and in each case the picture stays open until the back
    /// key closes it.
    /// </summary>
    [Theory]
    [InlineData("right")]
    [InlineData("wrong")]
    [InlineData("cancel")]
    public void A_copy_for_the_pictures_folder_waits_for_a_grown_ups_right_answer(string answer)
    {
        using var pictures = new TempFolder();
        var (host, viewer, made) = Opened();
        PicturesFolder.Override = pictures.Path;
        host.Tap("ButtonSaveToPictures");
        host.Seconds(1);
        var gate = ParentalGate.Instance!;
        Assert.NotNull(host.Find(ParentalGate.PanelName));
        var digits = gate.Answer.ToList();
        // Keeps the first digit and swaps the second for one that is not in the answer: for 3 and
        // 7 it taps 3 and 1. The attempt thus fails at its last tap.
        if (answer == "wrong") digits = [digits[0], Enumerable.Range(1, 9).First(d => !digits.Contains(d))];
        if (answer == "cancel") host.Tap("ButtonCancel");
        else
            foreach (var d in digits)
            {
                // Tiles are named from 1 in the order the gate shows its digits, so the digit at
                // index 0 is on Tile1.
                host.Tap("Tile" + (gate.Digits.ToList().IndexOf(d) + 1));
                host.Frames(2);
            }
        host.Seconds(1.5);
        Assert.True(CandyGallery.WaitForWork(Work));
        var copies = Directory.GetFiles(pictures.Path);
        if (answer == "right")
        {
            var copy = Assert.Single(copies);
            Assert.Matches(@"^cotton-candy-\d{8}-\d{6}-\d{3}\.png$", Path.GetFileName(copy));
            // The copy must equal the saved file byte for byte; drawing and encoding it anew could
            // change it.
            Assert.Equal(File.ReadAllBytes(made[0]), File.ReadAllBytes(copy));
        }
        else Assert.Empty(copies);
        if (answer == "wrong")
        {
            // A wrong answer draws a new task; the check stays until a grown-up gives up on it.
            Assert.NotNull(host.Find(ParentalGate.PanelName));
            host.PressBack();
            // The back key rests a while after each press.
            host.Seconds(2.1);
            Assert.Null(host.Find(ParentalGate.PanelName));
        }
        // The picture stays open over the home screen, and the back key closes it.
        Assert.NotNull(host.Find("GalleryViewer"));
        host.PressBack();
        host.Seconds(1);
        Assert.Null(host.Find("GalleryViewer"));
        // The back key must close the viewer alone and not leave the game from the home screen
        // beneath.
        Assert.False(host.Ended);
        Directory.Delete(Path.GetDirectoryName(made[0])!, true);
    }

    /// <summary>
    /// Creates an empty pictures folder and returns its full path, so that anything found in it
    /// later came from the copy.
    /// </summary>
    static string PicturesIn(string scratch) => Directory.CreateDirectory(Path.Combine(scratch, "Pictures")).FullName;

    /// <summary>
    /// The old file has to go first, because a link or pipe cannot be made under a name already
    /// taken.
    /// </summary>
    static void Swap(string picture, Action<string> make)
    {
        File.Delete(picture);
        make(picture);
    }

    /// <summary>
    /// What goes wrong once the picture is open: the picture itself is swapped for something else,
    /// or the pictures folder cannot take a copy. Each spoils the scratch folder and gives the pictures folder.
    /// </summary>
    static readonly Dictionary<string, Func<string, string, string>> SpoiledCopies = new()
    {
        ["the picture swapped for a link to a private file"] = (picture, scratch) =>
        {
            File.WriteAllText(Path.Combine(scratch, "secret.txt"), "private");
            Swap(picture, p => File.CreateSymbolicLink(p, Path.Combine(scratch, "secret.txt")));
            return PicturesIn(scratch);
        },
        ["the picture swapped for a link to a picture elsewhere"] = (picture, scratch) =>
        {
            // The target is a perfectly good picture, so reading it as one would succeed; this
            // case depends on the link itself being refused.
            var elsewhere = Fixture(Path.Combine(scratch, "elsewhere"), 0, 200);
            Swap(picture, p => File.CreateSymbolicLink(p, elsewhere));
            return PicturesIn(scratch);
        },
        ["the picture swapped for a named pipe"] = (picture, scratch) =>
        {
            Swap(picture, MakeNamedPipe);
            return PicturesIn(scratch);
        },
        ["the picture swapped for text"] = (picture, scratch) =>
        {
            Swap(picture, p => File.WriteAllText(p, "private"));
            return PicturesIn(scratch);
        },
        ["the picture cut short"] = (picture, scratch) =>
        {
            // The last 20 bytes are the 12-byte end chunk and 8 bytes of the chunk before it. The
            // start of the file looks whole, so a check of the header alone would miss it.
            File.WriteAllBytes(picture, File.ReadAllBytes(picture)[..^20]);
            return PicturesIn(scratch);
        },
        ["the picture gone"] = (picture, scratch) =>
        {
            File.Delete(picture);
            return PicturesIn(scratch);
        },
        ["a file where the pictures folder should be"] = (_, scratch) =>
        {
            File.WriteAllText(Path.Combine(scratch, "Pictures"), "in the way");
            return Path.Combine(scratch, "Pictures");
        },
        ["the pictures folder inside a file"] = (_, scratch) =>
        {
            // With a plain file as its parent, the folder can be neither found nor created.
            File.WriteAllText(Path.Combine(scratch, "file"), "in the way");
            return Path.Combine(scratch, "file", "Pictures");
        },
        // Takes no new file, not even from root.
        ["a pictures folder that takes no files"] = (_, _) => "/proc",
    };

    public static TheoryData<string> SpoiledCopyKinds => [.. SpoiledCopies.Keys];

    /// <summary>
    /// Spoils either the source or the target after the picture is open, gives the right answer,
    /// and checks that the failure leaves no file, one log line and a message on screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpoiledCopyKinds))]
    public void A_copy_that_cannot_be_made_copies_nothing_and_tells_the_grown_up_on_screen(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var scratch = new TempFolder();
        var (host, viewer, made) = Opened();
        // Runs after Opened, so the viewer has already read the picture and the damage is first
        // met while copying.
        var pictures = SpoiledCopies[kind](made[0], scratch.Path);
        PicturesFolder.Override = pictures;
        using var log = TestHosts.CaptureLog();
        try
        {
            host.Tap("ButtonSaveToPictures");
            host.Seconds(1);
            GateSteps.AnswerRight(host, settle: false);
            Assert.True(CandyGallery.WaitForWork(Work), "the copy never ended");
            host.Seconds(1);

            // Some cases leave no folder to look into, and /proc is outside the scratch folder and
            // never empty, so both are passed over.
            if (Directory.Exists(pictures) && pictures.StartsWith(scratch.Path, StringComparison.Ordinal)) Assert.Empty(Directory.GetFileSystemEntries(pictures));
            Assert.Single(log.Lines, l => l.StartsWith("Candy picture not copied to the pictures folder: " + Path.GetFileName(made[0]), StringComparison.Ordinal));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("Candy picture copied", StringComparison.Ordinal));
            Assert.Equal(GalleryViewer.NotCopiedTitle, host.Get(MenuManager.MessageTitlePath).GetComponent<CottonCandy.Platform.UI.Text>()!.text);
            Assert.Equal(GalleryViewer.NotCopiedText, host.Get(MenuManager.MessageTextPath).GetComponent<CottonCandy.Platform.UI.Text>()!.text);
            // The message stands over the picture: its OK takes the tap, and the picture stays open under it.
            host.Tap("ButtonOK");
            host.Seconds(1);
            Assert.Null(host.Find(MenuManager.MessagePath));
            Assert.NotNull(host.Find("GalleryViewer"));
            host.PressBack();
            host.Seconds(1);
            Assert.Null(host.Find("GalleryViewer"));
            Assert.False(host.Ended);
        }
        finally
        {
            // Frees a worker that did wait on the pipe, so that the tests after this one go on.
            if (kind.Contains("pipe")) using (new FileStream(made[0], FileMode.Open, FileAccess.ReadWrite)) { }
            Directory.Delete(Path.GetDirectoryName(made[0])!, true);
        }
    }

    /// <summary>
    /// Calls the export directly, without a game or the grown-ups' check, with two paths that end
    /// at the same file beside the gallery folder.
    /// </summary>
    [Fact]
    public void Only_a_picture_of_the_gallery_is_copied_out()
    {
        using var folder = new TempFolder();
        using var pictures = new TempFolder();
        using var log = TestHosts.CaptureLog();
        // No game is made here, so settings left by an earlier test are cleared by hand before the
        // two folders are set, and again at the end.
        RunStatics.Reset();
        CandyGallery.Folder = Path.Combine(folder.Path, "gallery");
        PicturesFolder.Override = pictures.Path;
        var outside = Fixture(folder.Path, 0, 10);
        CandyGallery.ExportLater(outside, First);
        // This path begins with the gallery folder but steps out of it through the two dots, so
        // comparing the start of the text would not be enough.
        CandyGallery.ExportLater(Path.Combine(CandyGallery.Folder, "..", Path.GetFileName(outside)), First);
        Assert.True(CandyGallery.WaitForWork(Work));
        Assert.Empty(Directory.GetFiles(pictures.Path));
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Not a picture of the gallery", StringComparison.Ordinal)));
        RunStatics.Reset();
    }

    /// <summary>
    /// Reads back the frame stored in a saved picture and checks it against the cotton capture,
    /// which is where the candy really stood.
    /// </summary>
    [Fact]
    public void A_kept_picture_says_where_its_candy_stands_and_the_thumbnail_frames_that()
    {
        using var folder = new TempFolder();
        var gallery = Path.Combine(folder.Path, "gallery");
        GallerySteps.MakeCandy(gallery, withBag: true);
        Assert.True(CandyGallery.WaitForWork(Work));
        var bytes = File.ReadAllBytes(CandyGallery.Pictures(gallery)[0]);
        var frame = CandyGallery.CandyFrame(bytes);
        Assert.NotNull(frame);
        var (x, y, w, h) = frame.Value;
        // The picture's own proportions, well inside it: the candy, not the empty scene.
        Assert.InRange(w / (double)h, 9 / 16.0 - 0.01, 9 / 16.0 + 0.01);
        // The frame may cover at most six tenths of the picture's area; one as large as the
        // picture would not single out the candy.
        Assert.InRange(w * h, 1, CandyGallery.PictureWidth * CandyGallery.PictureHeight * 6 / 10);
        Assert.True(x >= 0 && y >= 0 && x + w <= CandyGallery.PictureWidth && y + h <= CandyGallery.PictureHeight, frame.ToString());
        // Every texel of the captured cotton lies inside the frame.
        var capture = CaptureCottonStickImg.cottonStickFinished!;
        for (var n = 0; n < capture.Width * capture.Height; n++)
        {
            // Faint edge texels under half alpha do not count as cotton and may fall outside.
            if (capture.Pixels[n * 4 + 3] < 128) continue;
            // The capture's rows run from the bottom up and the frame counts from the top. In a
            // capture 4 wide and 3 high, n = 9 is column 1 of row 2, which becomes y = 3 - 1 - 2 =
            // 0, the top row.
            var (cx, cy) = (n % capture.Width, capture.Height - 1 - n / capture.Width);
            Assert.True(cx >= x && cx < x + w && cy >= y && cy < y + h, $"cotton at {cx},{cy} outside {frame}");
        }
        var thumbnail = PngPictures.Read(bytes, GalleryList.ThumbnailWidth, GalleryList.ThumbnailHeight, frame);
        Assert.Equal((GalleryList.ThumbnailWidth, GalleryList.ThumbnailHeight), (thumbnail.Width, thumbnail.Height));

        // A picture that says nothing of its candy (one kept before) is shown whole.
        Assert.Null(CandyGallery.CandyFrame(File.ReadAllBytes(Fixture(gallery, 1, 40))));
    }

    /// <summary>
    /// Checks the layout by boxes on the canvas: some of the second picture must show, so that a
    /// child sees there is more, without the list reaching the buttons.
    /// </summary>
    [Fact]
    public void The_next_picture_peeks_beside_the_one_in_focus_and_clear_of_the_buttons()
    {
        using var folder = new TempFolder();
        var gallery = Path.Combine(folder.Path, "gallery");
        for (var m = 0; m < 3; m++) Fixture(gallery, m, (byte)(60 * m));
        var host = AtHome(gallery);
        Shelf(host);
        var window = CanvasBoxes.Box(host.Get("Gallery/Shelf/Window"));
        var first = CanvasBoxes.Box(host.Get("Gallery/Shelf/Window/View/Pictures/Slot1"));
        var next = CanvasBoxes.Box(host.Get("Gallery/Shelf/Window/View/Pictures/Slot2"));
        // The next frame starts inside the list's window, a strip of it showing, and clear of the one in focus.
        Assert.InRange(window.xMax - next.x, 20, next.width / 2);
        Assert.True(CanvasBoxes.Gap(first, next) > 0, $"{first} touches {next}");
        // The list's window, where a swipe starts, stays clear of the sound and exit buttons.
        foreach (var button in new[] { "ButtonSound", "ButtonExit" })
            Assert.True(CanvasBoxes.Gap(window, CanvasBoxes.Box(host.Get(button))) >= 0, button + " lies under the list");
        host.Frames();
    }

    /// <summary>
    /// Writes a picture with a damaged note and accepts either outcome: no frame at all, or one
    /// that fits the picture. The numbers include negative, zero, missing and far too large ones.
    /// </summary>
    [Theory]
    [InlineData("not numbers")]
    [InlineData("-5 10 20 20")]
    [InlineData("0 0 0 0")]
    [InlineData("600 0 10 10")]
    [InlineData("1 2 3")]
    [InlineData("0 0 2147483647 2147483647")]
    [InlineData("530 950 2147483647 5")]
    public void A_damaged_candy_note_shows_the_picture_whole_or_framed_within_it(string note)
    {
        using var folder = new TempFolder();
        var path = folder.File("candy.png");
        // Notes are judged against this size: x = 600 starts beyond the 54 columns, and 530 +
        // 2147483647 is past the largest int, so a plain sum would wrap to a negative number and
        // seem to fit.
        const int w = 54, h = 96;
        var rgba = new byte[w * h * 4];
        Array.Fill(rgba, (byte)200);
        CottonCandy.Platform.Desktop.PngFile.Save(path, rgba, w, h, note: (CandyGallery.CandyNote, note));
        var bytes = File.ReadAllBytes(path);
        if (CandyGallery.CandyFrame(bytes) is { } frame)
        {
            Assert.True(frame.X >= 0 && frame.Y >= 0 && frame.Width > 0 && frame.Height > 0 && frame.X + frame.Width <= w && frame.Y + frame.Height <= h, frame.ToString());
            // The result is not compared; the point is that reading with an accepted frame does
            // not throw.
            PngPictures.Read(bytes, GalleryList.ThumbnailWidth, GalleryList.ThumbnailHeight, frame);
        }
    }
}
