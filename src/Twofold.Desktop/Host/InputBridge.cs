using System.Numerics;
using Raylib_cs;
using Twofold.Engine.Input;

namespace Twofold.Desktop.Host;

/// <summary>
/// Feeds the devices into the runtime's input: the left mouse button as the single touch (origin at the
/// window's bottom-left), WASD / arrow keys and a gamepad's left stick as the "Horizontal" and "Vertical" axes.
/// </summary>
internal static class InputBridge
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const float StickDeadZone = 0.15f;

    /// <summary>One axis from two opposing keys and a stick value: keys win ties, the sum is clamped to −1..1.</summary>
    public static float Axis(bool negative, bool positive, float stick)
    {
        var keys = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        var s = MathF.Abs(stick) < StickDeadZone ? 0f : (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone);
        return Math.Clamp(keys + s, -1f, 1f);
    }

    /// <summary>A mouse position in window pixels (origin top-left) as a screen position with origin bottom-left.</summary>
    public static Vector2 ToScreen(Vector2 mouse, int screenHeight) => new(mouse.X, screenHeight - mouse.Y);

    /// <summary>Reads the devices and writes this frame's raw state into <paramref name="input"/>.</summary>
    public static void Apply(InputState input, int screenHeight, bool pointerAllowed, bool axes = true)
    {
        var position = ToScreen(Raylib.GetMousePosition(), screenHeight);
        input.SetPointer(position, pointerAllowed && Raylib.IsMouseButtonDown(MouseButton.Left));
        if (!axes)
        {
            // Something else (the bot) steers by the axes.
            return;
        }

        var pad = Raylib.IsGamepadAvailable(0);
        var stickX = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        var stickY = pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        input.SetAxis(Horizontal, Axis(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            stickX));
        input.SetAxis(Vertical, Axis(
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            stickY));
    }

    /// <summary>Zero axes and a lifted pointer (while paused or in the background).</summary>
    public static void Release(InputState input)
    {
        input.SetAxis(Horizontal, 0f);
        input.SetAxis(Vertical, 0f);
        input.CancelPointer();
    }
}
