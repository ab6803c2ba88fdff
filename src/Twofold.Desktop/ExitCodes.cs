namespace Twofold.Desktop;

/// <summary>The program's exit codes, one per kind of failure (listed in the README).</summary>
internal static class ExitCodes
{
    /// <summary>Done as asked.</summary>
    public const int Ok = 0;

    /// <summary>The content has problems or is missing (validate's findings, no level to play, no content folder).</summary>
    public const int BadContent = 1;

    /// <summary>The command line is wrong, or there is no display to open a window on.</summary>
    public const int Usage = 2;

    /// <summary>A folder or file the command must write cannot be made or written (data folder, screenshot).</summary>
    public const int CannotWrite = 3;

    /// <summary>The connection to the display was lost while the game ran.</summary>
    public const int DisplayLost = 4;

    /// <summary>The display cannot draw what the game needs (OpenGL 3.3).</summary>
    public const int NoGraphics = 5;

    /// <summary>Something the program did not expect went wrong; one line says what.</summary>
    public const int Internal = 70;
}
