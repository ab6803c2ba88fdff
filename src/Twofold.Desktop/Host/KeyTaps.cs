using Raylib_cs;

namespace Twofold.Desktop.Host;

/// <summary>
/// How often each of the host's keys was pressed since the last frame, read from raylib's queue of presses. A key
/// pressed and released between two frames (a quick tap, or any tap during a slow frame) still counts, where
/// <c>IsKeyPressed</c> compares the key's state at two frames and misses it.
/// </summary>
internal struct KeyTaps
{
    public int Escape;
    public int F11;
    public int M;

    /// <summary>Space, Enter and W: start the race like a press.</summary>
    public int Start;

    /// <summary>Empties the queue; call once per frame, after raylib has polled the frame's events.</summary>
    public static KeyTaps Read()
    {
        var taps = default(KeyTaps);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Escape:
                    taps.Escape++;
                    break;
                case KeyboardKey.F11:
                    taps.F11++;
                    break;
                case KeyboardKey.M:
                    taps.M++;
                    break;
                case KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.W:
                    taps.Start++;
                    break;
            }
        }

        return taps;
    }
}
