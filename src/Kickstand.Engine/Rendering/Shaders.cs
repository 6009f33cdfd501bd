namespace Kickstand.Engine.Rendering;

/// <summary>The renderer's GLSL 330 programs. Lighting and fog are worked out in the game's world frame.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShadowPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform float useVertexColor;
        uniform vec2 texScale;
        uniform float specular;
        uniform float receiveShadows;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform float fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform float shadowSoft;
        out vec4 finalColor;

        float shadowFactor(float ndl)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w;
            p = p * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.003 * (1.0 - ndl), 0.0008);
            float size = 1.0 / shadowTexel;
            vec2 t = p.xy * size - 0.5;
            vec2 base = floor(t);
            vec2 f = t - base;
            float lit = 0.0;
            if (shadowSoft > 0.5)
            {
                // A 3x3 box of bilinearly weighted depth tests over 4x4 texels: soft, steady edges.
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    for (int y = -1; y <= 2; y++)
                    {
                        float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                        float d = texture(shadowMap, (base + vec2(x, y) + 0.5) * shadowTexel).r;
                        lit += (p.z - bias > d ? 0.0 : 1.0) * wx * wy;
                    }
                }
                lit /= 9.0;
            }
            else
            {
                // Hard shadows: the four nearest depth tests blended, crisp without stair steps.
                for (int x = 0; x <= 1; x++)
                {
                    for (int y = 0; y <= 1; y++)
                    {
                        float d = texture(shadowMap, (base + vec2(x, y) + 0.5) * shadowTexel).r;
                        float w = (x == 0 ? 1.0 - f.x : f.x) * (y == 0 ? 1.0 - f.y : f.y);
                        lit += (p.z - bias > d ? 0.0 : 1.0) * w;
                    }
                }
            }
            // Fade out towards the edge of the shadowed area so its border does not show.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }

        void main()
        {
            vec4 col = baseColor * texture(texture0, fragTexCoord * texScale);
            if (useVertexColor > 0.5) col *= fragColor;
            vec3 rgb = col.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -normalize(sunDir);
                float ndl = max(dot(n, l), 0.0);
                float sh = 1.0;
                if (shadowOn > 0.5 && receiveShadows > 0.5 && ndl > 0.0) sh = shadowFactor(ndl);
                vec3 hemi = mix(ambient * 0.6, ambient * 1.1, n.y * 0.5 + 0.5);
                vec3 v = normalize(camPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * specular * sh : 0.0;
                rgb = rgb * (hemi + sunColor * ndl * sh) + sunColor * spec;
            }
            rgb += emission;
            if (fogOn > 0.5)
            {
                float d = length(fragPosition - camPos);
                float f = clamp((d - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, col.a);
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
}
