namespace Rollway.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform while the component is enabled and the
/// object active. As in mainstream engines, <see cref="Material"/> is this renderer's own material:
/// the first read makes a private copy of a shared one, so changing it (a colour, a texture offset)
/// changes only this object. <see cref="SharedMaterial"/> is the asset itself, shared with every
/// renderer that uses it; setting either assigns the given material as it is (still shared until
/// <see cref="Material"/> is read). The renderer itself only ever reads the shared one.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    [NotCopied] private bool _ownsMaterial;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    public Material? Material
    {
        get
        {
            if (_material is not null && !_ownsMaterial)
            {
                _material = _material.Clone();
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
