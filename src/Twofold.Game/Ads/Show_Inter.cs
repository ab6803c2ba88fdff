using Twofold.Engine;

namespace Twofold.Game.Ads;

/// <summary>Asks for an interstitial whenever its object is enabled (the level-complete panel carries one).</summary>
public sealed class Show_Inter : Behaviour
{
    protected override void OnEnable()
    {
        var controller = AdController.instance;
        if (controller.IsAlive())
        {
            controller.ShowInterstitialAd();
        }
    }
}
