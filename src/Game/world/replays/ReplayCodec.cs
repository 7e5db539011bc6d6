/*
 * Turns a Replay into the bytes of a replay file and back, for ReplayStore to write and read.
 * Encode deflates the output of WriteBody, then wraps it with the header and checksum; Decode
 * tests header, version and checksum before it inflates anything and hands it to ReadBody. The
 * body has no field tags, so each write method and its read counterpart must keep the same order
 * and types. Frames, moves and path are separate lists, and ReadBody checks at the end that frames
 * and moves agree.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The replay file: "RWRP", the format version (2 bytes), then a deflated body and the first 8 bytes
/// of the body's SHA-256, so a damaged file is told from a good one. In the body, runs of equal frames
/// are stored once with their count, steering inputs as differences from the previous input in
/// 1/256 pixel, and the path as differences in millimetres, all as variable-length integers.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Decode accepts exactly this number, so a change to the body's layout needs a new one, and
    /// files with the old number are then refused.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>Steering inputs are kept to this fraction of a pixel; the recorder rounds live input the same way.</summary>
    public const float MoveStep = 1f / 256f;

    /// <summary>
    /// Path points are rounded to this step, so a decoded path can differ slightly from the
    /// recorded one.
    /// </summary>
    private const float PathStep = 0.001f;
    private static readonly byte[] Magic = "RWRP"u8.ToArray();
    private const int ChecksumLength = 8;

    /// <summary>The input as it is stored (and as the recorder hands it on).</summary>
    public static Vector2 Quantize(Vector2 input) =>
        new(MathF.Round(input.X / MoveStep) * MoveStep, MathF.Round(input.Y / MoveStep) * MoveStep);

    public static byte[] Encode(Replay replay)
    {
        using var body = new MemoryStream();
        // Both usings must end before the body is copied out: disposing the writer and the deflate
        // stream pushes out the last compressed bytes.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
            WriteBody(w, replay);
        var bytes = body.ToArray();
        using var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes(FormatVersion));
        file.Write(bytes);
        // The hash covers the compressed body only, not the header, which lets Decode verify it
        // without inflating.
        file.Write(SHA256.HashData(bytes), 0, ChecksumLength);
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with why it cannot be read (not a replay, a newer format, damaged).</summary>
    public static Replay? Decode(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        // The shortest length let through is 4 + 2 + 8 = 14 bytes, so the slices below stay in
        // range; at 14 the body is empty.
        if (bytes.Length < Magic.Length + 2 + ChecksumLength || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "not a replay file";
            return null;
        }
        var version = BitConverter.ToUInt16(bytes[Magic.Length..]);
        if (version != FormatVersion)
        {
            problem = $"replay format {version}, this game reads format {FormatVersion}";
            return null;
        }
        var body = bytes[(Magic.Length + 2)..^ChecksumLength];
        if (!SHA256.HashData(body)[..ChecksumLength].AsSpan().SequenceEqual(bytes[^ChecksumLength..]))
        {
            problem = "the file is damaged (checksum mismatch)";
            return null;
        }
        // A body can match its checksum and still not parse. The listed exceptions become a
        // problem text; other types reach the caller.
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or ArgumentOutOfRangeException)
        {
            problem = $"the file is damaged ({e.Message})";
            return null;
        }
    }

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        w.Write(replay.Level);
        w.Write(replay.LevelSource);
        w.Write(replay.LevelHash);
        w.Write(replay.GameVersion);
        w.Write(replay.Ball);
        w.Write(replay.FixedAccumulator);
        w.Write(replay.GameplayFrame);
        var result = replay.Result;
        w.Write(result.Finished);
        w.Write(result.Seconds);
        w.Write(result.Coins);
        w.Write(result.TotalCoins);
        w.Write(result.Respawns);
        // A missing best time is stored as -1; ReadBody turns any negative value back into null,
        // while 0 stays a time.
        w.Write(replay.Best ?? -1f);
        WriteFrames(w, replay.Frames);
        WriteMoves(w, replay.Moves);
        WritePath(w, replay.Path);
    }

    private static Replay ReadBody(BinaryReader r)
    {
        // Initialisers and constructor arguments run in written order, so their order here is the
        // file's order and must follow WriteBody.
        var replay = new Replay
        {
            Level = r.ReadInt32(),
            LevelSource = r.ReadString(),
            LevelHash = r.ReadString(),
            GameVersion = r.ReadString(),
            Ball = r.ReadString(),
            FixedAccumulator = r.ReadSingle(),
            GameplayFrame = r.ReadInt32(),
            Result = new ReplayResult(r.ReadBoolean(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
        };
        var best = r.ReadSingle();
        replay.Best = best >= 0f ? best : null;
        ReadFrames(r, replay.Frames);
        ReadMoves(r, replay.Moves);
        ReadPath(r, replay.Path);
        // ReplayPlayer indexes Moves through the frames, so they must cover the list without gaps:
        // move counts 2, 0, 1 need FirstMove 0, 2, 2 and exactly 3 moves.
        var moves = 0;
        foreach (var frame in replay.Frames)
        {
            if (frame.FirstMove != moves || frame.MoveCount < 0 || !float.IsFinite(frame.Delta) || !float.IsFinite(frame.TimeScale))
                throw new FormatException("frame table does not match its inputs");
            moves += frame.MoveCount;
        }
        if (moves != replay.Moves.Count)
            throw new FormatException("frame table does not match its inputs");
        return replay;
    }

    /// <summary>
    /// Only neighbouring frames merge: four equal frames and then a different one give two runs,
    /// with counts 4 and 1. FirstMove is not written, as ReadFrames rebuilds it from the move
    /// counts.
    /// </summary>
    private static void WriteFrames(BinaryWriter w, List<ReplayFrame> frames)
    {
        var runs = new List<(int Count, ReplayFrame Frame)>();
        foreach (var frame in frames)
        {
            if (runs.Count > 0 && SameRun(runs[^1].Frame, frame))
                runs[^1] = (runs[^1].Count + 1, runs[^1].Frame);
            else
                runs.Add((1, frame));
        }
        w.Write7BitEncodedInt(runs.Count);
        foreach (var (count, frame) in runs)
        {
            w.Write7BitEncodedInt(count);
            w.Write(frame.Delta);
            w.Write(frame.TimeScale);
            w.Write7BitEncodedInt(frame.MoveCount);
            w.Write7BitEncodedInt(frame.LateMoves);
        }
    }

    /// <summary>
    /// Times are compared by their bits, so merging never alters a stored value, and 0 and -0 stay
    /// apart. FirstMove is left out because it differs between otherwise equal frames that have
    /// moves.
    /// </summary>
    private static bool SameRun(ReplayFrame a, ReplayFrame b) =>
        BitConverter.SingleToInt32Bits(a.Delta) == BitConverter.SingleToInt32Bits(b.Delta)
        && BitConverter.SingleToInt32Bits(a.TimeScale) == BitConverter.SingleToInt32Bits(b.TimeScale)
        && a.MoveCount == b.MoveCount && a.LateMoves == b.LateMoves;

    private static void ReadFrames(BinaryReader r, List<ReplayFrame> frames)
    {
        var runs = r.Read7BitEncodedInt();
        var moves = 0;
        for (var i = 0; i < runs; i++)
        {
            var count = r.Read7BitEncodedInt();
            var delta = r.ReadSingle();
            var scale = r.ReadSingle();
            var moveCount = r.Read7BitEncodedInt();
            var late = r.Read7BitEncodedInt();
            // Late moves are part of MoveCount, and ReplayPlayer subtracts them to find how many
            // inputs come before the fixed steps.
            if (count <= 0 || frames.Count + count > 100_000_000 || late > moveCount)
                throw new FormatException("bad frame run");
            for (var k = 0; k < count; k++)
            {
                // FirstMove advances within a run too: three frames of 2 moves starting at 5 get
                // 5, 7 and 9.
                frames.Add(new ReplayFrame(delta, scale, moves, moveCount, late));
                moves += moveCount;
            }
        }
    }

    private static void WriteMoves(BinaryWriter w, List<Vector2> moves)
    {
        w.Write7BitEncodedInt(moves.Count);
        long x = 0, y = 0;
        foreach (var move in moves)
        {
            // Differences are taken between rounded values, so rounding errors don't add up. X of
            // 0.5 and then 0.25 gives 128 and 64, a difference of -64, which ZigZag makes 127, a
            // single byte.
            long qx = (long)MathF.Round(move.X / MoveStep), qy = (long)MathF.Round(move.Y / MoveStep);
            w.Write7BitEncodedInt64(ZigZag(qx - x));
            w.Write7BitEncodedInt64(ZigZag(qy - y));
            (x, y) = (qx, qy);
        }
    }

    private static void ReadMoves(BinaryReader r, List<Vector2> moves)
    {
        var count = r.Read7BitEncodedInt();
        long x = 0, y = 0;
        for (var i = 0; i < count; i++)
        {
            x += UnZigZag(r.Read7BitEncodedInt64());
            y += UnZigZag(r.Read7BitEncodedInt64());
            // The step is a power of two, so inputs already rounded by Quantize come back equal.
            moves.Add(new Vector2(x * MoveStep, y * MoveStep));
        }
    }

    private static void WritePath(BinaryWriter w, List<Vector3> path)
    {
        w.Write7BitEncodedInt(path.Count);
        long x = 0, y = 0, z = 0;
        foreach (var p in path)
        {
            // For example, 1.2346 becomes 1235 and is read back as about 1.235.
            long qx = (long)MathF.Round(p.X / PathStep), qy = (long)MathF.Round(p.Y / PathStep), qz = (long)MathF.Round(p.Z / PathStep);
            w.Write7BitEncodedInt64(ZigZag(qx - x));
            w.Write7BitEncodedInt64(ZigZag(qy - y));
            w.Write7BitEncodedInt64(ZigZag(qz - z));
            (x, y, z) = (qx, qy, qz);
        }
    }

    private static void ReadPath(BinaryReader r, List<Vector3> path)
    {
        var count = r.Read7BitEncodedInt();
        long x = 0, y = 0, z = 0;
        for (var i = 0; i < count; i++)
        {
            x += UnZigZag(r.Read7BitEncodedInt64());
            y += UnZigZag(r.Read7BitEncodedInt64());
            z += UnZigZag(r.Read7BitEncodedInt64());
            path.Add(new Vector3(x * PathStep, y * PathStep, z * PathStep));
        }
    }

    /// <summary>
    /// Maps 0, -1, 1, -2 to 0, 1, 2, 3, so small differences of either sign stay short; a plain
    /// negative number would take ten bytes in the 7-bit encoding.
    /// </summary>
    private static long ZigZag(long v) => (v << 1) ^ (v >> 63);

    /// <summary>
    /// The unsigned shift brings in a zero at the top, and the lowest bit restores the sign: 3
    /// gives 1 ^ -1 = -2.
    /// </summary>
    private static long UnZigZag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);
}
