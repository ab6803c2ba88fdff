using Twofold.Engine;
using Twofold.Engine.Rendering;

namespace Twofold.Game.Levels;

/// <summary>
/// One catalogue entry: the collectable ball template of a value (whose local scale is the size a main
/// ball of that value takes) and the material of a main ball of that value.
/// </summary>
public sealed class Ball
{
    public GameObject? template;

    public int ballValue;

    public Material? normalMaterial;

    public Material? greenMaterial;

    public GameObject? Template => template;

    public int BallValue => ballValue;

    public Material? NormalMaterial => normalMaterial;

    public Material? GreenMaterial => greenMaterial;
}
