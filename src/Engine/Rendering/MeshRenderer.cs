namespace Rollway.Engine;

/// <summary>Draws a mesh with a material at its object's transform while the component is enabled and the object active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>The same as <see cref="Material"/> (materials are always shared).</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
