using System.Collections;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Routines;
using Twofold.Engine.UI;
using Twofold.Game.Ads;
using Twofold.Game.Flow;

namespace Twofold.Game.Scenes;

/// <summary>
/// Builds the "Splash" scene: the consent panel (a short privacy text, the policy link and the confirm
/// button), the logo, and the <c>ad</c> object that carries the ad controller and the analytics start-up.
/// The logo shows for <see cref="LogoSeconds"/> and then the game goes on to the "Start" scene; on the
/// first run that waits for the confirm button.
/// </summary>
public static class SplashSceneBuilder
{
    /// <summary>The scene's name in the build list.</summary>
    public const string SceneName = "Splash";

    /// <summary>How long the logo stays before the game goes on.</summary>
    public const float LogoSeconds = 1.5f;

    private const string PrivacyText =
        "Twofold saves your level, gems and settings on this computer and keeps a log of the game there. " +
        "It shows house ads, but counts no play statistics and sends nothing anywhere. More in our privacy policy.";

    /// <summary>Creates the scene's objects.</summary>
    public static void Build(GameRuntime runtime, GameServices services)
    {
        var canvas = StartSceneUi.CreateCanvas(runtime);
        var root = canvas.Transform;

        var background = StartSceneUi.Element(runtime, "Background", root);
        background.FillParent();
        background.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.08f, 0.25f);

        var logo = StartSceneUi.Element(runtime, "Logo", root);
        logo.FillParent();
        StartSceneUi.Label(runtime, "Name", logo.Transform, new Vector2(0.5f, 0.55f), new Vector2(900, 180), StartSceneUi.GameName, 130).Font = StartSceneUi.FontName;
        StartSceneUi.Label(runtime, "Tagline", logo.Transform, new Vector2(0.5f, 0.4f), new Vector2(900, 60), "MATCH. DOUBLE. RACE.", 40);

        var panel = StartSceneUi.Panel(runtime, "PrivacyPanel", root);
        StartSceneUi.Label(runtime, "Heading", panel.Transform, new Vector2(0.5f, 0.75f), new Vector2(900, 80), "BEFORE YOU PLAY", 56);
        var text = StartSceneUi.Label(runtime, "PrivacyText", panel.Transform, new Vector2(0.5f, 0.55f), new Vector2(900, 200), PrivacyText, 28);
        text.Alignment = TextAlignment.Center;
        var policy = StartSceneUi.ButtonElement(runtime, "PolicyLink", panel.Transform, new Vector2(0.5f, 0.36f), new Vector2(420, 70), Vector2.Zero, "link", "PRIVACY POLICY");
        var confirm = StartSceneUi.ButtonElement(runtime, "ConfirmButton", panel.Transform, new Vector2(0.5f, 0.2f), new Vector2(360, 100), Vector2.Zero, "button", "ACCEPT");

        var ad = runtime.CreateObject("ad");
        ad.SetActive(false);
        var controller = ad.AddComponent<AdController>();
        controller.sdk = services.Ads;
        controller.Configure(services.Settings.Ads);
        ad.AddComponent<GameAnalytics>().sdk = services.Analytics;

        var splash = runtime.CreateObject("SplashScreen").AddComponent<SplashScreen>();
        splash.privacypanel = panel.GameObject;
        splash.logo = logo.GameObject;
        splash.ad = ad;
        splash.privacyPolicyUrl = services.Settings.Links.PrivacyPolicy;
        splash.urlOpener = services.UrlOpener;
        policy.AddListener(splash.privacyPolicy);
        confirm.AddListener(splash.Ok);
        splash.GameObject.AddComponent<SplashSequence>().splash = splash;
    }

    /// <summary>The authored sequence: once the logo shows, wait and go on.</summary>
    internal sealed class SplashSequence : Behaviour
    {
        public SplashScreen? splash;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitUntil(() => splash is { logo.ActiveSelf: true });
            yield return new WaitForSeconds(LogoSeconds);
            splash!.GoToStartScene();
        }
    }
}
