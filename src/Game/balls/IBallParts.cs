using Rollway.Engine;

/// <summary>The visuals that make up a ball on screen.</summary>
public interface IBallParts
{
    /// <summary>The ball's model, instantiated when the ball is shown.</summary>
    GameObject? MainBall { get; set; }

    /// <summary>An extra visual instantiated beside the model, when the ball has one.</summary>
    GameObject? Orbit { get; set; }
}
