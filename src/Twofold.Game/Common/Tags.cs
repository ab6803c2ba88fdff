namespace Twofold.Game.Common;

/// <summary>The fixed tag texts by which contact handlers recognise the other party.</summary>
public static class Tags
{
    public static string PLAYER => "Player";

    public static string OBSTACLE => "Obstacle";

    public static string ENEMY => "Enemy";

    /// <summary>The collectable ball's tag; the property name keeps its historical spelling.</summary>
    public static string COLLECTIBLEBALL => "CollectableBall";

    public static string AI => "AI";

    public static string BORDER => "Border";

    public static string GATECOLLIDER => "GateCollider";
}
