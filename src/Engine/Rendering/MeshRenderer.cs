using System.Numerics;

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

    /// <summary>
    /// Degrees per second the drawn mesh turns about the vertical through <see cref="SpinPivot"/>, by
    /// game time (so it stops while the game is paused): a spin on the model alone. No transform
    /// moves, so physics and whatever else follows transforms pay nothing for it, nor does a game
    /// without a window.
    /// </summary>
    public float SpinDegreesPerSecond { get; set; }

    /// <summary>The object whose vertical the spin turns about, so that parts turn as one; null: this object.</summary>
    public Transform? SpinPivot { get; set; }

    /// <summary>Where the mesh is drawn: its transform, turned by the spin so far.</summary>
    public Matrix4x4 DrawMatrix()
    {
        var world = Transform.LocalToWorldMatrix;
        if (SpinDegreesPerSecond == 0f)
            return world;
        var degrees = SpinDegreesPerSecond * Time.Time % 360.0;
        var pivot = SpinPivot != null ? SpinPivot.Position : world.Translation;
        return world * Matrix4x4.CreateRotationY((float)(degrees * Math.PI / 180.0), pivot);
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
