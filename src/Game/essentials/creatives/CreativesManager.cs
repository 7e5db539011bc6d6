using Rollway.Engine;
using Rollway.Engine.UI;
using VelmoraAssets.Firebase;

namespace Quenlo.Essentials.Creatives;

/// <summary>
/// Plays the playlist of promotional clips in a loop with each clip's title, and opens the current
/// clip's link from its button (logging the click). A clip that is missing or cannot be played is
/// skipped with a warning. On the desktop a development build stands for the development editor:
/// there the remote switch "ShowCreatives" can hide the creatives unless <see cref="alwaysAllowInEditor"/>;
/// a release build always shows them.
/// </summary>
public partial class CreativesManager : Component
{
    public const string FIREBASE_REMOTE = "ShowCreatives";

    public bool alwaysAllowInEditor { get; set; } = true;

    public VideoPlayer? videoPlayer { get; set; }

    public Label? titleText { get; set; }

    public Button? openUrlButton { get; set; }

    public List<VideoData>? videoPlaylist { get; set; }

    public int currentVideoIndex { get; set; }

    /// <summary>Hidden, with the open-link button, when the creatives are switched off or have nothing to play (the panel, or what opens it).</summary>
    public List<GameObject> HideWhenOff { get; set; } = [];

    /// <summary>True once the start-up has found the creatives on and the playlist playing.</summary>
    public bool Showing { get; private set; }

    protected override void Start()
    {
        if (!ShowCreatives() && !alwaysAllowInEditor && (Device.IsDevelopmentBuild || Device.IsEditor))
        {
            Hide();
            return;
        }
        if (videoPlaylist is not { Count: > 0 })
        {
            Log.Error("Video playlist is empty!");
            Hide();
            return;
        }
        if (videoPlayer is not null)
        {
            videoPlayer.ClipEnded.AddListener(OnVideoEnd);
            videoPlayer.ErrorReceived.AddListener(OnVideoError);
        }
        openUrlButton?.OnClick.AddListener(OpenCurrentVideoUrl);
        Showing = true;
        PlayVideo(currentVideoIndex);
    }

    /// <summary>
    /// The remote switch. Read before the remote configuration has even its defaults (a scene started
    /// straight away, without the boot's wait), the designer's default stands rather than the empty false.
    /// </summary>
    private static bool ShowCreatives()
    {
        if (FirebaseManager.Main is { RemoteDefaultsSet: false } firebase)
        {
            foreach (var row in firebase.DefaultValues)
            {
                if (row.Key == FIREBASE_REMOTE && row.Type == FirebaseManager.DefaultValue.ValueType.Bool && bool.TryParse(row.Value.Trim(), out var flag))
                    return flag;
            }
        }
        return GenericFirebaseEvent.Main.GetBool(FIREBASE_REMOTE);
    }

    /// <summary>Shows entry <paramref name="index"/>'s title and plays its clip; a clip that cannot be played moves on to the next.</summary>
    public void PlayVideo(int index)
    {
        if (videoPlaylist is not { Count: > 0 } playlist)
            return;
        // Each entry is tried at most once: a playlist of broken clips stops instead of spinning.
        for (var tried = 0; tried < playlist.Count; tried++)
        {
            currentVideoIndex = ((index + tried) % playlist.Count + playlist.Count) % playlist.Count;
            var entry = playlist[currentVideoIndex];
            if (titleText is not null)
                titleText.Text = entry.videoTitle;
            if (entry.Unplayable)
                continue;
            if (LoadClip(entry) is { } clip && videoPlayer is not null)
            {
                videoPlayer.Clip = clip;
                videoPlayer.Play();
                return;
            }
            entry.Unplayable = true;
            Log.Warning($"The clip of '{entry.videoTitle}' cannot be played; skipping to the next");
        }
        Log.Warning("No clip of the video playlist can be played; the creatives are hidden");
        Showing = false;
        Hide();
    }

    /// <summary>The player reached the end of the clip: on to the next entry, the first after the last.</summary>
    public void OnVideoEnd(VideoPlayer vp)
    {
        if (videoPlaylist is not { Count: > 0 } playlist)
            return;
        PlayVideo((currentVideoIndex + 1) % playlist.Count);
    }

    /// <summary>The button: logs the click under the current title and opens its link, if it has one.</summary>
    public void OpenCurrentVideoUrl()
    {
        if (videoPlaylist is not { Count: > 0 } playlist)
            return;
        var entry = playlist[Math.Clamp(currentVideoIndex, 0, playlist.Count - 1)];
        GenericFirebaseEvent.Main.LogEvent(entry.videoTitle + "_creatives_click");
        if (!string.IsNullOrEmpty(entry.videoUrl))
            Device.OpenUrl(entry.videoUrl);
    }

    /// <summary>The entry's clip, read from its path the first time (the scene may read it ahead, during its load).</summary>
    public VideoClip? LoadClip(VideoData entry)
    {
        if (entry.videoClip is null && entry.ClipPath.Length > 0)
        {
            entry.videoClip = Content.Load<VideoClip>(entry.ClipPath);
            // The loader has said why; the file is not read again.
            if (entry.videoClip is null)
                entry.ClipPath = "";
        }
        return entry.videoClip;
    }

    private void OnVideoError(string problem)
    {
        if (videoPlaylist is not { Count: > 0 } playlist)
            return;
        Log.Warning($"The clip of '{playlist[currentVideoIndex].videoTitle}' stopped: {problem}; skipping to the next");
        // The broken clip is not tried again on later passes.
        playlist[currentVideoIndex].Unplayable = true;
        PlayVideo(currentVideoIndex + 1);
    }

    private void Hide()
    {
        openUrlButton?.GameObject.SetActive(false);
        foreach (var item in HideWhenOff)
            item.SetActive(false);
    }
}
