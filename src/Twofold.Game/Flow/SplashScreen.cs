using Twofold.Engine;
using Twofold.Game.Platform;

namespace Twofold.Game.Flow;

/// <summary>
/// The splash scene: asks for consent to the privacy policy on the first run, shows the logo afterwards, and
/// hands over to the "Start" scene.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>Preference key of the consent; 1 once the player has confirmed.</summary>
    public const string ConsentKey = "concent";

    /// <summary>Raised when the splash proceeds with consent on record; the interface clears it.</summary>
    public static bool first_time;

    public GameObject? privacypanel;
    public GameObject? logo;
    public GameObject? ad;

    /// <summary>The privacy-policy address (a setting of the build).</summary>
    public string privacyPolicyUrl = "";

    /// <summary>How the platform opens addresses.</summary>
    public IUrlOpener urlOpener = NoUrlOpener.Instance;

    protected override void Start()
    {
        if (Runtime.Preferences.GetInt(ConsentKey) != 1)
        {
            privacypanel?.SetActive(true);
            logo?.SetActive(false);
            return;
        }

        Proceed();
    }

    /// <summary>The consent panel's confirm control.</summary>
    public void Ok()
    {
        Runtime.Preferences.SetInt(ConsentKey, 1);
        Runtime.Preferences.Save();
        Proceed();
    }

    /// <summary>The consent panel's policy link.</summary>
    public void privacyPolicy()
    {
        if (!urlOpener.Open(privacyPolicyUrl))
        {
            Runtime.Log.Error($"Could not open the privacy policy at {privacyPolicyUrl}");
        }
    }

    /// <summary>The end of the authored splash sequence.</summary>
    internal void GoToStartScene() => Runtime.Scenes.LoadScene("Start");

    private void Proceed()
    {
        ad?.SetActive(true);
        privacypanel?.SetActive(false);
        logo?.SetActive(true);
        first_time = true;
    }
}
