using CottonCandy.Ads;
using CottonCandy.Data;
using CottonCandy.Eating;
using CottonCandy.Making;
using CottonCandy.Platform.Ads;
using CottonCandy.Sound;
using CottonCandy.Offers;

namespace CottonCandy.App;

/// <summary>
/// Every static that the game's scenes and components keep, in one place: every test starts
/// from here, so that no test leaks state into the next. RunStaticsTests finds any static a run
/// can change that is not put back here.
/// </summary>
public static class RunStatics
{
    public static void Reset()
    {
        GameData.ResetToInitial();
        GlobalVariables.ResetStatics();
        ParentSettings.ResetStatics();
        Lang.Language.ResetStatics();
        SoundManager.ResetStatics();
        LevelTransition.ResetStatics();
        MenuManager.ResetStatics();
        EscapeButtonManager.ResetStatics();
        HomeScene.Instance = null;
        CottonStick.bEnableDrag = true;
        Decorating.Decoration.bEnableDrag = true;
        GamepalyEatCotton.ResetStatics();
        Decorating.CaptureCottonStickImg.ResetStatics();
        Shop.ResetStatics();
        VideoUnlock.ResetStatics();
        AdsScript.ResetStatics();
        AdSettings.Reset();
        DailyRewards.ResetStatics();
        Rate.ResetStatics();
        BlockClicks.ResetStatics();
        ParentalGate.ResetStatics();
        Gallery.CandyGallery.ResetStatics();
        CottonCandy.Platform.Core.Application.ResetStatics();
        CottonCandy.Platform.Core.Screen.neverSleep = false;
    }
}
