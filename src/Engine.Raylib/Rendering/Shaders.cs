namespace Teskal.Engine.Raylib;

/// <summary>The lit shader: one sun, ambient light, optional fog, a scrolling uv offset per material.</summary>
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
        out vec3 fragWorld;
        out vec2 fragUV;
        flat out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUV;
        flat in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;     // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;  // start, density, on
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -sunDir), 0.0);
            // A little wrap keeps faces turned from the sun readable.
            float wrap = max(dot(n, -sunDir) * 0.5 + 0.5, 0.0) * 0.25;
            vec3 lit = base.rgb * (ambient + sunColor * (d * 0.85 + wrap));
            vec3 c = mix(lit, base.rgb, unlit);
            float dist = length(fragWorld - camPos);
            float f = fogParams.z * (1.0 - exp(-fogParams.y * max(dist - fogParams.x, 0.0)));
            finalColor = vec4(mix(c, fogColor, clamp(f, 0.0, 1.0)), base.a);
        }
        """;
}
