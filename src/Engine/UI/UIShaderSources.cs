namespace Rollway.Engine.UI;

/// <summary>
/// The GLSL 330 programs the UI is drawn with: textured, tinted triangles, and for outline batches
/// the outline of the texture's coverage around each point (a program of its own: a software
/// rasteriser runs both sides of a branch, so the plain program must not carry the samples). Eight copies of a glyph drawn one over
/// another in the same colour blend to that colour at 1 - the product of (1 - each copy's alpha),
/// which the outline computes in one pass from eight samples.
/// </summary>
internal static class UIShaderSources
{
    public const string Vertex = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec2 pixelScale;
        uniform float flipV;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, flipV > 0.5 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition * pixelScale, 0.0, 1.0);
        }
        """;

    public const string PlainFragment = ShaderSources.TintedTextureFragment;

    public const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec2 outlineStep;

        out vec4 finalColor;

        const vec2 directions[8] = vec2[8](
            vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
            vec2(0.7071, 0.7071), vec2(-0.7071, 0.7071), vec2(0.7071, -0.7071), vec2(-0.7071, -0.7071));

        void main()
        {
            float clear = 1.0;
            for (int i = 0; i < 8; i++)
                clear *= 1.0 - fragColor.a * texture(texture0, fragTexCoord + directions[i] * outlineStep).a;
            finalColor = vec4(fragColor.rgb, 1.0 - clear);
        }
        """;
}
