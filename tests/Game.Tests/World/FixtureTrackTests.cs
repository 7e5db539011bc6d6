/*
 * Plays one whole level in a simulated scene and checks what the run leaves behind. Build lays out
 * the track inside the WorldScene constructor and returns the objects to inspect afterwards. Each
 * turn of the loop sends one frame of drag input through DragPlayer, steps the world once and then
 * samples the ball, so input comes before the step that consumes it. Two listeners record the
 * times of finish and win: the first ends the steering, the second ends the loop.
 */
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

namespace Rollway.Game.Tests.World;

/// <summary>
/// The ball played through a small track the way a player plays it: drags on the touch area, at
/// sixty frames a second. A straight with a row of coins and a checkpoint, a ramp, a jump pad before
/// a gap, and a landing with the finish.
/// </summary>
public sealed class FixtureTrackTests
{
    private const float Width = 6f;
    private const float Rise = 1.5f;
    private const float WinTime = 2f;
    private static readonly float[] CoinRow = [8f, 12f, 16f, 20f];

    private sealed record Track(CheckPoint CheckPoint, GameObject EndCamera, Transform EndPoint);

    /// <summary>
    /// Pieces run along +z: flat to 30, ramp to 40, plateau to 50, nothing from 50 to 54, then the
    /// landing. The test repeats the gap's bounds as literals, so moving a piece means changing
    /// them too.
    /// </summary>
    private static Track Build()
    {
        Ground("Straight", -5f, 30f, 0f);
        Ramp("Ramp", 30f, 40f, 0f, Rise);
        Ground("Top", 40f, 50f, Rise);
        Ground("Landing", 54f, 140f, Rise);

        foreach (var z in CoinRow)
            WorldScene.Volume($"Coin {z}", new Vector3(0f, 0.5f, z), new Vector3(0.6f, 0.6f, 0.2f), AllTags.Pickup);

        var checkpoint = WorldScene.Volume("Checkpoint", new Vector3(0f, 1f, 26f), new Vector3(Width, 2f, 0.5f), AllTags.Checkpoint).AddComponent<CheckPoint>();
        checkpoint._checkPointTransform = new GameObject("Respawn").Transform;
        checkpoint._checkPointTransform.Position = new Vector3(0f, 1f, 26f);

        // Centred at 49.25 with a depth of 1.5, the pad covers z 48.5 to 50, right up to the edge
        // of the gap.
        var pad = WorldScene.Volume("Jump Pad", new Vector3(0f, Rise + 0.5f, 49.25f), new Vector3(Width, 1f, 1.5f), AllTags.Jump).AddComponent<JumpButton>();
        pad.JumpForce = 12f;

        var finish = WorldScene.Volume("Finish", new Vector3(0f, Rise + 2f, 80f), new Vector3(Width, 4f, 1f), AllTags.Win);
        var endCamera = new GameObject("End Camera");
        endCamera.Transform.Position = new Vector3(8f, 6f, 95f);
        endCamera.AddComponent<VirtualCamera>().Priority = 20;
        // Starts inactive, so the ActiveSelf check at the end proves that the finish switched it
        // on.
        endCamera.SetActive(false);
        var endPoint = new GameObject("End Point").Transform;
        endPoint.Position = new Vector3(0f, Rise, 100f);
        var show = finish.AddComponent<WinAnim>();
        (show.EndCam, show.endPos, show.force, show.rotDuration) = (endCamera, endPoint, 20f, 1f);

        // Spans z −90 to 210 far below the track, so a ball that misses the landing loses a life
        // and the LifeLeft check catches it.
        WorldScene.Volume("Abyss", new Vector3(0f, -15f, 60f), new Vector3(200f, 1f, 300f), AllTags.FallDetector);
        return new Track(checkpoint, endCamera, endPoint);
    }

    private static void Ground(string name, float from, float to, float top) =>
        WorldScene.Box(name, new Vector3(0f, top - 0.5f, (from + to) * 0.5f), new Vector3(Width, 1f, to - from));

    /// <summary>A slab whose top rises from <paramref name="low"/> at <paramref name="from"/> to <paramref name="high"/> at <paramref name="to"/>.</summary>
    private static void Ramp(string name, float from, float to, float low, float high)
    {
        var run = to - from;
        var rise = high - low;
        // For 10 along and 1.5 up the angle is about 8.5 degrees, and the slab is as long as the
        // slope, about 10.11.
        var angle = MathF.Atan2(rise, run);
        var slab = WorldScene.Box(name, Vector3.Zero, new Vector3(Width, 1f, MathF.Sqrt(run * run + rise * rise)));
        // Negative because a positive turn about x tips the +z end down.
        slab.Transform.Rotation = QuaternionUtil.Euler(-angle * MathUtil.Rad2Deg, 0f, 0f);
        // The box is placed by its centre, which lies half a unit under the top along the surface
        // normal (0, cos, −sin). For this track's ramp that gives y = 0.75 − 0.494 and z = 35 +
        // 0.074.
        slab.Transform.Position = new Vector3(0f, (low + high) * 0.5f - 0.5f * MathF.Cos(angle), (from + to) * 0.5f + 0.5f * MathF.Sin(angle));
    }

    [Fact]
    public void A_ball_steered_by_drags_reaches_the_finish_with_every_coin_and_wins_after_the_win_time()
    {
        Track track = null!;
        using var world = new WorldScene(_ => track = Build(), frameDelta: 1f / 60f, ballAt: new Vector3(0f, 0.5f, 0f), winAnimDuration: WinTime);
        // Negative stands for "not raised yet"; the loop picks its phase by the sign.
        var finishedAt = -1.0;
        var wonAt = -1.0;
        world.Depot.ActionManager.OnFinish.EVENT!.AddListener(() => finishedAt = world.Runtime.Time.Time);
        world.Depot.ActionManager.OnWin.EVENT!.AddListener(() => wonAt = world.Runtime.Time.Time);
        // What the scene binds to the start of play.
        world.Controller.AllowMovement();
        world.Controller.PlayRollingSound = true;

        var player = new DragPlayer(world);
        var highest = 0f;
        var jumped = false;
        // Gives up after 1800 frames, thirty seconds of play, so a stuck ball fails the assertions
        // instead of hanging the run.
        for (var frame = 0; frame < 60 * 30 && wonAt < 0; frame++)
        {
            if (finishedAt < 0)
                player.Steer(targetSpeed: 14f);
            else
                player.Let();
            world.Run();
            var position = world.Ball.Transform.Position;
            // Sampled over the gap alone. A ball resting on the plateau has its centre at 2.0, so
            // the 2.5 demanded below needs a real jump.
            if (position.Z is > 50f and < 54f)
                highest = MathF.Max(highest, position.Y);
            jumped |= !world.Controller.IsGround && position.Z is > 49f and < 55f;
        }

        Assert.True(finishedAt > 0, $"the ball stopped at {world.Ball.Transform.Position} (lives left {world.Depot.GameManager.LifeLeft})");
        Assert.True(wonAt > 0);
        Assert.Equal(WinTime, (float)(wonAt - finishedAt), 1);
        Assert.True(jumped && highest > Rise + 1f, $"the ball crossed the gap at most {highest} high");
        // Four coins at three each make 12, with none missed or counted twice.
        Assert.Equal(CoinRow.Length * 3, world.Trigger.EarnedCoins);
        Assert.Equal(CoinRow.Length * 3, world.Coins);
        Assert.Equal(3, world.Depot.GameManager.LifeLeft);
        Assert.Equal(new Vector3(0f, 1f, 26f), world.Depot.GameManager.Checkpoint);
        Assert.Equal(["Pickup", "Pickup", "Pickup", "Pickup", "Checkpoint", "End"], world.Sounds);
        Assert.True(track.EndCamera.ActiveSelf);
        Assert.True(track.EndCamera.GetComponent<VirtualCamera>()!.IsLive);
        Assert.Equal(["OnFinish", "OnWin"], world.Journal.Where(e => e.StartsWith("On", StringComparison.Ordinal)));
        Assert.Empty(world.Harness.Errors);
    }

    /// <summary>
    /// Plays by dragging: up the screen while the ball is slower than wanted, sideways back to the
    /// middle of the track; the finger is lifted and put down again before it leaves the screen.
    /// </summary>
    private sealed class DragPlayer(WorldScene world)
    {
        private static readonly Vector2 Home = new(270f, 150f);
        private Vector2 _finger;
        private bool _down;

        public void Steer(float targetSpeed)
        {
            var input = world.Harness.Input;
            if (!_down)
            {
                // A new stroke just puts the finger down; the dragging starts with the next call.
                _finger = Home;
                input.MovePointer(_finger);
                input.PressPointer();
                _down = true;
                return;
            }
            var ball = world.Ball.Transform.Position;
            var velocity = world.Body.Velocity;
            var up = velocity.Z < targetSpeed ? 4f : 0f;
            // Pulls toward x = 0 and damps sideways speed. At x = 0.2, moving outward at 0.1, it
            // gives −3 − 0.8 = −3.8; at x = 0.5 and no sideways speed the −7.5 is cut to −6.
            var side = MathUtil.Clamp(-ball.X * 15f - velocity.X * 8f, -6f, 6f);
            _finger += new Vector2(side, up);
            input.MovePointer(_finger);
            // Starting at y 150 and gaining 4 a frame, the finger passes 850 on its 176th move.
            // The next Steer then begins again from Home.
            if (_finger.Y > 850f || MathF.Abs(_finger.X - Home.X) > 200f)
                Release();
        }

        public void Let() => Release();

        private void Release()
        {
            // Let is called on each frame after the finish, so a repeated release must do nothing.
            if (!_down)
                return;
            world.Harness.Input.ReleasePointer();
            _down = false;
        }
    }
}
