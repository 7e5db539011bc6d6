/*
 * Tests the creatives screen, which plays a list of short video clips, shows their titles and
 * opens their links, together with the reader of the playlist file. Compose starts Firebase with
 * the remote switch, then loads a scene with a CreativesManager and its player, label and button,
 * and returns them as a Scene that owns the harness. Clips are encoded in memory with two frames
 * at 10 frames a second, so each runs 0.2 s and the step lengths follow from that. The last two
 * tests need no scene and read playlists directly, one written to disk and one from the game's
 * content.
 */
using Quenlo.Essentials.Creatives;
using Rollway.Engine;
using Rollway.Engine.UI;
using Rollway.Game.Tests.Support;
using VelmoraAssets.Firebase;

namespace Rollway.Game.Tests.Essentials;

public sealed class CreativesTests
{
    private const int Width = 16;
    private const int Height = 16;

    /// <summary>A clip of two flat frames at 10 frames a second: it ends after 0.2 s.</summary>
    private static VideoClip Clip(string name, bool brokenSecondFrame = false)
    {
        var encoder = new JpegEncoder(80);
        var frame = encoder.Encode(new byte[Width * Height * 4], Width, Height);
        // The four bytes lack the JPEG start marker, but the AVI around them is well formed, so
        // the clip opens and fails only when its second frame is decoded.
        var second = brokenSecondFrame ? [0x00, 0x01, 0x02, 0x03] : frame;
        return VideoClip.FromBytes(name, AviWriter.Write(Width, Height, 10, [frame, second]));
    }

    /// <summary>
    /// An entry without a path gets a generated clip. With a path the clip stays null, so the
    /// manager has to load it from content, which is how a missing clip is set up.
    /// </summary>
    private static CreativesManager.VideoData Entry(string title, string url = "", VideoClip? clip = null, string path = "") =>
        new() { videoTitle = title, videoUrl = url, videoClip = clip ?? (path.Length == 0 ? Clip(title) : null), ClipPath = path };

    private sealed class Scene(ServiceHarness services, CreativesManager manager, List<string> opened, GameObject panel) : IDisposable
    {
        public ServiceHarness Services { get; } = services;
        public CreativesManager Manager { get; } = manager;
        public List<string> Opened { get; } = opened;
        public GameObject Panel { get; } = panel;

        public void Dispose() => Services.Dispose();
    }

    /// <summary>
    /// Order matters: Firebase is started, and normally waited for, before the manager's scene
    /// loads, so the manager finds the remote switch ready when it starts. With remoteReady false
    /// that wait is left out and the manager has only the default to go by.
    /// </summary>
    private static Scene Compose(List<CreativesManager.VideoData> playlist, bool development = false, bool showCreatives = true, bool alwaysAllow = true, bool remoteReady = true)
    {
        var opened = new List<string>();
        // Records the last argument of the command, which is the link, in place of starting a
        // browser.
        var services = new ServiceHarness(development: development, processStarter: (_, arguments) => opened.Add(arguments[^1]));
        GameContent.Register(services.Harness.Runtime);
        // Ten minutes of latency keeps start-up from finishing within a test.
        if (!remoteReady)
            services.Sandbox.Analytics.StartupLatencySeconds = 600;
        var firebase = services.StartFirebase([new(CreativesManager.FIREBASE_REMOTE, showCreatives ? "true" : "false", FirebaseManager.DefaultValue.ValueType.Bool)]);
        if (remoteReady)
            ServiceHarness.WaitForStartup(firebase);
        CreativesManager? manager = null;
        GameObject? panel = null;
        services.Harness.LoadScene("Creatives", _ =>
        {
            var canvas = UIBuilder.CreateCanvas("Screens");
            panel = UIBuilder.CreateRect(canvas.Transform, "Creatives").GameObject;
            manager = panel.AddComponent<CreativesManager>();
            manager.alwaysAllowInEditor = alwaysAllow;
            manager.videoPlayer = panel.AddComponent<VideoPlayer>();
            manager.titleText = UIBuilder.CreateLabel(panel.Transform, "Title", "", 40f, Color.White);
            manager.openUrlButton = UIBuilder.CreateButton(panel.Transform, "Open", "OPEN", Color.White);
            manager.videoPlaylist = playlist;
            // The panel carries the manager itself, so switching the creatives off deactivates the
            // manager's own object too.
            manager.HideWhenOff.Add(panel);
        });
        return new Scene(services, manager!, opened, panel!);
    }

    /// <summary>The titles shown, one per clip played, over <paramref name="seconds"/>.</summary>
    private static List<string> TitlesOver(Scene scene, float seconds)
    {
        var titles = new List<string> { scene.Manager.titleText!.Text };
        // The listener stays attached after the method returns, so the returned list keeps growing
        // as a test steps further. The test with broken clips relies on this.
        scene.Manager.videoPlayer!.ClipEnded.AddListener(_ => titles.Add(scene.Manager.titleText!.Text));
        scene.Services.Harness.StepSeconds(seconds);
        return titles;
    }

    [Fact]
    public void The_playlist_plays_in_order_and_loops_so_the_fourth_clip_is_the_first_again()
    {
        using var scene = Compose([Entry("Alpha"), Entry("Beta"), Entry("Gamma")]);

        // The end event's listeners run in binding order: the manager has moved on when the test's listener reads the title.
        var titles = TitlesOver(scene, 0.71f);

        // Clips end at 0.2, 0.4 and 0.6 s, and 0.71 s stops before the fourth end at 0.8 s: the
        // opening title plus three changes makes four.
        Assert.Equal(["Alpha", "Beta", "Gamma", "Alpha"], titles);
        Assert.Equal(0, scene.Manager.currentVideoIndex);
        Assert.True(scene.Manager.videoPlayer!.IsPlaying);
    }

    [Fact]
    public void A_click_logs_the_title_with_the_click_and_connectivity_suffixes_and_opens_only_a_link_there_is()
    {
        using var scene = Compose([Entry("Jumps", "https://www.example.com/rollway/jumps"), Entry("Quiet")]);

        scene.Manager.openUrlButton!.Press();
        // Just past the end of the first clip at 0.2 s, so the second entry, which has no link, is
        // now current.
        scene.Services.Harness.StepSeconds(0.21f);
        Assert.Equal("Quiet", scene.Manager.titleText!.Text);
        scene.Manager.OpenCurrentVideoUrl();

        // No detector in this scene: the game counts itself offline.
        Assert.Equal(["Jumps_creatives_click_offline", "Quiet_creatives_click_offline"], scene.Services.SentEvents);
        // The click on Quiet is logged but opens nothing, because its link is empty.
        Assert.Equal(["https://www.example.com/rollway/jumps"], scene.Opened);
    }

    [Fact]
    public void A_missing_clip_and_a_clip_that_breaks_while_playing_are_skipped_with_warnings()
    {
        using var scene = Compose([Entry("Good"), Entry("Missing", path: "Creatives/NoSuchClip"), Entry("Broken", clip: Clip("broken", brokenSecondFrame: true)), Entry("Last")]);

        // Good ends at 0.2 s and Broken fails at about 0.3 s, so at 0.45 s Last is playing and has
        // not yet reached its end at about 0.5 s.
        var titles = TitlesOver(scene, 0.45f);

        // Good ends; Missing is passed over at once; Broken fails on its second frame; Last plays.
        Assert.Equal("Last", scene.Manager.titleText!.Text);
        Assert.Equal(3, scene.Manager.currentVideoIndex);
        // The second title is Broken and not Missing: the missing clip was skipped before the
        // listener read the label.
        Assert.Equal(["Good", "Broken"], titles[..2]);
        var warnings = scene.Services.Warnings.Select(w => w.Text).ToArray();
        Assert.Contains("The clip of 'Missing' cannot be played; skipping to the next", warnings);
        Assert.Contains(warnings, w => w.StartsWith("The clip of 'Broken' stopped: broken, frame 1: the frame is not a JPEG image", StringComparison.Ordinal));
        Assert.True(scene.Panel.ActiveSelf);

        // Later passes play the two good clips by turns, and say nothing more about the others.
        var before = scene.Services.Harness.LogLines.Length;
        titles.Clear();
        scene.Services.Harness.StepSeconds(0.79f);
        // From about 0.45 s on, clips end near 0.5, 0.7, 0.9 and 1.1 s, and the steps stop at
        // about 1.24 s. The listener reads the title after the manager has moved on, so the end of
        // Last records Good.
        Assert.Equal(["Good", "Last", "Good", "Last"], titles);
        // An unchanged line count shows that the bad entries are not reported again on each pass.
        Assert.Equal(before, scene.Services.Harness.LogLines.Length);
    }

    [Fact]
    public void An_empty_playlist_logs_its_error_and_hides_the_panel_and_the_button()
    {
        using var scene = Compose([]);

        Assert.Contains("Video playlist is empty!", scene.Services.Messages);
        Assert.False(scene.Panel.ActiveSelf);
        Assert.False(scene.Manager.openUrlButton!.GameObject.ActiveSelf);
        Assert.False(scene.Manager.Showing);
    }

    /// <summary>
    /// Only the first row hides the creatives: a development build, the switch off and no permanent
    /// permission. The last row has the same switches in a build that is not for development and
    /// still shows them.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, false, true)]
    public void The_remote_switch_hides_the_creatives_only_in_a_development_build_that_does_not_always_allow_them(bool development, bool showCreatives, bool alwaysAllow, bool shown)
    {
        using var scene = Compose([Entry("Alpha")], development, showCreatives, alwaysAllow);

        Assert.Equal(shown, scene.Manager.Showing);
        Assert.Equal(shown, scene.Panel.ActiveSelf);
        Assert.Equal(shown, scene.Manager.openUrlButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Read_before_the_remote_configuration_has_its_defaults_the_switch_is_the_designer_s_default(bool showCreatives, bool shown)
    {
        // Development is on and alwaysAllow is off so that the switch alone decides. Start-up is
        // still pending, so the answer can only come from the default value handed to
        // StartFirebase.
        using var scene = Compose([Entry("Alpha")], development: true, showCreatives: showCreatives, alwaysAllow: false, remoteReady: false);

        Assert.False(FirebaseManager.Main!.RemoteDefaultsSet);
        Assert.Equal(shown, scene.Manager.Showing);
    }

    [Fact]
    public void The_playlist_file_leaves_out_incomplete_entries_and_drops_links_that_are_not_web_addresses()
    {
        using var harness = GameHarness.Create();
        var file = Path.Combine(Directory.CreateTempSubdirectory("rollway-playlist-").FullName, "Playlist.json");
        // One entry is complete. One has a link that is not a web address, one an empty title and
        // one no clip, which accounts for the three warnings expected below.
        File.WriteAllText(file, """
            { "videos": [
              { "videoTitle": "Web", "videoUrl": "https://www.example.com/a", "videoClip": "Creatives/a" },
              { "videoTitle": "Script", "videoUrl": "javascript:alert(1)", "videoClip": "Creatives/b" },
              { "videoTitle": "", "videoClip": "Creatives/c" },
              { "videoTitle": "No clip" }
            ] }
            """);

        var playlist = CreativesPlaylist.Read(file, harness.Runtime.Log);

        // A bad link costs an entry only its link, since the clip can still play; a missing title
        // or clip removes the whole entry.
        Assert.Equal([("Web", "https://www.example.com/a"), ("Script", "")], playlist.Videos.Select(v => (v.videoTitle, v.videoUrl)));
        Assert.Equal(3, Array.FindAll(harness.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Creatives playlist", StringComparison.Ordinal)).Length);
        File.WriteAllText(file, "{ not json");
        // Text that is not valid JSON gives an empty playlist and not an exception.
        Assert.Empty(CreativesPlaylist.Read(file, harness.Runtime.Log).Videos);
    }

    [Fact]
    public void Every_shipped_clip_of_the_shipped_playlist_reads_as_a_portrait_clip_at_thirty_frames_a_second()
    {
        using var harness = GameHarness.Create();
        // Loads the real content, so this fails when a shipped clip is missing, has another size
        // or frame rate, or carries a link that is not https.
        var playlist = harness.Runtime.Content.Load<CreativesPlaylist>(CreativesPlaylist.ContentPath)!;

        Assert.InRange(playlist.Videos.Count, 3, 4);
        foreach (var video in playlist.Videos)
        {
            var clip = harness.Runtime.Content.Load<VideoClip>(video.ClipPath);
            Assert.NotNull(clip);
            Assert.Equal((540, 960, 30.0), (clip.Width, clip.Height, clip.FrameRate));
            // The length is in seconds.
            Assert.InRange(clip.Length, 1.5, 6.0);
            Assert.StartsWith("https://", video.videoUrl, StringComparison.Ordinal);
        }
    }
}
