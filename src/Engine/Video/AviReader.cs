using System.Buffers.Binary;

namespace Rollway.Engine;

/// <summary>
/// Reads an AVI (RIFF) file holding one Motion-JPEG video stream: the frame size and rate from the
/// headers, and where each frame lies, from the 'idx1' index when it is sound, else by walking the
/// 'movi' list. Every size is checked against the bytes actually there, so a truncated or damaged
/// file is a <see cref="VideoFormatException"/> saying what is wrong, never a read past the end.
/// </summary>
public static class AviReader
{
    private const int ChunkHeader = 8;
    private const int LargestSide = 8192;
    private const int MainHeaderSize = 40;

    /// <summary>The clip in <paramref name="data"/>; <paramref name="name"/> is only used in messages and the clip's name.</summary>
    public static VideoClip Read(string name, byte[] data)
    {
        if (data.Length < 12 || FourCc(data, 0) != "RIFF" || FourCc(data, 8) != "AVI ")
            throw new VideoFormatException($"{name} is not an AVI file");
        var riffEnd = 8 + (long)ReadInt(data, 4);
        if (riffEnd > data.Length)
            throw new VideoFormatException($"{name} is truncated: it should be {riffEnd} bytes long but has {data.Length}");

        var header = default(Header);
        var movi = (Start: -1, End: -1);
        var index = (Start: -1, End: -1);
        foreach (var chunk in Chunks(name, data, 12, (int)riffEnd))
        {
            if (chunk.Id == "LIST" && chunk.ListType == "hdrl")
                header = ReadHeaderList(name, data, chunk.DataStart + 4, chunk.DataEnd);
            else if (chunk.Id == "LIST" && chunk.ListType == "movi")
                movi = (chunk.DataStart, chunk.DataEnd);
            else if (chunk.Id == "idx1")
                index = (chunk.DataStart, chunk.DataEnd);
        }
        if (header.Width <= 0 || header.Height <= 0)
            throw new VideoFormatException($"{name} has no video header with a frame size");
        if (header.Width > LargestSide || header.Height > LargestSide)
            throw new VideoFormatException($"{name} claims a frame of {header.Width}x{header.Height}, larger than any video the engine plays");
        if (!(header.FramesPerSecond > 0 && header.FramesPerSecond <= 1000))
            throw new VideoFormatException($"{name} has no usable frame rate");
        if (movi.Start < 0)
            throw new VideoFormatException($"{name} has no 'movi' list of frames");

        var frames = (index.Start >= 0 ? FramesFromIndex(data, index, movi, header.StreamId) : null)
            ?? FramesFromMovi(name, data, movi, header.StreamId);
        if (frames.Length == 0)
            throw new VideoFormatException($"{name} holds no video frames");
        return new VideoClip(name, data, header.Width, header.Height, header.FramesPerSecond, frames);
    }

    private readonly record struct Header(int Width, int Height, double FramesPerSecond, string StreamId);

    private readonly record struct Chunk(string Id, int DataStart, int DataEnd, string ListType);

    /// <summary>The chunks between <paramref name="start"/> and <paramref name="end"/>, each checked to fit.</summary>
    private static IEnumerable<Chunk> Chunks(string name, byte[] data, int start, int end)
    {
        var at = start;
        while (at + ChunkHeader <= end)
        {
            var id = FourCc(data, at);
            var size = ReadInt(data, at + 4);
            var dataStart = at + ChunkHeader;
            if (size < 0 || dataStart + (long)size > end)
                throw new VideoFormatException($"{name} is damaged: chunk '{Printable(id)}' at byte {at} runs past the end of its list");
            var listType = id is "LIST" or "RIFF" && size >= 4 ? FourCc(data, dataStart) : "";
            yield return new Chunk(id, dataStart, dataStart + size, listType);
            // Chunks are padded to an even length.
            at = dataStart + size + (size & 1);
        }
    }

    private static Header ReadHeaderList(string name, byte[] data, int start, int end)
    {
        var (width, height, microsecondsPerFrame) = (0, 0, 0);
        var stream = default(Header);
        var streamNumber = 0;
        foreach (var chunk in Chunks(name, data, start, end))
        {
            if (chunk.Id == "avih")
            {
                if (chunk.DataEnd - chunk.DataStart < MainHeaderSize)
                    throw new VideoFormatException($"{name} is damaged: its main header is too short");
                microsecondsPerFrame = ReadInt(data, chunk.DataStart);
                width = ReadInt(data, chunk.DataStart + 32);
                height = ReadInt(data, chunk.DataStart + 36);
            }
            else if (chunk.Id == "LIST" && chunk.ListType == "strl")
            {
                if (stream.StreamId is null && ReadStream(name, data, chunk, streamNumber) is { } video)
                    stream = video;
                streamNumber++;
            }
        }
        if (stream.StreamId is null)
            throw new VideoFormatException($"{name} has no Motion-JPEG video stream");
        // The main header gives the frame rate in whole microseconds per frame (33333 for 30 fps); the
        // stream's exact rate is taken when it agrees to within that rounding, and stands in when the
        // main header gives none.
        var fps = microsecondsPerFrame > 0 ? 1_000_000.0 / microsecondsPerFrame : stream.FramesPerSecond;
        if (stream.FramesPerSecond > 0 && Math.Abs(stream.FramesPerSecond - fps) <= fps * 0.001)
            fps = stream.FramesPerSecond;
        return new Header(width > 0 ? width : stream.Width, height > 0 ? height : stream.Height, fps, stream.StreamId);
    }

    /// <summary>The stream's size, rate and chunk id when it is Motion-JPEG video; null for any other stream.</summary>
    private static Header? ReadStream(string name, byte[] data, Chunk list, int number)
    {
        var (isVideo, handler, fps, width, height, compression) = (false, "", 0.0, 0, 0, "");
        foreach (var chunk in Chunks(name, data, list.DataStart + 4, list.DataEnd))
        {
            if (chunk.Id == "strh" && chunk.DataEnd - chunk.DataStart >= 32)
            {
                isVideo = FourCc(data, chunk.DataStart) == "vids";
                handler = FourCc(data, chunk.DataStart + 4);
                var scale = ReadInt(data, chunk.DataStart + 20);
                var rate = ReadInt(data, chunk.DataStart + 24);
                fps = scale > 0 && rate > 0 ? (double)rate / scale : 0.0;
            }
            else if (chunk.Id == "strf" && chunk.DataEnd - chunk.DataStart >= 20)
            {
                width = ReadInt(data, chunk.DataStart + 4);
                height = Math.Abs(ReadInt(data, chunk.DataStart + 8));
                compression = FourCc(data, chunk.DataStart + 16);
            }
        }
        if (!isVideo)
            return null;
        if (!IsMotionJpeg(handler) && !IsMotionJpeg(compression))
            throw new VideoFormatException($"{name} is compressed as '{Printable(compression)}'; only Motion-JPEG video is played");
        return new Header(width, height, fps, $"{number:00}dc");
    }

    private static bool IsMotionJpeg(string fourCc) => fourCc.Equals("MJPG", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The frames the index lists, or null when it does not fit the file. Offsets count from the 'movi'
    /// list's type field by the format's rule; some writers give them from the file's start instead.
    /// </summary>
    private static FrameRange[]? FramesFromIndex(byte[] data, (int Start, int End) index, (int Start, int End) movi, string streamId)
    {
        var frames = new List<FrameRange>();
        var moviBase = movi.Start;
        var first = true;
        for (var at = index.Start; at + 16 <= index.End; at += 16)
        {
            if (!IsFrameOf(FourCc(data, at), streamId))
                continue;
            var offset = ReadInt(data, at + 8);
            var length = ReadInt(data, at + 12);
            if (first)
            {
                first = false;
                if (!ChunkAt(data, moviBase + offset, streamId) && ChunkAt(data, offset, streamId))
                    moviBase = 0;
            }
            var chunk = (long)moviBase + offset;
            if (offset < 0 || length < 0 || chunk < movi.Start || chunk + ChunkHeader + length > movi.End || !ChunkAt(data, (int)chunk, streamId))
                return null;
            // An empty chunk repeats the previous frame.
            if (length == 0 && frames.Count > 0)
                frames.Add(frames[^1]);
            else if (length > 0)
                frames.Add(new FrameRange((int)chunk + ChunkHeader, length));
        }
        return frames.Count > 0 ? [.. frames] : null;
    }

    private static FrameRange[] FramesFromMovi(string name, byte[] data, (int Start, int End) movi, string streamId)
    {
        var frames = new List<FrameRange>();
        WalkMovi(name, data, movi.Start + 4, movi.End, streamId, frames);
        return [.. frames];
    }

    /// <summary>Collects the stream's frame chunks in order, also inside 'rec ' lists.</summary>
    private static void WalkMovi(string name, byte[] data, int start, int end, string streamId, List<FrameRange> frames)
    {
        foreach (var chunk in Chunks(name, data, start, end))
        {
            if (chunk.Id == "LIST" && chunk.ListType == "rec ")
                WalkMovi(name, data, chunk.DataStart + 4, chunk.DataEnd, streamId, frames);
            else if (IsFrameOf(chunk.Id, streamId) && chunk.DataEnd > chunk.DataStart)
                frames.Add(new FrameRange(chunk.DataStart, chunk.DataEnd - chunk.DataStart));
            else if (IsFrameOf(chunk.Id, streamId) && frames.Count > 0)
                frames.Add(frames[^1]);
        }
    }

    /// <summary>'00dc' (compressed) and '00db' (uncompressed) both name the stream's frames.</summary>
    private static bool IsFrameOf(string id, string streamId) =>
        id.Length == 4 && id[0] == streamId[0] && id[1] == streamId[1] && id[2] == 'd' && id[3] is 'c' or 'b';

    private static bool ChunkAt(byte[] data, long at, string streamId) =>
        at >= 0 && at + ChunkHeader <= data.Length && IsFrameOf(FourCc(data, (int)at), streamId);

    private static int ReadInt(byte[] data, int at) => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at, 4));

    private static string FourCc(byte[] data, int at) => System.Text.Encoding.Latin1.GetString(data, at, 4);

    private static string Printable(string fourCc) =>
        string.Concat(fourCc.Select(c => c is >= ' ' and <= '~' ? c : '?'));
}
