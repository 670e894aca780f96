using CottonCandy.App;
using CottonCandy.Offers;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.UI;

namespace CottonCandy.Scenes;

/// <summary>The home screen: the title, a big play button, sound and exit, all within a child's reach.</summary>
public static class HomeBuilder
{
    public const string BuntingName = "Bunting";

    public static void Build(Scene scene)
    {
        var camera = SceneKit.MainCamera();
        var home = camera.AddComponent<HomeScene>();
        var canvas = SceneKit.Canvas(MenuManager.CanvasName);
        home.menuManager = canvas.AddComponent<MenuManager>();
        SceneKit.Backdrop("Background", canvas.transform, "app/home-bg");
        // Hung between the grown-ups' buttons and the star, clear of all three.
        SceneKit.Picture(BuntingName, canvas.transform, "app/home-bunting", 95, 887, 390);
        var title = SceneKit.Picture("Title", canvas.transform, "app/home-title", 0, 540, 900);
        SceneKit.Float(title.gameObject);

        var play = SceneKit.PushButton("ButtonPlay", canvas.transform, "ui/button-play", 0, -40, 400, home, nameof(HomeScene.btnPlayClick));
        SceneKit.Breathe(play.gameObject);
        var sound = SceneKit.PushButton("ButtonSound", canvas.transform, "ui/button-sound", -300, -460, 230, home, nameof(HomeScene.btnSoundClicked));
        home.SoundOff = SceneKit.Picture("SoundOff", sound.transform, "ui/mark-sound-off", 0, 0, 230);
        SceneKit.PushButton("ButtonExit", canvas.transform, "ui/button-exit", 300, -460, 230, home, nameof(HomeScene.ExitGame));
        var menu = home.menuManager;
        var popUps = PopUpKit.Layer(canvas.transform);
        var rateUs = popUps.AddComponent<ratescript>();
        var privacy = popUps.AddComponent<PrivacyPolicyScript>();
        var showPrivacy = SceneKit.PushButton("ButtonPrivacy", canvas.transform, "popups/privacy-shield", -410, 820, 160, menu, nameof(MenuManager.OpenPrivacyPolicyLink));
        showPrivacy.onClick.AddPersistent(privacy, nameof(PrivacyPolicyScript.PP_PanelON));
        SceneKit.PushButton("ButtonRate", canvas.transform, "ui/button-rate", 410, 820, 150, rateUs, nameof(ratescript.showrate));
        var rate = HomePopUps.RatePrompt(popUps.transform, menu);
        DailyRewardBuilder.Build(popUps.transform, menu);
        HomePopUps.RateUs(popUps.transform, menu, rateUs);
        HomePopUps.PrivacyNotice(popUps.transform, menu, privacy);
        ParentsCornerBuilder.Build(canvas.transform, popUps.transform, menu);
        GalleryBuilder.Build(canvas.transform, popUps.transform, menu);
        // After the panels that may give a message, so that it stands over them.
        PopUpKit.MessagePopUp(popUps.transform, menu);
        // Last, so that it stands over whichever pop-up asked for a web page.
        var gate = HomePopUps.Gate(popUps.transform, menu);
        // Active while the scene starts, so that the menu manager and the check find themselves; then hidden.
        menu.disabledObjects = [rate, gate];
        Cover.Build();
    }
}
