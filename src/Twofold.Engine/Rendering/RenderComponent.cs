namespace Twofold.Engine.Rendering;

/// <summary>
/// Base of the data-only components that say how a thing is drawn. While one takes part (awake, enabled, its
/// object active) it is listed in its runtime's <see cref="RenderRegistry"/>; it leaves the list when it is
/// disabled, deactivated or destroyed. The host draws from the registry and never guesses what a thing is.
/// </summary>
public abstract class RenderComponent : Behaviour
{
    /// <summary>Index in the registry's list, or -1 while not listed.</summary>
    internal int RegistrySlot = -1;

    /// <summary>The list of <paramref name="registry"/> this kind of component belongs in.</summary>
    internal abstract RenderList ListIn(RenderRegistry registry);

    /// <inheritdoc />
    protected internal override void OnEnable() => ListIn(Runtime.Renderables).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => ListIn(Runtime.Renderables).Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => ListIn(Runtime.Renderables).Remove(this);

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        RegistrySlot = -1;
    }
}
