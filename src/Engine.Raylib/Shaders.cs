namespace Trials.Engine.Raylib;

/// <summary>GLSL of the lit look: hemisphere ambient, wrap diffuse, rim, soft specular, fog.</summary>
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
            vec3 v = normalize(viewPos - vPos);
            float wrap = max((dot(n, l) + 0.3) / 1.3, 0.0);
            vec3 col = base.rgb * (mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * wrap);
            col += pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.30 * skyColor;
            col += lightColor * 0.15 * pow(max(dot(n, normalize(l + v)), 0.0), 32.0);
            float f = exp(-pow(fogDensity * length(viewPos - vPos), 2.0));
            finalColor = vec4(mix(fogColor, col, clamp(f, 0.0, 1.0)), base.a);
        }
        """;
}
