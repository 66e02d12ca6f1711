/*
 * Holds GLSL source as string constants in vertex and fragment pairs, plus one method that
 * rewrites any of them for older drivers. Within a pair, data flows by name: what the vertex stage
 * declares as out, the fragment stage must declare as in with the same type. Several formulas are
 * repeated across programs and have to change together: lighting and fog in SurfaceFragment and
 * VertexLitVertex, and the sky gradient in SurfaceFragment, SkyFragment and SkyGridVertex. The sun
 * is split for the gradient sky, with its wide glow in SkyGridVertex and its sharp disc in
 * SunDiscFragment. ForVersion works on text one line at a time, so the shaders keep each
 * declaration on its own line and name the output finalColor.
 */
namespace Skyvault.Desktop.Rendering;

/// <summary>
/// The game's GLSL programs: two for surfaces (lit or unlit, textured, vertex-coloured, fogged, with
/// emission, a highlight and a sky reflection) and the sky behind it all (a gradient over a grid, the sun's
/// disc, or a panorama picture). Software GL
/// pays for every pixel, so most surfaces take the light and the fog per vertex (<see cref="VertexLitVertex"/>);
/// the per-pixel program is kept for the ones where it shows (sharp highlights, reflections, cut-outs).
/// Written for GLSL 330; <see cref="ForVersion"/> turns them into GLSL 100 for older drivers.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Hands world-space position and normal to SurfaceFragment, which does the lighting. The
    /// normal is not normalised here because blending between vertices shortens it again, so the
    /// fragment stage does that. texST scales by xy, then shifts by zw: a coordinate of 0.5 with
    /// scale 2 and offset 0.25 becomes 1.25.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The cutoff test is strict, so a pixel whose alpha equals the cutoff is kept and a cutoff of
    /// 0 discards nothing. Shininess maps to an exponent of 2^(10a+1): 0 gives 2, 0.5 gives 64 and
    /// 1 gives 2048. Reflection strength runs from 0.25 seen face-on to 1 at a grazing angle.
    /// Emission is added after the lighting, so unlit surfaces get it too, but before the fog, so
    /// distance still hides it. Linear fog from 10 to 50 gives 0.5 at distance 30, and the 0.0001
    /// floor prevents division by zero when start and end are equal.
    /// </summary>
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;     // rgb added light, a = alpha cutoff
        uniform vec4 specular;     // rgb highlight colour, a = shininess 0..1
        uniform vec4 reflectTint;  // rgb sky reflection, a = 1 lit / 0 unlit
        uniform vec4 outputMode;   // x = 1 opaque (alpha forced to 1), y = 1 additive (fog fades to black)
        uniform vec3 sunDir;       // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 camPos;
        uniform vec4 fogColor;     // rgb, a = mode: 0 off, 1 linear, 2 exponential, 3 exponential squared
        uniform vec4 fogParams;    // x density, y start, z end
        out vec4 finalColor;

        vec3 skyAt(vec3 d)
        {
            return d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.6))
                              : mix(skyHorizon, skyBottom, clamp(-d.y * 3.0, 0.0, 1.0));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < emission.a) discard;
            vec3 col = base.rgb;
            if (reflectTint.a > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                vec3 amb = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                vec3 v = normalize(camPos - fragPos);
                col = base.rgb * (amb + sunColor * ndl);
                if (specular.r + specular.g + specular.b > 0.0 && ndl > 0.0)
                {
                    vec3 h = normalize(l + v);
                    col += specular.rgb * sunColor * pow(max(dot(n, h), 0.0), exp2(specular.a * 10.0 + 1.0));
                }
                if (reflectTint.r + reflectTint.g + reflectTint.b > 0.0)
                {
                    float fres = 0.25 + 0.75 * pow(1.0 - max(dot(n, v), 0.0), 4.0);
                    col += skyAt(reflect(-v, n)) * reflectTint.rgb * fres;
                }
            }
            col += emission.rgb;
            if (fogColor.a > 0.5)
            {
                float d = length(camPos - fragPos);
                float f;
                if (fogColor.a < 1.5) f = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogColor.a < 2.5) f = 1.0 - exp(-fogParams.x * d);
                else { float k = fogParams.x * d; f = 1.0 - exp(-k * k); }
                col = outputMode.y > 0.5 ? col * (1.0 - f) : mix(col, fogColor.rgb, f);
            }
            finalColor = vec4(col, outputMode.x > 0.5 ? 1.0 : base.a);
        }
        """;

    /// <summary>Light (ambient, sun, a soft highlight) and fog worked out per vertex; the pixels only blend them.</summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec4 emission;     // rgb added light
        uniform vec4 specular;     // rgb highlight colour, a = shininess 0..1
        uniform vec4 reflectTint;  // a = 1 lit / 0 unlit
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 camPos;
        uniform vec4 fogColor;     // a = mode: 0 off, 1 linear, 2 exponential, 3 exponential squared
        uniform vec4 fogParams;    // x density, y start, z end
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;        // what the surface colour is multiplied by
        out vec4 fragAdd;          // rgb added on top, a = fog amount
        void main()
        {
            vec3 pos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 light = vec3(1.0);
            vec3 add = emission.rgb;
            if (reflectTint.a > 0.5)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                vec3 amb = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
                light = amb + sunColor * ndl;
                if (specular.r + specular.g + specular.b > 0.0 && ndl > 0.0)
                {
                    vec3 h = normalize(l + normalize(camPos - pos));
                    add += specular.rgb * sunColor * pow(max(dot(n, h), 0.0), exp2(specular.a * 10.0 + 1.0));
                }
            }
            float f = 0.0;
            if (fogColor.a > 0.5)
            {
                float d = length(camPos - pos);
                if (fogColor.a < 1.5) f = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogColor.a < 2.5) f = 1.0 - exp(-fogParams.x * d);
                else { float k = fogParams.x * d; f = 1.0 - exp(-k * k); }
            }
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragColor = vertexColor;
            fragLight = light;
            fragAdd = vec4(add, f);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Finishes what VertexLitVertex worked out: fragLight multiplies the surface colour, while
    /// fragAdd.rgb is added afterwards so the highlight and emission are not tinted by the texture.
    /// outputMode serves as a blend weight here, not as a threshold as in SurfaceFragment, so x and
    /// y need to be exactly 0 or 1 for both programs to agree. With y at 1 the fog colour becomes
    /// black and the result is the colour times (1 - fog), the same as the per-pixel additive case.
    /// There is no alpha cutoff or sky reflection, so surfaces that need either must use the
    /// per-pixel program.
    /// </summary>
    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outputMode;   // x = 1 opaque (alpha forced to 1), y = 1 additive (fog fades to black)
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col = mix(base.rgb * fragLight + fragAdd.rgb, fogColor.rgb * (1.0 - outputMode.y), fragAdd.a);
            finalColor = vec4(col, mix(base.a, 1.0, outputMode.x));
        }
        """;

    /// <summary>A sky with a panorama picture, worked out per pixel (the picture's seam and detail need it).</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);   // on the far plane: drawn only where nothing else is
        }
        """;

    /// <summary>
    /// Rebuilds the view direction from the screen position, which runs from -1 to 1 on both axes.
    /// In the panorama, direction (0, 0, 1) lands at (0.5, 0.5) and straight up has v = 1; d.y is
    /// clamped because rounding can push it just past 1, where asin is undefined. The lower
    /// gradient reaches skyBottom already at d.y = -1/3. The horizon haze is strongest at d.y = 0
    /// and gone from 0.45 up or down. Here fogColor.a is a blend amount, not the fog mode that the
    /// surface programs read from it.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform sampler2D texture0;
        uniform vec3 camForward;
        uniform vec3 camRight;     // scaled by the half-width of the view at distance 1
        uniform vec3 camUp;        // scaled by the half-height
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec4 skyTex;       // rgb tint, a = 1 when a panorama texture is used
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 fogColor;     // rgb, a = how much the horizon melts into the fog
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            vec3 col;
            if (skyTex.a > 0.5)
            {
                vec2 uv = vec2(atan(d.x, d.z) / 6.2831853 + 0.5, asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5);
                col = texture(texture0, uv).rgb * skyTex.rgb;
            }
            else
            {
                col = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.6))
                                 : mix(skyHorizon, skyBottom, clamp(-d.y * 3.0, 0.0, 1.0));
            }
            float s = max(dot(d, -sunDir), 0.0);
            col += sunColor * (pow(s, 900.0) * 1.2 + pow(s, 12.0) * 0.18);
            col = mix(col, fogColor.rgb, fogColor.a * (1.0 - smoothstep(0.0, 0.45, abs(d.y))));
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The plain gradient sky, worked out at the points of a screen-wide grid: a direction's colour changes
    /// slowly enough that the pixels only blend the grid's colours (the sun's sharp disc is drawn on its own).
    /// </summary>
    public const string SkyGridVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        out vec3 skyColor;
        void main()
        {
            vec3 d = normalize(camForward + vertexPosition.x * camRight + vertexPosition.y * camUp);
            vec3 col = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.6))
                                  : mix(skyHorizon, skyBottom, clamp(-d.y * 3.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            col += sunColor * (pow(s, 12.0) * 0.18);
            skyColor = mix(col, fogColor.rgb, fogColor.a * (1.0 - smoothstep(0.0, 0.45, abs(d.y))));
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The colour arrives complete from SkyGridVertex, haze included. Only the glow, pow(s, 12),
    /// can be blended between grid points, as it takes about 19 degrees to fall to half. The disc,
    /// pow(s, 900), does so in about 2.2 degrees and could slip between points, so it is left to
    /// the sun disc program.
    /// </summary>
    public const string SkyGridFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>
    /// The sun's disc, added over the gradient sky on a small square of the sky round it: the square's corners
    /// are directions, taken to the far plane by the camera's turn and lens alone.
    /// </summary>
    public const string SunDiscVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;          // the camera's rotation and projection, no position
        uniform vec3 sunDir;
        uniform vec3 sunAxisX;     // across the disc's square, scaled to its half-width
        uniform vec3 sunAxisY;
        out vec3 skyDir;
        void main()
        {
            skyDir = -sunDir + vertexPosition.x * sunAxisX + vertexPosition.y * sunAxisY;
            vec4 clip = mvp * vec4(skyDir, 0.0);
            gl_Position = clip.xyww;
        }
        """;

    /// <summary>
    /// Outputs only the disc's light, meant to be added to the grid sky. Scaling by keep applies
    /// the horizon haze to the disc, so grid and disc together equal SkyFragment's gradient result;
    /// with fogColor.a at 1 the disc vanishes at the horizon and has half strength at d.y = 0.225.
    /// The direction must be normalised per pixel: with axes perpendicular to the sun, the raw dot
    /// product would be 1 across the whole square and fill it evenly.
    /// </summary>
    public const string SunDiscFragment = """
        #version 330
        in vec3 skyDir;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyDir);
            float s = max(dot(d, -sunDir), 0.0);
            float keep = 1.0 - fogColor.a * (1.0 - smoothstep(0.0, 0.45, abs(d.y)));
            finalColor = vec4(sunColor * (pow(s, 900.0) * 1.2 * keep), 1.0);
        }
        """;

    /// <summary>The same program for a driver without GLSL 330 (GLSL 100: attribute/varying, gl_FragColor, texture2D).</summary>
    public static string ForVersion(string source, bool legacy, bool fragment)
    {
        // The fragment flag matters only for legacy output, where it must name the source's real
        // stage because "in" translates differently for each.
        if (!legacy) return source;
        // Carriage returns are dropped first so that splitting on the newline leaves clean lines
        // whatever line endings the source text has.
        var lines = source.Replace("\r", "").Split('\n');
        var sb = new System.Text.StringBuilder();
        foreach (var raw in lines)
        {
            // The checks below look only at the start of a line, so indentation has to go first;
            // GLSL does not need it.
            var line = raw.TrimStart();
            // The version directive must come first, and GLSL 100 fragment shaders have no default
            // float precision, so one is declared right after it. Giving both stages the same
            // precision also lets them share uniforms such as fogColor, which must match to link.
            if (line.StartsWith("#version", StringComparison.Ordinal)) { sb.Append("#version 100\nprecision mediump float;\n"); continue; }
            // "in vec2 fragTexCoord;" becomes a varying in a fragment shader, while "in vec3
            // vertexPosition;" becomes an attribute in a vertex shader. The finalColor check has
            // to stay ahead of the general "out " check: gl_FragColor is built in, so its
            // declaration is dropped rather than turned into a varying.
            if (line.StartsWith("in ", StringComparison.Ordinal)) line = (fragment ? "varying " : "attribute ") + line[3..];
            else if (line.StartsWith("out vec4 finalColor", StringComparison.Ordinal)) continue;
            else if (line.StartsWith("out ", StringComparison.Ordinal)) line = "varying " + line[4..];
            // The open bracket in the search text keeps the sampler's name intact:
            // "texture(texture0, uv)" becomes "texture2D(texture0, uv)".
            line = line.Replace("finalColor", "gl_FragColor").Replace("texture(", "texture2D(");
            // The line break must be put back, since the shaders contain // comments that would
            // otherwise swallow the code after them.
            sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }
}
