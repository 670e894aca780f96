using CottonCandy.App;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Gallery;

/// <summary>
/// The home screen's shelf of finished candies: a snap-scrolling list, newest first, each picture
/// in a frame, and a button that opens the one in focus. The folder is read and the small
/// pictures made on the gallery's worker; the list is filled once they are all there, and stays
/// hidden while there is nothing to show.
/// </summary>
public sealed class GalleryList : Component
{
    /// <summary>The size the small pictures are made at: the frame's window on a large screen.</summary>
    public const int ThumbnailWidth = 216;
    public const int ThumbnailHeight = 384;

    /// <summary>Shown once the list holds pictures: the list with its open button.</summary>
    public GameObject shelf = null!;
    public ScrollRectSnapController list = null!;

    /// <summary>One framed picture, cloned for each; its raw image is at <see cref="PicturePath"/>.</summary>
    public GameObject slotTemplate = null!;
    public GalleryViewer viewer = null!;

    public const string PicturePath = "Picture";

    sealed record Loaded(List<string> Paths, List<Texture> Thumbnails);

    const int SlotsPerFrame = 5;

    volatile Loaded? loaded;
    Loaded? shown;
    int placed;

    /// <summary>The pictures on the list, newest first (tests read them).</summary>
    public IReadOnlyList<string> Paths => shown?.Paths ?? [];

    protected override void Start()
    {
        if (CandyGallery.Folder is not { } folder) return;
        CandyGallery.Queue(() => loaded = Load(folder));
    }

    static Loaded Load(string folder)
    {
        var paths = new List<string>();
        var thumbnails = new List<Texture>();
        if (!Directory.Exists(folder)) return new Loaded(paths, thumbnails);
        foreach (var path in CandyGallery.Trim(folder))
        {
            try
            {
                // The thumbnail frames the candy, not the empty scene round it.
                var bytes = CandyGallery.ReadPicture(path);
                thumbnails.Add(PngPictures.Read(bytes, ThumbnailWidth, ThumbnailHeight, CandyGallery.CandyFrame(bytes)));
                paths.Add(path);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                CandyGallery.Skipped(path, e);
            }
        }
        return new Loaded(paths, thumbnails);
    }

    protected override void Update()
    {
        if (shown is null)
        {
            if (loaded is not { } ready) return;
            shown = ready;
        }
        if (placed == shown.Paths.Count || shelf.activeSelf) return;
        // A few slots a frame: the first copies of a run are slow, and a full shelf at once would stall a frame.
        var content = list.transform;
        for (var n = 0; n < SlotsPerFrame && placed < shown.Paths.Count; n++, placed++)
        {
            var slot = GameObject.Instantiate(slotTemplate, content);
            slot.name = "Slot" + (placed + 1);
            slot.transform.Find(PicturePath)!.gameObject.GetComponent<RawImage>()!.texture = shown.Thumbnails[placed];
            slot.SetActive(true);
        }
        // The list sets itself up when it is first shown, with every slot in place.
        if (placed == shown.Paths.Count) shelf.SetActive(true);
    }

    /// <summary>The open button: the picture in focus, large.</summary>
    public void OpenCurrent()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (shown is not { Paths.Count: > 0 } pictures) return;
        var i = Math.Clamp(list.currentCharacter, 0, pictures.Paths.Count - 1);
        viewer.Open(pictures.Paths[i]);
    }
}
