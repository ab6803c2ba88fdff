using System.Collections;
using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Game.Flow;

/// <summary>
/// A loading panel with a fill bar. It either loads a named scene in the background while the bar fills
/// for at least <see cref="loadingTime"/> (activation held back until the bar is full), or, as a plain
/// cover, fills the bar for that time and then hides the panel.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public Image? loadingBar;
    public GameObject? loadingPanel;
    public float loadingTime = 2f;
    public bool loadScene = true;
    public string SceneName = "";

    protected override void Start() => StartRoutine(loadScene ? LoadSceneRoutine() : CoverRoutine());

    private IEnumerator LoadSceneRoutine()
    {
        var load = Runtime.Scenes.LoadSceneAsync(SceneName);
        load.AllowSceneActivation = false;
        var t = 0f;
        while (true)
        {
            if (load.IsDone)
            {
                loadingPanel?.SetActive(false);
                yield break;
            }

            t += Runtime.Time.DeltaTime;
            var f = Math.Clamp(loadingTime > 0f ? t / loadingTime : 1f, 0f, 1f);
            if (loadingBar is not null)
            {
                loadingBar.FillAmount = f;
            }

            if (f >= 1f)
            {
                load.AllowSceneActivation = true;
            }

            yield return null;
        }
    }

    private IEnumerator CoverRoutine()
    {
        var t = 0f;
        while (true)
        {
            if (t >= loadingTime)
            {
                loadingPanel?.SetActive(false);
                yield break;
            }

            t += Runtime.Time.DeltaTime;
            if (loadingBar is not null)
            {
                loadingBar.FillAmount = Math.Clamp(loadingTime > 0f ? t / loadingTime : 1f, 0f, 1f);
            }

            yield return null;
        }
    }
}
