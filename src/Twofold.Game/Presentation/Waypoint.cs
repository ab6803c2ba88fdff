using System.Globalization;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Game.Presentation;

/// <summary>
/// An on-screen marker that tracks a world target, stays inside the screen when the target leaves the view
/// (dropping to the bottom edge, mirrored, when it is behind the camera), and shows the distance from a
/// character to the target in whole metres.
/// </summary>
public sealed class Waypoint : Behaviour
{
    public Image? img;
    public Transform? target;
    public Transform? character;
    public TextLabel? meter;
    public Vector3 offset;

    // Distance texts made once each and kept: the marker's text changes every metre all race long.
    private static readonly NumberTexts DistanceTexts = new("", "m");

    private int shownDistance = -1;

    // After the camera has moved this frame.
    protected override void LateUpdate()
    {
        var camera = Runtime.MainCamera;
        if (img is null || target is null || camera is null)
        {
            return;
        }

        var rect = img.GetComponent<UIRect>()?.ScreenRect ?? default;
        var (screenWidth, screenHeight) = (Runtime.Screen.Width, Runtime.Screen.Height);
        var minX = rect.Width / 1.5f;
        var maxX = screenWidth - minX;
        var minY = rect.Height / 1.5f;
        var maxY = screenHeight - minY;

        var p = camera.WorldToScreenPoint(target.Position + offset);
        var x = p.X < minX ? minX : p.X > maxX ? maxX : p.X;
        var y = p.Y < minY ? minY : p.Y > maxY ? maxY : p.Y;
        if (p.Z < 0f)
        {
            x = screenWidth - x;
            y = minY;
        }

        img.Transform.Position = new Vector3(x, y, 0f);

        if (meter is not null && character is not null)
        {
            var distance = (int)Vector3.Distance(target.Position, character.Position);

            // The text is rebuilt only when the whole number changes.
            if (distance != shownDistance || meter.Text.Length == 0)
            {
                shownDistance = distance;
                meter.Text = DistanceText(distance);
            }
        }
    }

    /// <summary>"12m" for 12; texts of 0 to 1023 m are made once and shared.</summary>
    private static string DistanceText(int metres) => DistanceTexts.Of(metres);
}
