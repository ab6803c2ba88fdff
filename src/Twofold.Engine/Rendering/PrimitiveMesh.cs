namespace Twofold.Engine.Rendering;

/// <summary>The unit shapes the host knows how to draw; a transform's scale sizes them.</summary>
public enum PrimitiveMesh
{
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A cylinder of diameter 1 and height 1, upright.</summary>
    Cylinder,

    /// <summary>A capsule of diameter 1 and height 2, upright.</summary>
    Capsule,

    /// <summary>A cone of base diameter 1 and height 1, point up.</summary>
    Cone,

    /// <summary>A flat ring (torus) of outer diameter 1 in the X–Z plane.</summary>
    Ring,
}
