using System.Collections;
using Twofold.Engine;
using Twofold.Engine.Routines;

namespace Twofold.Game.Race;

/// <summary>Starts loading the next scene in the build list one second after its first frame.</summary>
public sealed class DummyElephant : Behaviour
{
    protected override void Start() => StartRoutine(LoadNextScene());

    private IEnumerator LoadNextScene()
    {
        yield return new WaitForSeconds(1f);
        Runtime.Scenes.LoadSceneAsync(Runtime.Scenes.ActiveScene.BuildIndex + 1);
    }
}
