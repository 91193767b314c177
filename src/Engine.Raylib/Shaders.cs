/*
 * Holds the GLSL source of the lit material and the handle type that compiles it. LitShader.Load
 * passes both strings to raylib, and the private constructor then looks up the uniforms that
 * calling code has to set. The remaining uniforms and the vertex attributes carry raylib's default
 * names, so raylib binds them itself when it draws a mesh. A uniform renamed in the GLSL must be
 * renamed in the constructor too.
 */
namespace Trials.Engine.Raylib;

/// <summary>GLSL of the lit look: hemisphere ambient, wrap diffuse, rim, soft specular, fog.</summary>
internal static class Shaders
{
    /// <summary>
    /// World position and normal go to the fragment stage, which lights in world space. uvTransform
    /// holds the offset in xy and the scale in zw, so (0, 0, 1, 1) leaves coordinates unchanged;
    /// left unset it is zero and the whole mesh samples a single texel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 vPos;
        out vec3 vN;
        out vec2 vUv;
        out vec4 vColor;
        void main() {
            vPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vN = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An unlit value above 0.5 returns before lighting and fog. Wrap diffuse reaches zero at a dot
    /// of -0.3 rather than 0, so a surface edge-on to the light still gets 0.3 / 1.3, about 0.23.
    /// Five squarings raise the specular term to the 32nd power. Fog works on squared distance:
    /// density 0.01 at distance 100 gives exp(-1), so about 37% of the lit colour remains.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vPos;
        in vec3 vN;
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 tex = texture(texture0, vUv);
            vec4 base = tex * colDiffuse * vColor;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(vN);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            // Powers as products and the eye's distance squared: a software GL pays dearly per pixel
            // for pow, sqrt and exp, and these are the same numbers.
            vec3 toEye = viewPos - vPos;
            float d2 = dot(toEye, toEye);
            vec3 v = toEye * inversesqrt(d2);
            float wrap = max((dot(n, l) + 0.3) / 1.3, 0.0);
            vec3 col = base.rgb * (mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * wrap);
            float rim = 1.0 - max(dot(n, v), 0.0);
            col += rim * rim * rim * 0.30 * skyColor;
            float s = max(dot(n, normalize(l + v)), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            col += lightColor * 0.15 * s;
            float f = exp(-fogDensity * fogDensity * d2);
            finalColor = vec4(mix(fogColor, col, clamp(f, 0.0, 1.0)), base.a);
        }
        """;
}

/// <summary>The lit shader loaded, with the places of its uniforms.</summary>
internal readonly struct LitShader
{
    public readonly Raylib_cs.Shader Shader;
    /// <summary>
    /// Locations belong to this one compiled program and mean nothing for another shader. A default
    /// struct has 0 in each of them, which may be a real location, so get instances through Load.
    /// </summary>
    public readonly int LightDir, LightColor, Sky, Ground, ViewPos, FogColor, FogDensity, Unlit, Uv;

    private LitShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        // The strings must match the GLSL names exactly. raylib answers -1 for a name it can't
        // find, including a uniform the GLSL compiler removed because nothing reads it.
        LightDir = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDir");
        LightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
        Sky = Raylib_cs.Raylib.GetShaderLocation(shader, "skyColor");
        Ground = Raylib_cs.Raylib.GetShaderLocation(shader, "groundColor");
        ViewPos = Raylib_cs.Raylib.GetShaderLocation(shader, "viewPos");
        FogColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
        FogDensity = Raylib_cs.Raylib.GetShaderLocation(shader, "fogDensity");
        Unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
        Uv = Raylib_cs.Raylib.GetShaderLocation(shader, "uvTransform");
    }

    /// <summary>
    /// Needs an open window, because compiling requires a current GL context.
    /// </summary>
    public static LitShader Load() => new(Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment));
}
