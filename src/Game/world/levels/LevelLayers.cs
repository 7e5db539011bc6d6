using Rollway.Engine;

/// <summary>The physics layers of level objects: solid track on the ground layer, moving decks on the lift layer; triggers stay on the default layer.</summary>
public static class LevelLayers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Lift = 9;

    public const string GroundName = "Ground";
    public const string LiftName = "Lift";

    /// <summary>Names the layers (project-wide designer data; naming them again is harmless).</summary>
    public static void Define()
    {
        LayerMask.Define(Ground, GroundName);
        LayerMask.Define(Lift, LiftName);
    }
}
