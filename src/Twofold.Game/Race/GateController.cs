using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Game.Race;

/// <summary>A gate that lets a character through only when its main-ball value equals the gate's value.</summary>
public sealed class GateController : Behaviour
{
    public int gateValue;

    /// <summary>2 or more marks the final gate.</summary>
    public int gateOrder;

    public TextLabel? gateValueText;

    public void UpdateGateValue(int value)
    {
        gateValue = value;
        if (gateValueText is not null)
        {
            gateValueText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
