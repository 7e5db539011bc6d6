using Rollway.Engine;

namespace Quenlo.Essentials.Creatives;

public partial class CreativesManager
{
    /// <summary>One entry of the playlist.</summary>
    public sealed class VideoData
    {
        /// <summary>Shown under the video and used in the click's event name.</summary>
        public string videoTitle { get; set; } = "";

        /// <summary>The link the button opens; may be empty.</summary>
        public string videoUrl { get; set; } = "";

        /// <summary>The clip; read from <see cref="ClipPath"/> when it is first played if not set.</summary>
        public VideoClip? videoClip { get; set; }

        /// <summary>The clip's content path (designer data names clips by path).</summary>
        public string ClipPath { get; set; } = "";

        /// <summary>Set once the clip was found missing or broken: later passes of the playlist skip it without a word.</summary>
        public bool Unplayable { get; set; }
    }
}
