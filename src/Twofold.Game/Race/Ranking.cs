using System.Globalization;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Characters;

namespace Twofold.Game.Race;

/// <summary>
/// Ranks the characters in the order they pass the final gate. Once the player or a third character is ranked,
/// everyone else is ranked behind them in list order.
/// </summary>
public sealed class Ranking : SingletonBehaviour<Ranking>
{
    /// <summary>Every character of the scene, in the order of the scene search; unranked ones are ranked in this order.</summary>
    public List<CharacterProperty> characters = [];

    public List<int> characterBallValues = [];

    /// <summary>Rank r at index r − 1.</summary>
    public List<CharacterProperty> rankedCharacters = [];

    /// <summary>The podium places: first, second, third.</summary>
    public List<Transform> targetPositions = [];

    /// <summary>The camera pose of the ranking view.</summary>
    public Transform? cameraPosition;

    /// <summary>A panel whose child i is the row of rank i + 1, each with a text label.</summary>
    public GameObject? rankingPanel;

    /// <summary>Run on every winning decision to move the camera to the ranking view.</summary>
    public Action? onRankingView;

    // "1.You" for each character (as found at the start) at each rank, with the name it was made from.
    private string[][] rowTexts = [];
    private string[] rowNames = [];
    private bool rowsPrepared;

    protected override void Awake() => base.Awake();

    protected override void Start()
    {
        characters = [];
        Runtime.FindObjectsOfType(characters);
        rankedCharacters = new(characters.Count);
    }

    // The names are given by the characters' own Starts, so the rows are made after every Start of the first frame.
    protected override void LateUpdate()
    {
        if (!rowsPrepared)
        {
            rowsPrepared = true;
            PrepareRowTexts();
        }
    }

    /// <summary>Gives the character the next rank; a character already ranked keeps its rank.</summary>
    public void RankCharacters(CharacterProperty character)
    {
        if (rankedCharacters.Contains(character))
        {
            return;
        }

        rankedCharacters.Add(character);
        character.finalRank = rankedCharacters.Count;
        ShowOrder(character, character.finalRank);
        var isPlayer = character.GetComponent<PlayerController>() is { characterType: PlayerController.CharacterType.Player };
        if (isPlayer || rankedCharacters.Count == 3)
        {
            RankRemainingCharacters();
        }
    }

    /// <summary>Ranks a character as if it had passed the final gate.</summary>
    public void StartRanking(CharacterProperty character)
    {
        character.isRanked = true;
        RankCharacters(character);
    }

    /// <summary>Ranks every character not yet ranked behind the others, in list order; nobody is moved or stopped.</summary>
    public void RankRemainingCharacters()
    {
        foreach (var character in characters)
        {
            if (rankedCharacters.Contains(character))
            {
                continue;
            }

            rankedCharacters.Add(character);
            character.finalRank = rankedCharacters.Count;
            character.isRanked = true;
            ShowOrder(character, character.finalRank);
        }
    }

    /// <summary>Shows the panel row of the rank as "1.You".</summary>
    public void ShowOrder(CharacterProperty characterProperty, int order)
    {
        if (rankingPanel is null || order < 1 || order > rankingPanel.Transform.ChildCount)
        {
            return;
        }

        var row = rankingPanel.Transform.GetChild(order - 1).GameObject;
        row.SetActive(true);
        var label = row.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label is not null)
        {
            var controller = characterProperty.GetComponent<PlayerController>();
            var name = controller?.name ?? "";
            var c = characters.IndexOf(characterProperty);
            label.Text = (uint)c < (uint)rowTexts.Length && order <= rowTexts[c].Length && rowNames[c] == name ? rowTexts[c][order - 1] : RowText(order, name);

            // The row in the character's own colour, as its figure and nameplate.
            if (controller?.fatman?.GetComponent<FigureLook>() is { } look)
            {
                label.Color = look.Body;
            }
        }
    }

    private static string RowText(int order, string name) => order.ToString(CultureInfo.InvariantCulture) + "." + name;

    // Made as the level begins, so the finish makes no texts; a name changed since is made at the finish.
    private void PrepareRowTexts()
    {
        var rows = rankingPanel?.Transform.ChildCount ?? 0;
        rowTexts = new string[characters.Count][];
        rowNames = new string[characters.Count];
        for (var c = 0; c < characters.Count; c++)
        {
            var name = characters[c].GetComponent<PlayerController>()?.name ?? "";
            rowNames[c] = name;
            rowTexts[c] = new string[rows];
            for (var r = 0; r < rows; r++)
            {
                rowTexts[c][r] = RowText(r + 1, name);
            }
        }
    }
}
