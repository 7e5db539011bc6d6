/*
 * Plays small generated clips in a headless game and checks which picture is shown after a known
 * number of frames. Playing builds the harness, player and clip and starts playback; a test then
 * steps the harness and reads the player's frame, texture and events. Frames last 0.025 s, so at
 * ten pictures a second a picture lasts four of them.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Video;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// The end listener is attached before Play, so no end event can be missed. The harness is
    /// handed to the caller, who has to dispose it.
    /// </summary>
    private static (EngineHarness Harness, VideoPlayer Player, List<int> Ends) Playing(int frames = 5, int fps = 10, bool loop = false)
    {
        var harness = new EngineHarness(_ => { }, frameDelta: 0.025f);
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        player.Clip = VideoClip.FromBytes("clip", VideoFixtures.Avi(frames, fps));
        player.IsLooping = loop;
        var ends = new List<int>();
        player.ClipEnded.AddListener(p => ends.Add((int)harness.Runtime.Time.FrameCount));
        player.Play();
        return (harness, player, ends);
    }

    [Fact]
    public void The_picture_steps_frame_by_frame_at_the_clip_rate_and_the_end_event_comes_once_at_its_length()
    {
        var (harness, player, ends) = Playing(frames: 5, fps: 10);
        using var _ = harness;
        // The first frame is there at once.
        Assert.Equal(0, player.Frame);
        Assert.Equal(0, VideoFixtures.ColorIndexOf(player.Texture!));

        var seen = new List<int>();
        var endedOnStep = new List<int>();
        // The event is raised during a step, before that step's frame is added to the list, so the
        // count plus one is the number of the current step.
        player.ClipEnded.AddListener(_ => endedOnStep.Add(seen.Count + 1));
        // The first picture already shows before the loop, so only three entries hold 0: the
        // fourth step reaches 0.1 s and moves on to frame 1.
        for (var i = 0; i < 30; i++)
        {
            harness.Step();
            seen.Add(player.Frame);
        }

        // 40 frames a second, 10 pictures a second: each picture for four frames, the last one held.
        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4], seen[..19]);
        Assert.All(seen[19..], f => Assert.Equal(4, f));
        Assert.Equal(4, VideoFixtures.ColorIndexOf(player.Texture!));
        Assert.Single(ends);
        // 0.5 s of 0.025 s frames: the twentieth frame ends the clip.
        Assert.Equal([20], endedOnStep);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_raises_the_end_event_at_each_pass()
    {
        var (harness, player, ends) = Playing(frames: 4, fps: 20, loop: true);
        using var _ = harness;

        // One pass is 4 / 20 = 0.2 s, so 0.6 s makes three passes and stops just as the fourth
        // begins, on frame 0.
        harness.StepSeconds(0.6f);

        Assert.Equal(3, ends.Count);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.Frame);
        Assert.Equal(0, VideoFixtures.ColorIndexOf(player.Texture!));
    }

    [Fact]
    public void Pause_holds_the_picture_and_play_goes_on_from_there()
    {
        var (harness, player, _) = Playing(frames: 5, fps: 10);
        using var __ = harness;
        // Five steps reach 0.125 s, inside frame 1. The 20 paused steps would be enough to finish
        // the clip if they counted.
        harness.Step(5);
        player.Pause();
        harness.Step(20);
        Assert.Equal(1, player.Frame);

        player.Play();
        // Four more steps lead to 0.225 s and frame 2. Starting over would give only 0.1 s and
        // frame 1.
        harness.Step(4);

        Assert.Equal(2, player.Frame);
    }

    [Theory]
    [InlineData(VideoTimeSource.GameTime, 0)]
    [InlineData(VideoTimeSource.RealTime, 4)]
    public void A_frozen_game_holds_a_game_time_video_while_a_real_time_one_plays_on(VideoTimeSource source, int expected)
    {
        var (harness, player, _) = Playing(frames: 5, fps: 10);
        using var _ = harness;
        player.TimeSource = source;
        // With a time scale of 0 game time stands still, so frame 0 stays. Real time still passes,
        // and 0.41 s lies beyond the start of frame 4 at 0.4 s.
        harness.Runtime.Time.TimeScale = 0f;

        harness.StepSeconds(0.41f);

        Assert.Equal(expected, player.Frame);
    }

    [Fact]
    public void A_frame_that_is_no_picture_stops_the_player_with_an_error_naming_the_clip_and_frame()
    {
        var data = VideoFixtures.Avi(frames: 3, fps: 10);
        // The second frame's JPEG start marker is broken.
        var second = VideoClip.FromBytes("probe", data);
        // The frame is located by searching the file for its bytes. The three frames have
        // different colours, so the match is the second one.
        var offset = data.AsSpan().IndexOf(second.Frame(1));
        data[offset + 1] = 0x00;
        using var harness = new EngineHarness(_ => { }, frameDelta: 0.025f);
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        // The clip still opens, because the damage lies within a frame's picture data and shows
        // only when that frame is decoded.
        player.Clip = VideoClip.FromBytes("broken.avi", data);
        var errors = new List<string>();
        player.ErrorReceived.AddListener(errors.Add);

        player.Play();
        // Six steps are 0.15 s, past the 0.1 s at which frame 1 is due. The steps after the
        // failure must not report it again.
        harness.Step(6);

        Assert.False(player.IsPlaying);
        Assert.Equal(["broken.avi, frame 1: the frame is not a JPEG image"], errors);
    }
}
