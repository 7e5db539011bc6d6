using System.Numerics;
using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// One particle as the sprite program reads it (one instance): its centre, half its width, its
/// turn in the view's plane and its colour in 8-bit channels. 24 bytes, where a full instance
/// matrix would take 64.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ParticleSprite
{
    public const int Stride = 24;
    public const int HalfSizeOffset = 12;
    public const int ColorOffset = 20;

    public Vector3 Center;
    public float HalfSize;

    /// <summary>Radians, counter-clockwise on screen.</summary>
    public float Turn;

    public byte R, G, B, A;
}
