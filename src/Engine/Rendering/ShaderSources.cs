/*
 * Holds the GLSL text of the lit, sky and sprite programs and the one routine that turns a vertex
 * and fragment pair into a raylib shader. The sky colour function is spliced into both the lit and
 * the sky fragment source, so fogged surfaces fade to the colour the sky has behind them. C# code
 * finds uniforms by the names written in these strings, so renaming one here means changing its
 * lookup too. A vertex shader's outputs must likewise match the inputs of the fragment shader it
 * is paired with.
 */
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// The GLSL 330 programs of the renderer. Lighting is computed in engine world space: a sun with a
/// soft wrap-around, a sky/ground ambient, a highlight and a rim light, blob shadows from the
/// casters above a surface, and fog that fades into the sky's own colour in that direction.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Compiles a program in the current window. Raylib falls back to its default program when one
    /// fails to compile; here that is an error naming <paramref name="what"/>.
    /// </summary>
    public static Shader Compile(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Both outcomes count as failure: no program at all, and raylib's default program handed
        // back in place of the requested one. Throwing here stops a caller such as ParticleProgram
        // before it looks up uniform locations in the wrong program.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} did not compile (see the raylib log above)");
        return shader;
    }

    /// <summary>
    /// Carries no version line because it is pasted into the middle of other sources. The direction
    /// must have unit length, so that its y runs from -1 (straight down) to 1 (straight up). At y =
    /// 0 both mixes give skyHorizon, so the halves meet without a seam. The powers below 1 make the
    /// colour leave the horizon quickly: at y = -0.25 the lower half is already 0.5 of the way to
    /// skyBottom.
    /// </summary>
    private const string SkyFunction = """
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;

        vec3 skyColor(vec3 d)
        {
            float h = d.y;
            vec3 above = mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55));
            vec3 below = mix(skyHorizon, skyBottom, pow(clamp(-h, 0.0, 1.0), 0.5));
            return h >= 0.0 ? above : below;
        }
        """;

    /// <summary>
    /// The two branches need different matrices in mvp. With INSTANCED the vertex is already in
    /// world space when mvp is applied, so mvp must hold view and projection only; without it, mvp
    /// must include the model matrix as well. Instanced normals use the inverse transpose of the
    /// instance matrix, worked out per vertex, which keeps them perpendicular under uneven scaling.
    /// In uvTransform, zw scales the texture coordinates and xy then shifts them.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// Each caster multiplies the light by its own factor, so overlapping shadows deepen without
    /// going negative while strengths (shadowParams.x) stay within 0..1. For radius 0.5, height 1.5
    /// and fade distance (shadowParams.y) 4, fade is 0.75, squared to 0.5625, and spread is 0.675.
    /// shadowCount must not exceed MAX_SHADOWS, which matches RenderWorld.MaxBlobShadows. Full
    /// shadow removes sunlight but leaves 0.55 of the ambient. Fog comes after emission, so unlit
    /// and glowing surfaces fade too; its curve equals ParticleInstances.FogAmount, which keeps
    /// sprites in step: a quarter of the way into the range gives about 0.16.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float smoothness;
        uniform float unlit;

        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;
        uniform float highlights;

        #define MAX_SHADOWS 4
        uniform int shadowCount;
        uniform vec4 shadowCasters[MAX_SHADOWS];
        uniform vec2 shadowParams[MAX_SHADOWS];

        out vec4 finalColor;

        """ + SkyFunction + """

        float blobShadow(vec3 p)
        {
            float lit = 1.0;
            for (int i = 0; i < shadowCount; i++)
            {
                vec3 c = shadowCasters[i].xyz;
                float r = shadowCasters[i].w;
                float height = c.y - p.y;
                // Only surfaces below the caster's lower half, fading with height.
                float below = smoothstep(0.6 * r, 0.85 * r, height);
                float fade = 1.0 - clamp((height - r) / shadowParams[i].y, 0.0, 1.0);
                float spread = r * (1.0 + 0.35 * max(height - r, 0.0));
                float d = length(p.xz - c.xz);
                float blob = 1.0 - smoothstep(spread * 0.35, spread * 1.15, d);
                lit *= 1.0 - shadowParams[i].x * blob * below * fade * fade;
            }
            return lit;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 toEye = cameraPosition - fragPosition;
            float distance = length(toEye);
            vec3 v = toEye / max(distance, 1e-4);
            vec3 color;
            if (unlit > 0.5)
            {
                color = albedo.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -sunDirection;
                float ndl = dot(n, l);
                float wrap = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
                float shadow = blobShadow(fragPosition);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + v);
                float gloss = mix(8.0, 96.0, smoothness);
                float shine = pow(max(dot(n, h), 0.0), gloss) * smoothness * step(0.0, ndl) * highlights;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22 * highlights;
                color = albedo.rgb * (ambient * (0.55 + 0.45 * shadow) + sunColor * wrap * shadow)
                      + sunColor * shine * shadow + ambientSky * rim * (0.5 + 0.5 * shadow);
            }
            color += emission;
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            color = mix(color, skyColor(-v), fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Passes no direction on: the fragment shader rebuilds the view ray from the pixel's position,
    /// so the geometry only decides which pixels are covered.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The resolution must be the size of the target being drawn, not of the window, because
    /// gl_FragCoord counts that target's pixels; RenderSystem passes the reduced size when the view
    /// is scaled. A pixel at the right edge gets ndc.x = 1 and so leans by the full tanHalfFov.x
    /// along cameraRight. sunDirection is the way the light travels, hence the minus when facing
    /// the sun. Power 800 draws the small disc and power 14 the wide glow. The noise shifts a
    /// channel by at most half an 8-bit step.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalfFov;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;

        """ + SkyFunction + """

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 d = normalize(cameraForward + ndc.x * tanHalfFov.x * cameraRight + ndc.y * tanHalfFov.y * cameraUp);
            vec3 color = skyColor(d);
            float toward = max(dot(d, -sunDirection), 0.0);
            color += sunColor * (pow(toward, 800.0) * 0.9 + pow(toward, 14.0) * 0.18);
            // A little noise hides the bands of an 8-bit gradient.
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            finalColor = vec4(color + (noise - 0.5) / 255.0, 1.0);
        }
        """;

    /// <summary>
    /// Camera-facing sprites, one instance of two triangles each, the corners from the vertex's
    /// number. Per instance (see ParticleSprite): the centre, then half the width and the turn in
    /// radians, then the colour.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec3 viewRight;
        uniform vec3 viewUp;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        const vec2 corners[6] = vec2[6](vec2(-1.0, -1.0), vec2(1.0, -1.0), vec2(1.0, 1.0), vec2(-1.0, -1.0), vec2(1.0, 1.0), vec2(-1.0, 1.0));

        void main()
        {
            vec2 corner = corners[gl_VertexID];
            float c = cos(vertexTexCoord.y);
            float s = sin(vertexTexCoord.y);
            vec3 right = (viewRight * c + viewUp * s) * vertexTexCoord.x;
            vec3 up = (viewUp * c - viewRight * s) * vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition + corner.x * right + corner.y * up, 1.0);
            fragTexCoord = vec2(corner.x, -corner.y) * 0.5 + 0.5;
            fragColor = vertexColor;
        }
        """;

    /// <summary>The texture times the vertex colour: particles and the plain UI.</summary>
    public const string TintedTextureFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// GLSL wants the version directive before other code, so the define goes right after it. The
    /// result selects the INSTANCED branches of a source such as LitVertex; text without that exact
    /// version line comes back unchanged and would compile as the plain variant.
    /// </summary>
    public static string Instanced(string source) => source.Replace("#version 330", "#version 330\n#define INSTANCED", StringComparison.Ordinal);
}
