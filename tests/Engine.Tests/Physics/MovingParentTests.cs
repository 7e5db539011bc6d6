using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Physics;

/// <summary>A ball that rides a deck moved in the fixed steps (parented to it while above it), at several frame rates.</summary>
public sealed class MovingParentTests
{
    /// <summary>Rises by <see cref="Rise"/> over the first second, eased, then stays.</summary>
    private sealed class RisingDeck : Component
    {
        private float _time;

        public float Rise { get; set; }

        public Vector3 Origin { get; set; }

        protected override void FixedUpdate()
        {
            _time += Time.DeltaTime;
            var t = Math.Clamp(_time, 0f, 1f);
            Transform.LocalPosition = Origin + new Vector3(0f, Rise * t * t * (3f - 2f * t), 0f);
        }
    }

    /// <summary>Parents the ball to the deck while it is in the volume above the deck, as the game's ball does on a lift.</summary>
    private sealed class Rider : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Name == "Deck Volume")
                Transform.SetParent(other.Transform.Parent, true);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.Name == "Deck Volume")
                Transform.SetParent(null, true);
        }
    }

    private static Rigidbody Build(float rise)
    {
        // The deck (z 0..10) rises to meet a floor beyond it (z 10..60) whose top is at y = rise.
        PhysicsScene.Box("Far Floor", new Vector3(0f, rise - 0.5f, 35f), new Vector3(6f, 1f, 50f));
        var deck = PhysicsScene.Box("Deck", new Vector3(0f, -0.5f, 5f), new Vector3(6f, 1f, 10f));
        var body = deck.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var motion = deck.AddComponent<RisingDeck>();
        motion.Origin = deck.Transform.Position;
        motion.Rise = rise;
        var volume = new GameObject("Deck Volume", deck.Transform);
        volume.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 1.8f, 10f);

        var ball = PhysicsScene.Ball(new Vector3(0f, 0.5f, 1f));
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        ball.GameObject.AddComponent<Rider>();
        return ball;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_ball_rolls_rides_and_leaves_a_moving_deck_as_on_plain_track_at_any_frame_rate(int framesPerSecond)
    {
        var (onDeck, plain) = (Ride(framesPerSecond, rise: 2f), Ride(framesPerSecond, rise: 0f));

        // Riding changes neither how far it rolls nor where it rolls to.
        Assert.Equal(plain.Z, onDeck.Z, 1);
        Assert.InRange(onDeck.Z, 12f, 14f);
        Assert.Equal(2.5f, onDeck.Y, 1);
        Assert.Equal(0f, onDeck.X, 2);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(144)]
    public void A_ball_dropped_onto_a_rising_deck_rests_on_it(int framesPerSecond)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 1f / framesPerSecond);
        var ball = Build(rise: 2f);
        ball.Transform.Position = new Vector3(0f, 1.2f, 5f);
        harness.Step(framesPerSecond / 2);
        var deck = ball.Transform.Parent;
        Assert.NotNull(deck);

        harness.Step(framesPerSecond / 3);
        Assert.InRange(ball.Transform.Position.Y - deck!.Position.Y - 0.5f, 0.45f, 0.56f);
        Assert.InRange(ball.Velocity.Y, -1f, 1f);
    }

    /// <summary>Rolls at 2 u/s from the deck's near end for six seconds; where the ball ends.</summary>
    private static Vector3 Ride(int framesPerSecond, float rise)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: 1f / framesPerSecond);
        var ball = Build(rise);
        harness.Step(1);
        ball.Velocity = new Vector3(0f, 0f, 2f);
        ball.AngularVelocity = new Vector3(4f, 0f, 0f);
        harness.Step(6 * framesPerSecond);
        Assert.Null(ball.Transform.Parent);
        return ball.Transform.Position;
    }
}
