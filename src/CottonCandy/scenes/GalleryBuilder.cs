using CottonCandy.App;
using CottonCandy.Gallery;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>
/// The home screen's gallery: the finished candies in frames, one at a time in a swipeable list
/// between the sound and exit buttons, the next ones peeking at its sides so a child sees there
/// are more, with a button that opens the one in focus large.
/// </summary>
public static class GalleryBuilder
{
    const float CellWidth = 230;
    // The frame's art is 288 x 470, its window 228 x 405 (9:16) in the middle.
    const float FrameAspect = 470f / 288;
    const float CellHeight = CellWidth * FrameAspect;
    const float Window = 228f / 288;
    const float Spacing = 6;
    // As wide as the room between the sound and exit buttons: the neighbours show at its edges.
    const float ListWidth = 360;
    const float NeighbourScale = 0.85f;
    const float ViewerWidth = 640;

    public static void Build(Transform canvas, Transform popUps, MenuManager menu)
    {
        var root = SceneKit.Node("Gallery", canvas, 0, -520, CellWidth, CellHeight);
        var gallery = root.AddComponent<GalleryList>();
        gallery.shelf = SceneKit.Node("Shelf", root.transform, 0, 0, CellWidth, CellHeight);
        var cell = new Vector2(CellWidth, CellHeight);
        gallery.list = SnapListKit.Horizontal(gallery.shelf.transform, "Pictures", "Window", "View", 0, 0, new Vector2(ListWidth, CellHeight), cell, Spacing, 1f, NeighbourScale);
        var open = SceneKit.PushButton("ButtonOpenPicture", gallery.shelf.transform, "gallery/button-open", CellWidth * 0.45f, -CellHeight * 0.43f, 130, gallery, nameof(GalleryList.OpenCurrent));
        SceneKit.Breathe(open.gameObject, 0.06f, 1.8f);
        gallery.shelf.SetActive(false);

        gallery.slotTemplate = Framed("SlotTemplate", root.transform, 0, CellWidth);
        gallery.slotTemplate.SetActive(false);
        gallery.viewer = Viewer(popUps, menu);
    }

    /// <summary>A frame with a raw image in its window, <paramref name="width"/> wide.</summary>
    static GameObject Framed(string name, Transform parent, float y, float width)
    {
        var node = SceneKit.Node(name, parent, 0, y, width, width * FrameAspect);
        var picture = SceneKit.Node(GalleryList.PicturePath, node.transform, 0, 0, width * Window, width * Window * 16 / 9).AddComponent<RawImage>();
        picture.raycastTarget = false;
        SceneKit.Picture("Frame", node.transform, "gallery/frame", 0, 0, width);
        return node;
    }

    static GalleryViewer Viewer(Transform popUps, MenuManager menu)
    {
        var panel = PopUpKit.Panel("GalleryViewer", popUps, out var holder);
        var viewer = panel.AddComponent<GalleryViewer>();
        viewer.menuManager = menu;
        viewer.picture = Framed("Framed", holder, 60, ViewerWidth).transform.Find(GalleryList.PicturePath)!.gameObject.GetComponent<RawImage>()!;
        var top = 60 + ViewerWidth * FrameAspect / 2;
        SceneKit.PushButton("ButtonClosePicture", holder, "ui/button-close", ViewerWidth / 2 - 20, top - 20, 150, viewer, nameof(GalleryViewer.Close));
        SceneKit.PushButton("ButtonSaveToPictures", holder, "gallery/button-save", 0, -600, 180, viewer, nameof(GalleryViewer.SaveToPictures));
        return viewer;
    }
}
