namespace Rollway.Engine;

/// <summary>Where one compressed frame lies in a clip's bytes.</summary>
public readonly record struct FrameRange(int Offset, int Length);
