using Quillet.Core;
using Raylib_cs;

namespace Quillet.Engine;

/// <summary>
/// The separable Gaussian blur (nine taps, linear-sampled into five fetches) for GLSL 3.30, the
/// profile Raylib's desktop build uses. Run once across and once down.
/// </summary>
internal static class RaylibBlurShader
{
    private static Shader? shader;
    private static int directionLocation = -1;
    private static bool failed;

    /// <summary>The compiled shader and its direction uniform; null (warned once) when it cannot be built.</summary>
    public static (Shader Shader, int Direction)? Get()
    {
        if (shader is Shader ready)
        {
            return (ready, directionLocation);
        }

        if (failed)
        {
            return null;
        }

        Shader loaded = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(loaded) || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Log.Warning("The blur shader could not be built; blur panels show a plain tint.");
            return null;
        }

        directionLocation = Raylib.GetShaderLocation(loaded, "direction");
        shader = loaded;
        return (loaded, directionLocation);
    }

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
