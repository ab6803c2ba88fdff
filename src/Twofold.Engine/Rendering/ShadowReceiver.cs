namespace Twofold.Engine.Rendering;

/// <summary>
/// A ground that receives contact shadows: the box of the object's transform (a unit cube scaled, rotated only
/// about the vertical). A shadow falls on the highest receiver under its caster that is not above it; a caster
/// over no receiver casts none.
/// </summary>
public sealed class ShadowReceiver : RenderComponent
{
    internal override RenderList ListIn(RenderRegistry registry) => registry.Grounds;
}
