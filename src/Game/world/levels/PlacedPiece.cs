using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>A piece put relative to the cursor without moving it: <see cref="At"/> is in the cursor's frame (x right, y up, z ahead).</summary>
public abstract class PlacedPiece : LevelPiece
{
    [JsonPropertyOrder(-1)]
    public Vector3 At { get; set; }

    /// <summary>Turn about the vertical, in degrees, relative to the cursor's heading.</summary>
    [JsonPropertyOrder(-1)]
    public float Yaw { get; set; }
}
