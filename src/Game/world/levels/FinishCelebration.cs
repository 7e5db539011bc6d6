using Rollway.Engine;

/// <summary>On the finish line: fires the confetti cannons the first time the ball crosses.</summary>
public sealed class FinishCelebration : Component
{
    [NotCopied] private bool _fired;

    public List<ParticleEffect> Cannons { get; set; } = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (_fired || other.GetComponent<PlayerTrigger>() == null)
            return;
        _fired = true;
        foreach (var cannon in Cannons)
        {
            if (cannon != null)
                cannon.Play();
        }
    }
}
