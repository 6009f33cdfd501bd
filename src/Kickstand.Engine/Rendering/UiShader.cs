namespace Kickstand.Engine.Rendering;

/// <summary>
/// The program UI shapes draw with; text and sprites keep Raylib's own. A shape quad is a quarter
/// of a rounded rectangle: its texture coordinates are the pixel offset from the corner's centre,
/// and its normal carries (radius, border width, 1) scaled to unit length (Raylib normalises
/// normals). Fills fade out over the pixel outside their edge; borders (width above 0) are a
/// hard-edged ring. Nothing is sampled: a texture look-up is the dearest part of a software
/// rasteriser's pixel.
/// </summary>
internal static class UiShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out vec4 fragColor;
        flat out vec2 fragShape;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragColor = vertexColor;
            float k = max(vertexNormal.z, 1e-6);
            fragShape = vertexNormal.xy / k;
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        flat in vec2 fragShape;
        out vec4 finalColor;
        void main()
        {
            vec2 q = fragOffset;
            float r = fragShape.x;
            // Distance outside the shape: round corners by the circle, square ones by the larger axis.
            float d = r > 0.0 ? length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r : max(q.x, q.y);
            float coverage = fragShape.y > 0.0 ? float(d <= 0.0 && d > -fragShape.y) : clamp(1.0 - d, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;
}
