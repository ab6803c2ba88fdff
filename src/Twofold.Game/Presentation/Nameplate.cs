using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Game.Presentation;

/// <summary>Keeps a character's name label turned towards the main camera.</summary>
public sealed class Nameplate : Behaviour
{
    public Transform? mainCamera;
    public TextLabel? text;

    protected override void Start() => mainCamera = Runtime.MainCamera?.Transform;

    // After the camera has moved this frame.
    protected override void LateUpdate()
    {
        if (mainCamera is not null)
        {
            Transform.LookAt(mainCamera.Position, Vector3.UnitY);
        }
    }

    /// <summary>Shows <paramref name="name"/> on the label.</summary>
    public void UpdateCharacterName(string name)
    {
        if (text is not null)
        {
            text.Text = name;
        }
    }
}
