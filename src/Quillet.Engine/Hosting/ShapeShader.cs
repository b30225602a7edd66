using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// The batch's shader: textured, tinted triangles as usual, and for shape quads a rounded-box
/// distance test that fills, strokes and smooths edges per pixel, so a die face is two triangles
/// instead of a fan with an edge fade.
/// </summary>
internal static class ShapeShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShape;
        out vec2 fragLocal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexTangent;
            fragLocal = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // fragShape: half width, half height, corner radius, stroke width (0 fills); a negative half width is a plain textured triangle.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShape;
        in vec2 fragLocal;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fragShape.x >= 0.0)
            {
                vec2 q = abs(fragLocal) - fragShape.xy + vec2(fragShape.z);
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
                if (fragShape.w > 0.0)
                {
                    d = max(d, -(d + fragShape.w));
                }

                c.a *= clamp(0.5 - d, 0.0, 1.0);
            }

            finalColor = c;
        }
        """;

    /// <summary>Compiles the shader; null when the driver refuses it (the batch then draws shapes as geometry).</summary>
    public static Shader? TryLoad()
    {
        Shader shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Quillet.Core.Log.Warning("The shape shader did not compile; shapes are drawn as plain geometry.");
            return null;
        }

        return shader;
    }
}
