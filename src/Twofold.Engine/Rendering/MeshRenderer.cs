namespace Twofold.Engine.Rendering;

/// <summary>
/// Draws a unit shape at the object's transform in a material's colour. Data only: the host draws it when
/// the object is active and the renderer enabled.
/// </summary>
public sealed class MeshRenderer : RenderComponent
{
    /// <summary>The shape.</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Sphere;

    /// <summary>
    /// The material, possibly shared with other renderers (copies of a template share it).
    /// Use <see cref="OwnMaterial"/> before changing a colour that must stay this renderer's own.
    /// </summary>
    public Material Material { get; set; } = new("Default", Color.White);

    /// <summary>Whether the blob shadow is drawn under the object.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>Gives this renderer a copy of its material (once) and returns it.</summary>
    public Material OwnMaterial()
    {
        if (!ownsMaterial)
        {
            Material = Material.Clone();
            ownsMaterial = true;
        }

        return Material;
    }

    private bool ownsMaterial;

    internal override RenderList ListIn(RenderRegistry registry) => registry.Meshes;

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);

        // A copy starts sharing its template's material again.
        ownsMaterial = false;
    }
}
