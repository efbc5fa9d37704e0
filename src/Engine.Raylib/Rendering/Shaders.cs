namespace Teskal.Engine.Raylib;

/// <summary>
/// The lit shader (one sun, ambient light, optional fog, a uv transform per material) and the flat one for
/// effects and widgets. Faces are flat-shaded, so light is worked out once per vertex, not per pixel;
/// untextured variants skip the texture fetch, which is most of a pixel's cost on a software renderer.
/// </summary>
static class Shaders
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
        uniform vec4 uvTransform; // xy scale, zw offset
        uniform vec3 sunDir;     // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec3 fragWorld;
        out vec2 fragUV;
        flat out vec3 fragLight;
        out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float d = max(dot(n, -sunDir), 0.0);
            // A little wrap keeps faces turned from the sun readable.
            float wrap = max(dot(n, -sunDir) * 0.5 + 0.5, 0.0) * 0.25;
            fragLight = mix(ambient + sunColor * (d * 0.85 + wrap), vec3(1.0), unlit);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static string LitFragment(bool textured) => $$"""
        #version 330
        in vec3 fragWorld;
        in vec2 fragUV;
        flat in vec3 fragLight;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;  // start, density, on
        out vec4 finalColor;
        void main() {
            vec4 base = {{(textured ? "texture(texture0, fragUV) * " : "")}}colDiffuse * fragColor;
            vec3 c = base.rgb * fragLight;
            float dist = length(fragWorld - camPos);
            float f = fogParams.z * (1.0 - exp(-fogParams.y * max(dist - fogParams.x, 0.0)));
            finalColor = vec4(mix(c, fogColor, clamp(f, 0.0, 1.0)), base.a);
        }
        """;

    public static readonly string LitFragmentTextured = LitFragment(true);
    public static readonly string LitFragmentPlain = LitFragment(false);

    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        void main() {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Below this u a vertex is untextured (a widget panel drawn in the same call as glyphs).</summary>
    public const float NoTextureU = -16f;

    public const string FlatFragmentTextured = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            finalColor = (fragUV.x < -8.0 ? vec4(1.0) : texture(texture0, fragUV)) * fragColor;
        }
        """;

    public const string FlatFragmentPlain = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
