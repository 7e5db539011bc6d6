using System.Numerics;
using System.Text.Json;
using Rollway.Engine;

namespace Rollway.Game.Tests.World;

/// <summary>What the follow camera shows: nothing of the level in front of the ball, the way ahead on a ferry.</summary>
public sealed class CameraViewTests
{
    private static GameObject Level(WorldScene world, params LevelPiece[] pieces)
    {
        var file = new LevelFile { Name = "Test", Width = 4f };
        foreach (var piece in pieces)
            file.Pieces.Add(JsonDocument.Parse(LevelPieces.Write(piece)).RootElement.Clone());
        return EngineObject.Instantiate(new LevelBuilder(world.Runtime, new LevelKit()).Build(file, LevelFileCheck.Check(file, out var problem) ?? throw new InvalidOperationException(problem), "Test", "Test")!);
    }

    [Fact]
    public void A_coin_between_the_camera_and_the_ball_fades_out_and_comes_back_with_the_shared_material()
    {
        GameObject level = null!;
        // A coin high over the track two thirds of the way to the ball from where the camera trails it.
        using var world = new WorldScene(w => level = Level(w, new CoinsPiece { At = new Vector3(0f, 1.5f, 3f + 30f - 2.6f), Count = 1 },
            new StraightPiece { Length = 60f }));
        var disc = level.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Coin Disc");
        var shared = disc.SharedMaterial;
        world.PlaceBall(new Vector3(0f, 0f, 30f));
        world.Run(60);

        Assert.True(disc.SharedMaterial!.BaseColor.A < 0.5f, $"alpha {disc.SharedMaterial.BaseColor.A}");
        Assert.NotSame(shared, disc.SharedMaterial);

        world.PlaceBall(new Vector3(0f, 0f, 10f));
        world.Run(60);
        Assert.Same(shared, disc.SharedMaterial);
        Assert.Equal(1f, shared!.BaseColor.A);
    }

    [Fact]
    public void Riding_a_ferry_turns_the_view_along_it_and_a_climbing_lift_does_not()
    {
        using var world = new WorldScene(w => Level(w,
            new StraightPiece { Length = 6f },
            new LiftPiece { Length = 5f, Move = new Vector3(8f, 0f, 8f), Travel = 20f, Pause = 20f },
            new StraightPiece { Length = 6f },
            new LiftPiece { Length = 5f, Move = new Vector3(0f, 4f, 0f), Travel = 20f, Pause = 20f }));
        var orbit = (OrbitalFollow)world.Ball.FollowCamera.Body!;
        world.Controller.AllowMovement();
        var resting = orbit.OrbitAngle;
        world.PlaceBall(new Vector3(0f, 0f, 5.5f));
        world.Harness.StepSeconds(2f);
        Assert.NotNull(world.Trigger.CurrentLift);
        // The ferry carries the ball 45 degrees to the right of straight ahead.
        Assert.Equal(45f, orbit.OrbitAngle, 1);

        world.PlaceBall(new Vector3(8f, 0f, 24.5f));
        world.Harness.StepSeconds(2f);
        Assert.NotNull(world.Trigger.CurrentLift);
        Assert.Equal(resting, orbit.OrbitAngle, 1);
    }
}
