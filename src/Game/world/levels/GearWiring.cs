using Rollway.Engine;

/// <summary>The scene's wiring of a level's gears: they turn with the ball in play.</summary>
public sealed class GearWiring : Component
{
    protected override void Start()
    {
        var gear = GetComponent<Gear>();
        if (gear != null && gear._player == null)
            gear._player = ScriptDepot.Main?.PlayerReference?.Rigidbody;
    }
}
