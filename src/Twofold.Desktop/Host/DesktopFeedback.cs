/*
 * Turns the game's feedback calls into bursts, pop-up text, camera shake and sound. Each method
 * starts its effects and returns, keeping nothing between calls; the frame loop later advances the
 * effects and the shake by the game's frame time. The isPlayer flag decides what a rival's moment
 * leaves out.
 */
using System.Numerics;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Rendering;
using Twofold.Engine;
using Twofold.Game.Platform;

namespace Twofold.Desktop.Host;

/// <summary>
/// The game's feedback moments as the host shows them, in the frame they happen: a burst in the ball's colour,
/// a rising number, a shake when the player is hit, and the matching sound. Rivals are heard more quietly.
/// Nothing here allocates.
/// </summary>
internal sealed class DesktopFeedback(FeedbackEffects effects, CameraShake shake, SoundBank sound) : IFeedback
{
    private const float RivalVolume = 0.35f;
    private static readonly Color GateColour = new(0.35f, 0.95f, 0.45f);
    private static readonly Color GemColour = new(0.45f, 0.85f, 1f);
    private static readonly Color PodiumColour = new(1f, 0.85f, 0.25f);
    /// <summary>
    /// Kept in one static array, so a confetti call passes the existing colours instead of building
    /// a new array.
    /// </summary>
    private static readonly Color[] ConfettiColours =
    [
        new(1f, 0.23f, 0.36f), new(0.13f, 0.77f, 0.37f), new(1f, 0.58f, 0f), new(0.66f, 0.33f, 0.97f), new(0.98f, 0.8f, 0.08f), new(0.18f, 0.5f, 1f),
    ];

    private static readonly Color GoodColour = new(0.133f, 0.773f, 0.369f);
    private static readonly Color BadColour = new(1f, 0.231f, 0.361f);

    public void BallChanged(Vector3 position, int newValue, bool doubled, Color color, bool isPlayer)
    {
        var volume = isPlayer ? 1f : RivalVolume;
        if (doubled)
        {
            effects.Burst(position, color);
            effects.PopText(position, "×2", GoodColour);
            sound.Play(SoundEffect.Doubled, volume);
            return;
        }

        effects.Burst(position, color, 8, 3f);
        effects.PopText(position, "÷2", BadColour);
        sound.Play(SoundEffect.Lost, volume);
        // A rival's loss gets the burst, text and quieter sound, but leaves the camera still.
        if (isPlayer)
        {
            shake.Start(0.25f, 0.3f);
        }
    }

    public void GatePassed(Vector3 position)
    {
        effects.Burst(position + new Vector3(0f, 1f, 0f), GateColour, 18, 5f);
        sound.Play(SoundEffect.Gate);
    }

    public void GemCollected(Vector3 position)
    {
        effects.Burst(position, GemColour, 10, 3.5f);
        // The amount is fixed at 5 here, not told by the caller. Number and sign go in as plain
        // values, so no string is built.
        effects.PopNumber(position, 5, GemColour, (byte)'+');
        sound.Play(SoundEffect.Gem);
    }

    public void PodiumReached(Vector3 position, bool isPlayer)
    {
        // A rival gets the smaller burst and nothing else; confetti and the win sound are kept for
        // the player.
        effects.Burst(position + new Vector3(0f, 1.5f, 0f), PodiumColour, isPlayer ? 28 : 12, 6f);
        if (isPlayer)
        {
            effects.Confetti(position + new Vector3(0f, 3.5f, 0f), ConfettiColours);
            sound.Play(SoundEffect.Win);
        }
    }
}
