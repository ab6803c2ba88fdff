using System.Globalization;
using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Flow;

namespace Twofold.Game.Presentation;

/// <summary>
/// The goal under the level caption, for the player's next gate: "Make 16!" on the first levels while the
/// player's value is still too small, "Too big!" once it has grown past the gate, "Go!" when it matches. The
/// gate's frame colour itself is the gate's own (green when matching). Nothing shows before the race starts,
/// while the title is up.
/// </summary>
public sealed class GoalHint : Behaviour
{
    /// <summary>Levels that spell out the goal; later ones only warn when the value is too big.</summary>
    public const int GoalHintLevels = 3;

    private static readonly Color MatchColour = new(0.133f, 0.773f, 0.369f);
    private static readonly Color GoalColour = Color.White;
    private static readonly Color TooBigColour = new(1f, 0.231f, 0.361f);

    public TextLabel? hint;

    private CharacterProperty? player;
    private static readonly NumberTexts GoalTexts = new("Make ", "!");

    protected override void Start()
    {
        player = Runtime.FindWithTag(Tags.PLAYER)?.GetComponent<CharacterProperty>();

        // Gate values are doublings: their texts are made with the scene, not at the first sight of a gate.
        for (var value = 2; value < NumberTexts.Kept; value *= 2)
        {
            Goal(value);
        }
    }

    protected override void LateUpdate()
    {
        if (hint is null)
        {
            return;
        }

        if (player?.currentActiveGate is not { } gate || player.isOnGate || player.isRanked || GameManager.instance is not { isLevelStarted: true })
        {
            hint.Text = "";
            return;
        }

        var value = player.ballValue;
        if (value == gate.gateValue)
        {
            Show("Go!", MatchColour);
        }
        else if (value > gate.gateValue)
        {
            Show("Too big!", TooBigColour);
        }
        else if ((GameManager.instance?.currentLevel ?? 1) <= GoalHintLevels)
        {
            Show(Goal(gate.gateValue), GoalColour);
        }
        else
        {
            hint.Text = "";
        }
    }

    private void Show(string text, Color colour)
    {
        hint!.Text = text;
        hint.Color = colour;
    }

    // Built once per gate value, not per frame.
    private static string Goal(int value) => GoalTexts.Of(value);
}
