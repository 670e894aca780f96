using CottonCandy.App;
using CottonCandy.Lang;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Logging;
using CottonCandy.Platform.Pictures;
using CottonCandy.Platform.UI;
using CottonCandy.Sound;

namespace CottonCandy.Gallery;

/// <summary>
/// One candy's picture, large, in a pop-up, as soon as the worker has read it. Closing is a tap;
/// a copy into the user's pictures folder waits for a grown-up's answer, and a copy that fails
/// says so in the message pop-up.
/// </summary>
public sealed class GalleryViewer : Component
{
    public RawImage picture = null!;
    public MenuManager menuManager = null!;

    sealed record Whole(string Path, Texture Picture);

    string? path;
    volatile Whole? whole;
    volatile string? copied;
    volatile bool notCopied;

    public static string NotCopiedTitle => Words.Get(Words.MessageTitleNotSaved);
    public static string NotCopiedText => Words.Get(Words.MessageTextNotSaved);

    /// <summary>The picture shown (tests read it).</summary>
    public string? Path => path;

    /// <summary>Opens a kept picture; the thumbnail frames the candy alone, so the frame waits for the whole picture.</summary>
    public void Open(string picturePath)
    {
        path = picturePath;
        picture.texture = null;
        picture.enabled = false;
        whole = null;
        notCopied = false;
        menuManager.ShowPopUpMenu(gameObject);
        CandyGallery.Queue(() =>
        {
            try { whole = new Whole(picturePath, PngPictures.Read(CandyGallery.ReadPicture(picturePath), CandyGallery.PictureWidth, CandyGallery.PictureHeight)); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Line("Gallery picture cannot be read any more: " + System.IO.Path.GetFileName(picturePath) + " (" + e.Message + ")");
            }
        });
    }

    protected override void Update()
    {
        if (whole is { } read && read.Path == path)
        {
            picture.texture = read.Picture;
            picture.enabled = true;
            whole = null;
        }
        if (copied != null)
        {
            copied = null;
            SoundManager.Instance?.StopAndPlay_Sound(SoundManager.Instance.CottonDone);
        }
        if (notCopied)
        {
            notCopied = false;
            menuManager.ShowPopUpMessage(NotCopiedTitle, NotCopiedText);
        }
    }

    public void Close()
    {
        SoundManager.Instance?.Play_ButtonClick();
        menuManager.ClosePopUpMenu(gameObject);
    }

    /// <summary>The save button: asks a grown-up, then copies the picture into their pictures folder.</summary>
    public void SaveToPictures()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (path is not { } shownPath) return;
        ParentalGate.AskBefore(() => CandyGallery.ExportLater(shownPath, Time.localNow, p => copied = p, () => notCopied = true), "not copying the picture");
    }
}
