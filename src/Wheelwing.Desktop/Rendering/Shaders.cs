/*
 * Builds the source text of the GLSL programs as C# strings; compiling them and setting their
 * uniforms is left to the caller. The lit and water programs are put together on request: a header
 * of #define lines made from the flags, then one of two fixed bodies whose #ifdef blocks react to
 * it. The sky pair works the same way with a single cloud switch, and the sun's pair is complete
 * constants. A vertex and a fragment text belong together only when asked for with the same
 * arguments, because the defines decide which values pass between them. The programs share
 * conventions: sunDir points the way the light travels, hence its negation in the dot products,
 * and fogParams holds start distance, inverse range and greatest strength.
 */
namespace Wheelwing.Desktop.Rendering;

/// <summary>Our GLSL 330 programs: lit surfaces with fog, and the sky gradient.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex body writes its array sizes as a literal 8 and does not read this constant,
    /// so the two must change together. Its loop runs up to pointCount without a check of its own,
    /// so the count set must stay within 0 to 8.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>Choices compiled into the lit program (a software rasteriser runs both sides of a branch, so each is its own program).</summary>
    [Flags]
    public enum Lit
    {
        /// <summary>
        /// With no flag the header is the version line alone and each #ifdef takes its other
        /// branch: positions go through matModel, normals through matNormal, the colour is
        /// vertexColor times colDiffuse, and sun and fog are worked out per pixel.
        /// </summary>
        None = 0,
        /// <summary>Samples the material's texture.</summary>
        Textured = 1,
        /// <summary>Vertices already in world space (the merged scenery): no model matrix to apply.</summary>
        World = 2,
        /// <summary>Point lights reach the draw; without them the light loop is left out.</summary>
        Points = 4,
        /// <summary>The sun and fog worked out per vertex, not per pixel (distant scenery, low quality).</summary>
        VertexLit = 8,
        /// <summary>The texture is a pattern's detail: red and green are two surfaces' detail picked by the vertex
        /// alpha (0 red, 1 green), centred on 0.5, so the vertex colour holds on average.</summary>
        Detail = 16,
        /// <summary>Moving water: two drifting ripple look-ups, the sky's reflection, the sun's glint and foam where the
        /// vertex alpha nears 1 (the shore). Lit per pixel.</summary>
        Water = 32,
        /// <summary>
        /// The six bits together, 1 + 2 + 4 + 8 + 16 + 32 = 63; a further flag of 64 would raise it
        /// to 127. Used as a choice it gives the water program, since the Water bit is tested
        /// first.
        /// </summary>
        All = 63,
    }

    /// <summary>
    /// Water swaps the whole body, and of the defines its vertex body reads only WORLD, so the
    /// other flags change nothing beside it. For Textured | World (3) the result is the version
    /// line, TEXTURED, WORLD, then the lit body. Give LitFragment the same flags: with VertexLit on
    /// one side only, the fragment stage would read a fragMul that no vertex stage writes, and the
    /// program would not link.
    /// </summary>
    public static string LitVertex(Lit flags) => Header(flags) + ((flags & Lit.Water) != 0 ? WaterVertexBody : LitVertexBody);

    /// <summary>
    /// World and Points matter only to the vertex stage; their defines are still emitted here but
    /// no fragment body tests them. Detail needs Textured as well, because Detail() reads fragUv,
    /// uvScale and texture0, which are declared only under TEXTURED.
    /// </summary>
    public static string LitFragment(Lit flags) => Header(flags) + ((flags & Lit.Water) != 0 ? WaterFragmentBody : LitFragmentBody);

    /// <summary>
    /// GLSL wants #version ahead of all other code, and the defines must come before the body that
    /// tests them. Each line needs its own newline, as a directive runs to the end of its line and
    /// the bodies start without one. Water gets no define because the callers choose its body
    /// directly.
    /// </summary>
    private static string Header(Lit f) => "#version 330\n" +
        ((f & Lit.Textured) != 0 ? "#define TEXTURED\n" : "") +
        ((f & Lit.World) != 0 ? "#define WORLD\n" : "") +
        ((f & Lit.Points) != 0 ? "#define POINTS\n" : "") +
        ((f & Lit.VertexLit) != 0 ? "#define VERTEXLIT\n" : "") +
        ((f & Lit.Detail) != 0 ? "#define DETAIL\n" : "");

    // Point lights and the fog distance are worked out per vertex; the sun per pixel, or per vertex with VERTEXLIT
    // (diffuse light only, so on our low-polygon shapes the two look alike).
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifndef WORLD
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec3 camPos;
        #ifdef POINTS
        uniform int pointCount;
        uniform vec4 pointPos[8];
        uniform vec3 pointColor[8];
        #endif
        #ifdef VERTEXLIT
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 fragMul;
        #ifdef TEXTURED
        out vec3 fragAdd;
        #endif
        #else
        out vec3 fragNormal;
        out vec3 fragPoint;
        out vec3 fragView;
        #endif
        #ifndef VERTEXLIT
        out vec4 fragColor;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef DETAIL
        out float fragFade;
        #endif
        void main()
        {
        #ifdef WORLD
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
        #else
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            vec3 light = vec3(0.0);
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - p;
                float dist = length(d);
                float k = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.001)), 0.0) * k * k;
            }
        #endif
            float distance = length(camPos - p);
        #ifdef VERTEXLIT
            // Colour, light and fog folded into what the pixels interpolate: texel * fragMul + fragAdd, or fragMul alone.
            light += ambient * (0.7 + 0.3 * n.y) + sunColor * max(dot(n, -sunDir), 0.0);
            vec4 base = colDiffuse * vertexColor;
            float fog = clamp((distance - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            vec3 add = emission * (1.0 - fog) + fogColor * fog;
            fragMul = vec4(base.rgb * mix(light, vec3(1.0), unlit) * (1.0 - fog), base.a);
        #ifdef TEXTURED
            fragAdd = add;
        #else
            fragMul.rgb += add;
        #endif
        #else
            fragPoint = light;
            fragNormal = n;
            // The offset, not its length: it interpolates exactly, so fog stays right under the eye on wide triangles.
            fragView = camPos - p;
            fragColor = vertexColor;
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord;
        #endif
        #ifdef DETAIL
            // Gone by 112 m, where its texels would be smaller than a pixel (the renderer draws farther batches plain).
            fragFade = clamp(1.6 - distance / 70.0, 0.0, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With VERTEXLIT the light and fog arrive already folded in, so only the texel is applied;
    /// otherwise the normal is normalised again, since interpolation shortens it. Ambient light
    /// runs from 1.0 on a surface facing up to 0.4 on one facing down. With DETAIL the vertex alpha
    /// is a weight, not opacity, so the output alpha is forced to 1. Example: red 0.6, green 0.4
    /// and weight 0.25 mix to 0.55, doubled to 1.1, and at fragFade 0.5 the colour is multiplied by
    /// 1.05. Fog with parameters (100, 0.01, 0.8) at distance 150 is 0.5 * 0.8 = 0.4.
    /// </summary>
    private const string LitFragmentBody = """
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec2 uvScale;
        #endif
        out vec4 finalColor;
        #ifdef VERTEXLIT
        in vec4 fragMul;
        #define DETAIL_WEIGHT fragMul.a
        #else
        in vec4 fragColor;
        #define DETAIL_WEIGHT fragColor.a
        #endif
        #ifdef DETAIL
        in float fragFade;
        // Two surfaces' detail in one look-up, picked by the vertex's weight; doubled, so 0.5 leaves the colour as it is.
        // It fades out with distance, where its texels would be smaller than a pixel and shimmer.
        float Detail()
        {
            vec4 t = texture(texture0, fragUv * uvScale);
            return mix(1.0, mix(t.r, t.g, DETAIL_WEIGHT) * 2.0, fragFade);
        }
        #endif
        #ifdef VERTEXLIT
        #ifdef TEXTURED
        in vec3 fragAdd;
        #endif
        void main()
        {
        #ifdef DETAIL
            finalColor = vec4(fragMul.rgb * Detail() + fragAdd, 1.0);
        #elif defined(TEXTURED)
            vec4 t = texture(texture0, fragUv * uvScale);
            finalColor = vec4(t.rgb * fragMul.rgb + fragAdd, t.a * fragMul.a);
        #else
            finalColor = fragMul;
        #endif
        }
        #else
        in vec3 fragNormal;
        in vec3 fragPoint;
        in vec3 fragView;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #ifdef DETAIL
            base = vec4(base.rgb * Detail(), 1.0);
        #elif defined(TEXTURED)
            base *= texture(texture0, fragUv * uvScale);
        #endif
            vec3 n = normalize(fragNormal);
            vec3 light = ambient * (0.7 + 0.3 * n.y) + sunColor * max(dot(n, -sunDir), 0.0) + fragPoint;
            vec3 rgb = base.rgb * mix(light, vec3(1.0), unlit) + emission;
            float fog = clamp((length(fragView) - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        #endif
        """;

    /// <summary>
    /// Texture coordinates come from the world x and z, not from the mesh, so ripples run on across
    /// neighbouring meshes without a seam. No normal is read, as the fragment stage builds its own
    /// around straight up. With WORLD the mvp must hold no model matrix, because the same
    /// vertexPosition feeds both the world point and gl_Position.
    /// </summary>
    private const string WaterVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifndef WORLD
        uniform mat4 matModel;
        #endif
        uniform vec3 camPos;
        out vec3 fragView;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
        #ifdef WORLD
            vec3 p = vertexPosition;
        #else
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
        #endif
            fragView = camPos - p;
            fragUv = p.xz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The two look-ups are centred by subtracting 1 from their sum, so texels of 0.5 leave the
    /// surface flat; the 1.7 scale keeps their repeats from lining up. Ripple strength is full up
    /// to 50 units and bottoms out at 280. The sky's share rises from 0.15 looking straight down to
    /// 0.75 at a grazing angle, using the same square-root gradient as the sky program, so change
    /// both together. On a calm texel foam starts at alpha 0.55: alpha 0.7 gives 0.15 * 3 = 0.45,
    /// then 0.85 of that is blended in. Fog comes last so that it covers foam and glint too.
    /// </summary>
    private const string WaterFragmentBody = """
        in vec3 fragView;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uvScale;
        uniform vec4 waterMove;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragUv * uvScale.x;
            vec4 a = texture(texture0, uv + waterMove.xy);
            vec4 b = texture(texture0, uv * 1.7 + waterMove.zw);
            float dist = length(fragView);
            // Ripples calm with distance, where they would shimmer.
            float k = clamp(1.2 - dist / 250.0, 0.08, 1.0) * 0.4;
            vec3 n = normalize(vec3((a.r + b.r - 1.0) * k, 0.9, (a.g + b.g - 1.0) * k));
            vec3 v = fragView / dist;
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 lit = base * (ambient + sunColor * max(-sunDir.y, 0.0)) + emission;
            vec3 r = reflect(-v, n);
            vec3 sky = mix(skyHorizon, skyTop, sqrt(max(r.y, 0.0)));
            float f = 1.0 - max(dot(v, n), 0.0);
            float f2 = f * f;
            vec3 rgb = mix(lit, sky, 0.15 + 0.6 * f2 * f);
            // The sun's glint, s^128 by squaring.
            float s = max(dot(r, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            rgb += sunColor * (s64 * s64 * 2.5 + s16 * 0.12);
            // Foam toward the shore, broken by the ripples.
            float foam = clamp((fragColor.a + (a.b + b.b - 1.0) * 0.8 - 0.55) * 3.0, 0.0, 1.0);
            rgb = mix(rgb, vec3(0.92, 0.95, 0.96) * (ambient + sunColor * 0.8), foam * 0.85);
            float fog = clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(rgb, fogColor, fog), 1.0);
        }
        """;

    // The sky is a grid over the screen coloured per vertex: the gradient changes slowly, and the software rasteriser
    // then only interpolates a colour for each sky pixel. Given in clip space at the far plane: drawn after the solid
    // scene, it only fills pixels nothing covered.
    public static string SkyVertex(bool clouds) => "#version 330\n" + (clouds ? "#define CLOUDS\n" : "") + SkyVertexBody;

    /// <summary>
    /// The body does not test CLOUDS, so both choices give the same result; clouds are already
    /// mixed into the colour by the vertex stage. The parameter keeps the call in step with
    /// SkyVertex.
    /// </summary>
    public static string SkyFragment(bool clouds) => "#version 330\n" + (clouds ? "#define CLOUDS\n" : "") + SkyFragmentBody;

    /// <summary>
    /// Grid positions are clip coordinates, so x and y from -1 to 1 span the screen and tanHalf
    /// turns them into a view ray. The depth of 0.99999 sits just inside the far plane, so the grid
    /// is not clipped away. A ray at height 0.25 is halfway to the top colour (root 0.5); below the
    /// horizon the ground colour is complete at -1/6. For clouds, the added 0.08 keeps the division
    /// finite at the horizon, where the fade is 0; it reaches 1 at height 0.2. textureLod names its
    /// level because a vertex stage has no screen derivatives to choose one from.
    /// </summary>
    private const string SkyVertexBody = """
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec3 skyColor;
        #ifdef CLOUDS
        uniform vec2 cloudDrift;
        uniform sampler2D texture0;
        uniform vec3 cloudColor;
        #endif
        void main()
        {
            vec3 d = normalize(camForward + camRight * vertexPosition.x * tanHalf.x + camUp * vertexPosition.y * tanHalf.y);
        #ifdef CLOUDS
            // Where the ray meets a flat layer of cloud high above, looked up at the grid's corners only: the pixels
            // between interpolate a colour, as for the gradient (a look-up per pixel would cost as much as the ground's).
            // Cover in red, its shade in green; the layer thins out toward the horizon.
            float high = max(d.y, 0.0);
            vec4 t = textureLod(texture0, d.xz / (high + 0.08) * 0.35 + cloudDrift, 0.0);
            float fade = clamp(high * 5.0, 0.0, 1.0);
            float cover = clamp((t.r - 0.45) * 2.6, 0.0, 1.0) * fade;
        #endif
            // Above the horizon toward the top colour by the root of the height, below it toward the ground colour.
            bool up = d.y >= 0.0;
            vec3 c = mix(skyHorizon, up ? skyTop : skyGround, up ? sqrt(d.y) : min(1.0, -d.y * 6.0));
            // The sun's wide glow, s^12; its sharp disc is drawn on its own.
            float s = max(dot(d, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2;
            skyColor = c + sunColor * (s4 * s4 * s4 * 0.12);
        #ifdef CLOUDS
            skyColor = mix(skyColor, cloudColor * (0.75 + 0.35 * t.g), cover * 0.9);
        #endif
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// Only passes on the interpolated colour, so the smoothness of the gradient, glow and clouds
    /// depends on how fine the grid is.
    /// </summary>
    private const string SkyFragmentBody = """
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    // The sun's disc, added over the sky on a small square around it. The view direction before normalising is linear
    // across the screen, so the screen's corners give it to every pixel exactly.
    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        out vec3 fragDir;
        void main()
        {
            fragDir = camForward + camRight * vertexPosition.x * tanHalf.x + camUp * vertexPosition.y * tanHalf.y;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// The exponents add up: 512 + 64 + 16 + 8 = 600. The direction is normalised here, per pixel,
    /// because it has to stay linear while it is interpolated. Clamping at 0 matters since an even
    /// power would turn a negative cosine positive and light a second disc opposite the sun. At a
    /// cosine of 0.999 the factor is about 0.55 * 1.5 = 0.82, at 0.99 under 0.004, so the square's
    /// edge adds almost nothing to the sky.
    /// </summary>
    public const string SunFragment = """
        #version 330
        in vec3 fragDir;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            // s^600 by repeated squaring: the same value as pow() for a few multiplies.
            float s = max(dot(normalize(fragDir), -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            float s128 = s64 * s64, s256 = s128 * s128, s512 = s256 * s256;
            finalColor = vec4(sunColor * (s512 * s64 * s16 * s8 * 1.5), 1.0);
        }
        """;
}
