using CottonCandy.App;
using CottonCandy.Data;
using CottonCandy.Platform.Core;
using CottonCandy.Platform.Files;

namespace CottonCandy.Offers;

/// <summary>The privacy notice: shown each time its scene starts until a grown-up has acknowledged it once.</summary>
public sealed class PrivacyPolicyScript : Component
{
    public const string PopUpName = "PrivacyPolicy";

    public GameObject? PP_Panel;
    /// <summary>The notice's list of points, laid out each time it shows.</summary>
    public DynamicContentSize? points;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PreferenceKeys.PrivacyAcknowledged) == 0) PP_PanelON();
        else PP_Panel?.SetActive(false);
    }

    public void PP_PanelON()
    {
        PP_Panel?.SetActive(true);
        points?.SetSizeAndChildern();
    }

    public void PP_PanelOFF()
    {
        PP_Panel?.SetActive(false);
        PlayerPrefs.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
    }

    public void PP_PanelOFFANDVISITSite()
    {
        ParentalGate.OpenPage(WebPages.PrivacyPage);
        PlayerPrefs.SetInt(PreferenceKeys.PrivacyAcknowledged, 1);
        PP_Panel?.SetActive(false);
    }
}
