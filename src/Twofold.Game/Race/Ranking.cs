using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Flow;

namespace Twofold.Game.Race;

/// <summary>Ranks the characters at the final gate and decides the level.</summary>
public sealed class Ranking : SingletonBehaviour<Ranking>
{
    public List<CharacterProperty> characters = [];
    public List<int> characterBallValues = [];
    public List<CharacterProperty> rankedCharacters = [];
    public List<Transform> targetPositions = [];
    public Transform? cameraPosition;
    public GameObject? rankingPanel;

    protected override void Awake() => base.Awake();
}
