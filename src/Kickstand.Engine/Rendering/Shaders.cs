namespace Kickstand.Engine.Rendering;

/// <summary>The renderer's GLSL 330 programs. Lighting and fog are worked out in the game's world frame.</summary>
internal static class Shaders
{
    /// <summary>The lit vertex program for a variant: it passes on only what the variant's fragment program reads.</summary>
    public static string LitVertexFor(LitVariant variant) => WithDefines(LitVertex, variant);

    /// <summary>
    /// The lit fragment program for a variant. Each variant is its own program, with no branch on
    /// a material's settings, because a software rasteriser runs both sides of a branch on a uniform.
    /// </summary>
    public static string LitFragmentFor(LitVariant variant) => WithDefines(LitFragment, variant);

    private static string WithDefines(string source, LitVariant variant) =>
        source.Replace("#version 330\n", "#version 330\n" + variant.Defines, StringComparison.Ordinal)
            .Replace("// highlight()\n", Highlight, StringComparison.Ordinal);

    // The sun's highlight, for a vertex or a pixel: n.h to the 40th, by squaring (the same as pow()
    // for a handful of multiplies).
    private const string Highlight = """
        float highlight(vec3 n, vec3 h)
        {
            float s = max(dot(n, h), 0.0);
            float s8 = s * s;
            s8 *= s8;
            s8 *= s8;
            float s32 = s8 * s8;
            s32 *= s32;
            return s32 * s8;
        }

        """;

    // Every value passed from vertex to pixel is set up per triangle on one thread of a software
    // rasteriser, while pixels are shaded on all: a variant passes only what it reads.
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        #if TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #if VERTEX_COLORS
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        #if LIT
        in vec3 vertexNormal;
        uniform mat4 matNormal;
        #endif
        #if PIXEL_LIGHT
        out vec3 fragNormal;
        #endif
        #if VERTEX_LIGHT
        // Lit at the corners: a flat face's light is the same at every pixel, and a curved one's
        // changes smoothly enough between them. Only the shadow look-up is left to each pixel.
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 hemiBase;
        uniform vec3 hemiSlope;
        uniform vec3 camPos;
        out vec3 fragAmbient;
        out vec3 fragSun;
        #endif
        #if VERTEX_LIGHT && SPECULAR
        uniform float specular;
        out vec3 fragHighlight;
        #endif
        #if VERTEX_FOG
        uniform float fogStart;
        uniform float fogScale;
        out float fragFog;
        #endif
        #if WORLD
        uniform mat4 matModel;
        #endif
        #if POSITION
        out vec3 fragPosition;
        #endif
        #if SHADOWS > 0
        // World to shadow-map texture coordinates and depth (0 to 1). The sun's projection is
        // orthographic, so the coordinates vary linearly across a triangle: worked out per vertex
        // they are exact at every pixel, for the cost of one more value passed.
        uniform mat4 shadowMatrix;
        out vec3 shadowCoord;
        #endif
        // highlight()
        void main()
        {
        #if TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #if VERTEX_COLORS
            fragColor = vertexColor;
        #endif
        #if WORLD
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
        #if POSITION
            fragPosition = world.xyz;
        #endif
        #if PIXEL_LIGHT
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #if VERTEX_LIGHT
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float ndl = max(dot(n, toSun), 0.0);
            fragAmbient = hemiBase + hemiSlope * n.y;
            fragSun = sunColor * ndl;
        #endif
        #if VERTEX_LIGHT && SPECULAR
            float glint = highlight(n, normalize(toSun + normalize(camPos - world.xyz)));
            fragHighlight = ndl > 0.0 ? sunColor * (glint * specular) : vec3(0.0);
        #endif
        #if VERTEX_FOG
            fragFog = clamp((length(world.xyz - camPos) - fogStart) * fogScale, 0.0, 1.0);
        #endif
        #if SHADOWS > 0
            shadowCoord = (shadowMatrix * world).xyz;
        #endif
        #if SHADOWS > 0 && VERTEX_LIGHT
            // The slope bias, per corner: a flat face faces the sun the same way all over.
            shadowCoord.z -= max(0.003 * (1.0 - ndl), 0.0008);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        uniform vec4 baseColor;
        uniform vec3 emission;
        out vec4 finalColor;
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texScale;
        #endif
        #if VERTEX_COLORS
        in vec4 fragColor;
        #endif
        #if PIXEL_LIGHT
        in vec3 fragNormal;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        // The hemisphere's ambient light is hemiBase + hemiSlope * n.y.
        uniform vec3 hemiBase;
        uniform vec3 hemiSlope;
        #endif
        #if VERTEX_LIGHT
        in vec3 fragAmbient;
        in vec3 fragSun;
        #endif
        #if VERTEX_LIGHT && SPECULAR
        in vec3 fragHighlight;
        #endif
        #if POSITION
        in vec3 fragPosition;
        uniform vec3 camPos;
        #endif
        #if PIXEL_LIGHT && SPECULAR
        uniform float specular;
        #endif
        #if FOG
        uniform vec3 fogColor;
        #endif
        #if VERTEX_FOG
        in float fragFog;
        #endif
        #if PIXEL_FOG
        uniform float fogStart;
        // 1 / (fogEnd - fogStart), at least a millimetre apart.
        uniform float fogScale;
        #endif
        #if SHADOWS > 0
        uniform float shadowTexel;
        in vec3 shadowCoord;
        #if COMPARE_SAMPLER
        // The map compares depth itself and blends the four nearest results: one look-up, not four.
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif

        // bias: how far towards the sun a surface is moved before it is compared (0 when the vertex
        // program has done it).
        float shadowFactor(float bias)
        {
            vec3 p = shadowCoord;
            // No test for a pixel outside the map: a software rasteriser would run it beside the
            // look-up, not instead of it. The fade below leaves such a pixel lit; a depth past the
            // map's far end (hundreds of metres under the ground) is held at it.
            float z = min(p.z - bias, 1.0);
        #if COMPARE_SAMPLER
        #if SHADOWS == 2
            // Four blended look-ups half a texel apart: a 3x3 texel tent, soft and steady.
            float h = 0.5 * shadowTexel;
            float lit = 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-h, -h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, -h), z))
                + texture(shadowMap, vec3(p.xy + vec2(-h, h), z)) + texture(shadowMap, vec3(p.xy + vec2(h, h), z)));
        #else
            float lit = texture(shadowMap, vec3(p.xy, z));
        #endif
        #else
            float size = 1.0 / shadowTexel;
            vec2 t = p.xy * size - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            float lit = 0.0;
        #if SHADOWS == 2
            // A 3x3 box of bilinearly weighted depth tests over 4x4 texels: soft, steady edges.
            for (int x = -1; x <= 2; x++)
            {
                float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                for (int y = -1; y <= 2; y++)
                {
                    float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    float d = texture(shadowMap, (base + vec2(x, y) + 0.5) * shadowTexel).r;
                    lit += (z > d ? 0.0 : 1.0) * wx * wy;
                }
            }
            lit /= 9.0;
        #else
            // Hard shadows: the four nearest depth tests blended, crisp without stair steps.
            for (int x = 0; x <= 1; x++)
            {
                for (int y = 0; y <= 1; y++)
                {
                    float d = texture(shadowMap, (base + vec2(x, y) + 0.5) * shadowTexel).r;
                    float w = (x == 0 ? 1.0 - f.x : f.x) * (y == 0 ? 1.0 - f.y : f.y);
                    lit += (z > d ? 0.0 : 1.0) * w;
                }
            }
        #endif
        #endif
            // Fade out towards the edge of the shadowed area so its border does not show (0 outside it).
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }
        #endif

        // highlight()
        void main()
        {
            vec4 col = baseColor;
        #if TEXTURED
            col *= texture(texture0, fragTexCoord * texScale);
        #endif
        #if VERTEX_COLORS
            col *= fragColor;
        #endif
            vec3 rgb = col.rgb;
        #if VERTEX_LIGHT
            float sh = 1.0;
        #if SHADOWS > 0
            // Where the sun does not reach, the sunlight and highlight passed are 0 already.
            sh = shadowFactor(0.0);
        #endif
        #if SPECULAR
            rgb = rgb * (fragAmbient + fragSun * sh) + fragHighlight * sh;
        #else
            rgb *= fragAmbient + fragSun * sh;
        #endif
        #endif
        #if PIXEL_LIGHT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, toSun), 0.0);
            float sh = 1.0;
        #if SHADOWS > 0
            if (ndl > 0.0) sh = shadowFactor(max(0.003 * (1.0 - ndl), 0.0008));
        #endif
            vec3 light = hemiBase + hemiSlope * n.y + sunColor * (ndl * sh);
        #if SPECULAR
            float spec = ndl > 0.0 ? highlight(n, normalize(toSun + normalize(camPos - fragPosition))) * specular * sh : 0.0;
            rgb = rgb * light + sunColor * spec;
        #else
            rgb *= light;
        #endif
        #endif
            rgb += emission;
        #if VERTEX_FOG
            rgb = mix(rgb, fogColor, fragFog);
        #endif
        #if PIXEL_FOG
            float f = clamp((length(fragPosition - camPos) - fogStart) * fogScale, 0.0, 1.0);
            rgb = mix(rgb, fogColor, f);
        #endif
            finalColor = vec4(rgb, col.a);
        }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing in screen space: where the brightness around a pixel changes sharply, blend it
    /// with its two neighbours along the edge, so the steps of a jagged edge meet halfway; flat and
    /// gently shaded areas, and straight edges, are left as they are. Three look-ups a pixel: a
    /// pixel's neighbours inside its 2x2 block of pixels are read from the block's own look-ups
    /// through the fine derivatives (exact: a difference of two 8-bit values and back), only the
    /// two outside the block are looked up. A look-up is the dearest part of a software
    /// rasteriser's pixel. Where the derivatives cannot be had, <see cref="SmoothFragmentFiveLookups"/>.
    /// </summary>
    public const string SmoothFragment = """
        #version 330
        #extension GL_ARB_derivative_control : require
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            // +1 where the pixel's partner in its block is the next one along (right, up), -1 where
            // it is the one before, whichever way the blocks are aligned to the window.
            vec2 odd = vec2(ivec2(gl_FragCoord.xy) & 1);
            vec2 side = (1.0 - 2.0 * odd) * vec2(dFdxFine(odd.x), dFdyFine(odd.y));
            vec3 m = textureLod(texture0, fragTexCoord, 0.0).rgb;
            float lm = dot(m, Luma);
            vec3 e = m + dFdxFine(m) * side.x;
            vec3 n = m + dFdyFine(m) * side.y;
            float le = lm + dFdxFine(lm) * side.x, ln = lm + dFdyFine(lm) * side.y;
            // The clamping sampler repeats the window's edge, as the pixels beyond it are none.
            vec2 away = side * texel;
            vec3 w = textureLod(texture0, vec2(fragTexCoord.x - away.x, fragTexCoord.y), 0.0).rgb;
            vec3 s = textureLod(texture0, vec2(fragTexCoord.x, fragTexCoord.y - away.y), 0.0).rgb;
            float ls = dot(s, Luma), lw = dot(w, Luma);
        """ + SmoothBlend;

    /// <summary>The same smoothing from five look-ups a pixel, for a driver without fine derivatives.</summary>
    public const string SmoothFragmentFiveLookups = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec3 m = textureLod(texture0, fragTexCoord, 0.0).rgb;
            vec3 n = textureLodOffset(texture0, fragTexCoord, 0.0, ivec2(0, 1)).rgb;
            vec3 s = textureLodOffset(texture0, fragTexCoord, 0.0, ivec2(0, -1)).rgb;
            vec3 e = textureLodOffset(texture0, fragTexCoord, 0.0, ivec2(1, 0)).rgb;
            vec3 w = textureLodOffset(texture0, fragTexCoord, 0.0, ivec2(-1, 0)).rgb;
            float lm = dot(m, Luma), ln = dot(n, Luma), ls = dot(s, Luma), le = dot(e, Luma), lw = dot(w, Luma);
        """ + SmoothBlend;

    // From the pixel (m), its neighbours (n, s, e, w) and their brightness (l*) to the smoothed colour.
    private const string SmoothBlend = """

            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            // Across the edge the brightness jumps; along it the neighbours carry the steps.
            float dn = abs(ln - lm), ds = abs(ls - lm), de = abs(le - lm), dw = abs(lw - lm);
            bool vertical = dn + ds >= de + dw;
            vec3 along = vertical ? e + w : n + s;
            // How far the pixel stands out from its neighbours along the edge: a step, not a straight run.
            float stand = vertical ? max(de, dw) : max(dn, ds);
            float amount = min(stand / max(hi - lo, 1.0 / 255.0), 0.5);
            vec3 a = m + (along * 0.5 - m) * amount;
            // Low contrast is texture or shading, not an edge: keep it sharp.
            finalColor = vec4(hi - lo < max(0.04, hi * 0.125) ? m : a, 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky's bands and the sun's discs: their vertex colours as they stand, no texture read.</summary>
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Copies depth texel for texel from a map of the same size (texture0) to the target.</summary>
    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(1.0);
        }
        """;
}
