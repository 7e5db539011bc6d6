/*
 * Builds the level text by hand in one StringBuilder, so key order, indentation and line breaks
 * are set here, while JsonSerializer and LevelPieces.Write supply only the values. The pieces come
 * in as their own list, whereas the header values and the route are read from the level. Every
 * line ends in a plain '\n' on any platform, which matters because Program compares texts exactly,
 * and a changed space counts as a difference.
 */
using System.Text;
using System.Text.Json;

namespace Rollway.LevelForge;

/// <summary>Writes a level file the way it is committed: one piece and one route point per line, for readable diffs.</summary>
internal static class LevelWriter
{
    public static string Write(LevelFile level, IReadOnlyList<LevelPiece> pieces, string comment)
    {
        var json = LevelPieces.Json;
        var text = new StringBuilder();
        // This heading makes the result JSON with a comment, so a reader must be set to skip
        // comments. The text must stay on one line, since anything after a line break would fall
        // outside the comment.
        text.Append("// ").Append(comment).Append('\n');
        text.Append("{\n");
        text.Append("  \"format\": ").Append(level.Format).Append(",\n");
        // Going through the serializer puts the quotes around the name and escapes characters that
        // would otherwise end the string early.
        text.Append("  \"name\": ").Append(JsonSerializer.Serialize(level.Name, json)).Append(",\n");
        text.Append("  \"par\": ").Append(JsonSerializer.Serialize(level.Par, json)).Append(",\n");
        text.Append("  \"width\": ").Append(JsonSerializer.Serialize(level.Width, json)).Append(",\n");
        text.Append("  \"look\": ").Append(JsonSerializer.Serialize(level.Look, json)).Append(",\n");
        text.Append("  \"pieces\": [\n");
        // The comma goes after each piece but the last, as strict JSON allows no trailing one:
        // with three pieces, indexes 0 and 1 get it and index 2 gets only the line break. An empty
        // list leaves an empty array, which is still valid.
        for (var i = 0; i < pieces.Count; i++)
            text.Append("    ").Append(LevelPieces.Write(pieces[i])).Append(i + 1 < pieces.Count ? ",\n" : "\n");
        text.Append("  ],\n");
        text.Append("  \"route\": [\n");
        for (var i = 0; i < level.Route.Count; i++)
            text.Append("    ").Append(JsonSerializer.Serialize(level.Route[i], json)).Append(i + 1 < level.Route.Count ? ",\n" : "\n");
        text.Append("  ]\n");
        text.Append("}\n");
        return text.ToString();
    }
}
