namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>GLSL of the lit surfaces and of the sky. All vectors are in raylib's (mirrored) axes.</summary>
internal static class ShaderSources
{
    public const int MaxFlashes = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * texScale + texOffset;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 ambient;
        uniform int keyKind;        // 0 none, 1 directional, 2 spot, 3 point
        uniform vec3 keyColor;
        uniform vec3 keyDir;        // direction the light travels
        uniform vec3 keyPos;
        uniform vec2 keyCone;       // cosines of the outer and inner spot angles
        uniform float keyRange;
        uniform vec4 flashPos[8];   // xyz position, w reach
        uniform vec3 flashColor[8];
        uniform int flashCount;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            if (keyKind == 1)
            {
                light += keyColor * max(dot(n, -keyDir), 0.0);
            }
            else if (keyKind >= 2)
            {
                vec3 toLight = keyPos - fragPos;
                float d = length(toLight);
                vec3 l = toLight / max(d, 1e-4);
                float reach = clamp(1.0 - d / keyRange, 0.0, 1.0);
                if (keyKind == 2) reach *= smoothstep(keyCone.x, keyCone.y, dot(-l, keyDir));
                light += keyColor * max(dot(n, l), 0.0) * reach;
            }
            for (int i = 0; i < flashCount; i++)
            {
                vec3 toFlash = flashPos[i].xyz - fragPos;
                float d = length(toFlash);
                float reach = clamp(1.0 - d / flashPos[i].w, 0.0, 1.0);
                light += flashColor[i] * reach * reach * (0.35 + 0.65 * max(dot(n, toFlash / max(d, 1e-4)), 0.0));
            }
            vec3 c = mix(base.rgb * light, base.rgb, unlit) + emission;
            float fog = 1.0 - exp(-fogDensity * length(fragPos - viewPos));
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 below;
        uniform vec3 sunDir;        // toward the sun
        uniform vec3 sunGlow;
        uniform vec3 flashGlow;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            float up = d.y;
            vec3 c = up >= 0.0 ? mix(horizon, zenith, pow(up, 0.45)) : mix(horizon, below, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(d, sunDir), 0.0);
            c += sunGlow * (pow(s, 400.0) * 6.0 + pow(s, 12.0) * 0.25);
            c += flashGlow * (1.0 - abs(up)) * (1.0 - abs(up));
            finalColor = vec4(c, 1.0);
        }
        """;
}
