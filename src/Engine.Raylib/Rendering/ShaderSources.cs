namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// GLSL of the lit surfaces and of the sky. All vectors are in raylib's (mirrored) axes.
/// Software OpenGL pays per shaded pixel, so the lighting is worked out per vertex (the ground is a
/// fine grid) and each pixel only samples its texture. Each pixel also lays the particle image over
/// itself at its own screen position (seen through the smoke by the image's alpha, the sparks' light
/// added): the particles, hidden on the CPU where meshes cover them, land in the frame without a
/// full-screen pass of their own.
/// </summary>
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
        uniform float fogDensity;
        out vec2 fragUv;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = ambient;
            if (keyKind == 1)
            {
                light += keyColor * max(dot(n, -keyDir), 0.0);
            }
            else if (keyKind >= 2)
            {
                vec3 toLight = keyPos - p;
                float d = length(toLight);
                vec3 l = toLight / max(d, 1e-4);
                float reach = clamp(1.0 - d / keyRange, 0.0, 1.0);
                if (keyKind == 2) reach *= smoothstep(keyCone.x, keyCone.y, dot(-l, keyDir));
                light += keyColor * max(dot(n, l), 0.0) * reach;
            }
            for (int i = 0; i < flashCount; i++)
            {
                vec3 toFlash = flashPos[i].xyz - p;
                float d = length(toFlash);
                float reach = clamp(1.0 - d / flashPos[i].w, 0.0, 1.0);
                light += flashColor[i] * reach * reach * (0.35 + 0.65 * max(dot(n, toFlash / max(d, 1e-4)), 0.0));
            }
            fragLight = light;
            fragFog = 1.0 - exp(-fogDensity * length(p - viewPos));
            fragUv = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragUv;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2D particles;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        vec3 OverParticles(vec3 c)
        {
            // The particle image is stored top row first; the frame counts rows from the bottom.
            ivec2 size = textureSize(particles, 0);
            vec4 p = texelFetch(particles, ivec2(int(gl_FragCoord.x), size.y - 1 - int(gl_FragCoord.y)), 0);
            return c * p.a + p.rgb;
        }
        void main()
        {
            vec4 base = texture(texture0, fragUv) * tint;
            vec3 c = mix(base.rgb * fragLight, base.rgb, unlit) + emission;
            c = OverParticles(mix(c, fogColor, fragFog));
            finalColor = vec4(c, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 below;
        uniform vec3 sunDir;        // toward the sun
        uniform vec3 sunGlow;
        uniform vec3 flashGlow;
        out vec3 skyColor;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float up = d.y;
            vec3 c = up >= 0.0 ? mix(horizon, zenith, pow(up, 0.45)) : mix(horizon, below, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(d, sunDir), 0.0);
            c += sunGlow * (pow(s, 48.0) * 0.6 + pow(s, 8.0) * 0.2);
            c += flashGlow * (1.0 - abs(up)) * (1.0 - abs(up));
            skyColor = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        uniform sampler2D particles;
        out vec4 finalColor;
        vec3 OverParticles(vec3 c)
        {
            // The particle image is stored top row first; the frame counts rows from the bottom.
            ivec2 size = textureSize(particles, 0);
            vec4 p = texelFetch(particles, ivec2(int(gl_FragCoord.x), size.y - 1 - int(gl_FragCoord.y)), 0);
            return c * p.a + p.rgb;
        }
        void main()
        {
            finalColor = vec4(OverParticles(skyColor), 1.0);
        }
        """;
}
