using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Game.Screens;

/// <summary>Asks once per installation for acceptance of the privacy policy and terms, then loads the splash scene.</summary>
public sealed class ConsentScript : Behaviour
{
    public const string ConsentKey = "IsFirsttime";

    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    public string SplashScreen = "SplashScreen";

    private SceneObject? dialog;

    protected override void OnFirstFrame()
    {
        dialog = Owner.Children.Count > 0 ? Owner.Children[0] : null;
        // The key reads the other way round: nonzero means consent was given before.
        if (App.Prefs.GetInt(ConsentKey, 0) != 0)
        {
            No();
            return;
        }
        dialog?.SetActive(true);
    }

    public void Yes()
    {
        App.Prefs.SetInt(ConsentKey, 1);
        dialog?.SetActive(false);
        Runtime.Current.LoadScene(SplashScreen);
    }

    public void No()
    {
        dialog?.SetActive(false);
        Runtime.Current.LoadScene(SplashScreen);
    }

    public void openPrivacyPolicy() => Notice.OpenLink(PrivacyPolicyLink);

    public void openTermPolicy() => Notice.OpenLink(TermConditionsLink);
}
