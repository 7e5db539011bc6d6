using System.Numerics;
using System.Text.Json;
using Quenlo.Essentials.Audio;
using Rollway.Engine;

namespace Rollway.Game.Tests.World;

/// <summary>
/// What taking a coin leaves behind: a level's coins carry their pickup animation and the counter's
/// texts are made with the level. The store is a file, as in the game, so the frames' passes of
/// starts meet a real store.
/// </summary>
public sealed class CoinAllocationTests
{
    private const int Coins = 120;
    private const string LevelPath = "Test/Coins";

    [Fact]
    public void Taking_a_levels_coins_allocates_nothing_per_coin_after_the_first_few()
    {
        using var world = new WorldScene(w =>
        {
            var file = new LevelFile { Name = "Coins", Width = 4f };
            foreach (var piece in new LevelPiece[] { new StraightPiece { Length = 140f }, new CoinsPiece { At = new Vector3(0f, 0f, 4f), Count = Coins, Spacing = 1f } })
                file.Pieces.Add(JsonDocument.Parse(LevelPieces.Write(piece)).RootElement.Clone());
            var template = new LevelBuilder(w.Runtime, new LevelKit()).Build(file, LevelFileCheck.Check(file, out var problem) ?? throw new InvalidOperationException(problem), "Coins", "Coins")!;
            w.Runtime.Content.RegisterAsset(LevelPath, () => template);
            w.Depot.LevelManager.FixedLevelPath = LevelPath;
        }, gravity: false, persistent: true);
        // As in a session, a level has been played and unloaded before: the physics library's free lists hold its bodies' slots.
        world.Depot.LevelManager.InitLevel();
        world.Run();
        EngineObject.Destroy(world.Depot.LevelManager.CurrentLevel);
        world.Run();
        world.Depot.LevelManager.InitLevel();
        world.Controller.FreezCamera(true);
        // The scene's sound journal (kept through vibrations) is the test's own bookkeeping: off.
        world.Runtime.Prefs.SetInt(AudioManager.HAPTIC_PREF, 0);
        world.PlaceBall(new Vector3(0f, TrackPiece.CoinHeight, 0f), new Vector3(0f, 0f, 10f));

        // The first coins grow the lists and pools that taking coins and their fly-ins use.
        while (world.Trigger.EarnedCoins < 30 * 3)
            world.Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (world.Trigger.EarnedCoins < 100 * 3)
            world.Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("300", world.EarnedCoinsText.Text);
        // Every coin taken flew in and was destroyed once its animation ended; the others still wait, their animation off.
        world.Body.Velocity = Vector3.Zero;
        world.Harness.StepSeconds(1f);
        var left = EngineObject.FindObjectsOfType<PickupAnim>(includeInactive: true);
        Assert.Equal(Coins - world.Trigger.EarnedCoins / 3, left.Length);
        Assert.All(left, anim => Assert.False(anim.Enabled));
    }
}
