namespace Quillet.Engine.UI;

/// <summary>
/// The separable Gaussian blur (nine taps, linear-sampled into five fetches) for GLSL 3.30, the
/// profile Raylib's desktop build uses. Run once across and once down.
/// </summary>
internal static class BlurShaderSource
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 direction; // one texel along the pass, times the spread
        out vec4 finalColor;

        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord) * 0.2270270270;
            vec2 o1 = direction * 1.3846153846;
            vec2 o2 = direction * 3.2307692308;
            sum += texture(texture0, fragTexCoord + o1) * 0.3162162162;
            sum += texture(texture0, fragTexCoord - o1) * 0.3162162162;
            sum += texture(texture0, fragTexCoord + o2) * 0.0702702703;
            sum += texture(texture0, fragTexCoord - o2) * 0.0702702703;
            finalColor = vec4(sum.rgb, 1.0) * colDiffuse * fragColor;
        }
        """;
}
