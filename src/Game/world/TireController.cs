using Rollway.Engine;

/// <summary>
/// The ball controller. (Placeholder surface for the game flow: the controller itself is being built
/// with the ball's physics; keep these members.)
/// </summary>
public sealed class TireController : Component
{
    /// <summary>Stalls the ball, resets the follow camera, then grounds it again by the ground test.</summary>
    public void Revive()
    {
    }
}
