using System.Globalization;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// GLSL of the lit surfaces and of the sky. All vectors are in raylib's (mirrored) axes.
/// Software OpenGL pays per shaded pixel, so the lighting is worked out per vertex (the ground is a
/// fine grid) and each pixel only samples its texture. Each pixel also lays the particle image over
/// itself at its own screen position (seen through the smoke by the image's alpha, the sparks' light
/// added): the particles, hidden on the CPU where meshes cover them, land in the frame without a
/// full-screen pass of their own. The lit shaders come in builds: the common one, one for mirror-like
/// surfaces (<see cref="Mirroring"/>), so that only water pays for its reflection, and of each one
/// for meshes already placed in the world (<see cref="InPlace"/>), which skip placing every point.
/// </summary>
internal static class ShaderSources
{
    public const int MaxFlashes = 8;

    /// <summary>The lit shader's source built for surfaces that mirror the sky and the sparks above them.</summary>
    public static string Mirroring(string source) => Define(source, "MIRROR");

    /// <summary>The lit vertex shader built for merged meshes, whose points and normals are in the world already (drawn once, not instanced).</summary>
    public static string InPlace(string source) => Define(source, "IN_PLACE");

    /// <summary>
    /// The mirroring build's fragment shader made to map the water instead of drawing it: each pixel
    /// where it shows gets where its reflection is read in the particle image, and how much shows
    /// (see <see cref="MirrorTexel"/>), for the CPU to mirror each frame's image while the scene stands still.
    /// </summary>
    public static string MirrorMapping(string fragment) => Define(Mirroring(fragment), "MIRROR_MAP");

    /// <summary>
    /// Reads a texel of the water's map (red, green, blue, alpha bytes): the reflection is read at x
    /// (red and the low half of green), y (the high half of green, and blue; rows from the top), and
    /// shows by alpha / 255 of the surface's reflection through the fog; 0 alpha: none.
    /// </summary>
    public static (int x, int y, float shows) MirrorTexel(uint rgba) =>
        ((int)(rgba & 0xFF) | (int)((rgba >> 8) & 0x0F) << 8, (int)((rgba >> 12) & 0x0F) | (int)((rgba >> 16) & 0xFF) << 4, (rgba >> 24) / 255f);

    /// <summary>The most pixels across or down a water map can name: 12 bits a coordinate (see <see cref="MirrorTexel"/>).</summary>
    public const int MostMirrorMapSize = 1 << 12;

    /// <summary>The share of its reflection each of the three taps of the particle image gives a mirroring pixel.</summary>
    public static readonly float MirrorTapShare = float.Parse(MirrorTapShareText, CultureInfo.InvariantCulture);

    private const string MirrorTapShareText = "0.33";

    private static string Define(string source, string name) => source.Replace("#version 330\n", $"#version 330\n#define {name}\n");

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifndef IN_PLACE
        in mat4 instanceTransform;  // the model matrix, one per instance
        #endif
        uniform mat4 mvp;           // view and projection only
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
        uniform vec3 moonDir;       // direction the moonlight travels
        uniform vec3 moonLight;
        out vec2 fragUv;
        out vec3 fragLight;
        out vec3 fragFlash;
        out float fragFog;
        #ifdef MIRROR
        out vec3 fragWater;         // where on the water, metres: what it mirrors is worked out per pixel
        #endif
        void main()
        {
            #ifdef IN_PLACE
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            #else
            vec3 p = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // The cofactor matrix turns normals as the inverse transpose does, up to a scale, for less work.
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            #endif
            vec3 light = ambient + moonLight * max(dot(n, -moonDir), 0.0);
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
            vec3 flash = vec3(0.0);
            for (int i = 0; i < flashCount; i++)
            {
                vec3 toFlash = flashPos[i].xyz - p;
                float d = length(toFlash);
                float reach = clamp(1.0 - d / flashPos[i].w, 0.0, 1.0);
                flash += flashColor[i] * reach * reach * (0.35 + 0.65 * max(dot(n, toFlash / max(d, 1e-4)), 0.0));
            }
            // Many flashes together brighten the ground less and less (by their brightest channel,
            // so the sum keeps its hue) instead of blowing it out.
            fragFlash = flash / (1.0 + 0.6 * max(flash.r, max(flash.g, flash.b)));
            fragLight = light;
            fragFog = 1.0 - exp(-fogDensity * length(p - viewPos));
            fragUv = vertexTexCoord * texScale + texOffset;
            #ifdef MIRROR
            fragWater = p;
            #endif
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string LitFragment = $$"""
        #version 330
        in vec2 fragUv;
        in vec3 fragLight;
        in vec3 fragFlash;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2D particles;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef MIRROR
        in vec3 fragWater;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform float reflection;   // how much the surface mirrors
        uniform float mirrorOnly;   // 1: only where a kept picture of the scene shows this surface, drawn again over it
        uniform sampler2D sceneDepth;   // that picture's depth
        uniform vec2 frameToImage;  // from the frame's pixels to the particle image's (and the kept picture's): a big window's are more
        #endif
        vec4 Particles()
        {
            // The particle image is stored top row first; the frame counts rows from the bottom.
            ivec2 size = textureSize(particles, 0);
            #ifdef MIRROR
            ivec2 at = ivec2(gl_FragCoord.xy * frameToImage);
            #else
            ivec2 at = ivec2(gl_FragCoord.xy);
            #endif
            return texelFetch(particles, ivec2(at.x, size.y - 1 - at.y), 0);
        }
        #ifdef MIRROR
        // Where the water shows the sky above the scene: the view ray bounced off the surface and
        // followed out to about the scene centre's distance from the eye, where the bursts are. Per
        // pixel, as it bends too much across a big surface's few triangles to be interpolated.
        vec4 MirrorPoint(vec3 p)
        {
            vec3 e = p - viewPos;
            vec3 r = reflect(normalize(e), vec3(0.0, 1.0, 0.0));
            float reach = max(length(viewPos.xz), length(e.xz) + 1.0);
            float a = dot(r.xz, r.xz), b = 2.0 * dot(e.xz, r.xz), c = dot(e.xz, e.xz) - reach * reach;
            float t = a < 1e-6 ? reach : (-b + sqrt(b * b - 4.0 * a * c)) / (2.0 * a);
            return mvp * vec4(p + r * t, 1.0);
        }
        // The pixel of the particle image this surface mirrors here (rows from the top); false when the reflected point is out of view.
        bool MirrorPixel(out ivec2 at)
        {
            at = ivec2(0);
            vec4 fragMirror = MirrorPoint(fragWater);
            if (fragMirror.w <= 0.0) return false;
            vec2 ndc = fragMirror.xy / fragMirror.w;
            if (abs(ndc.x) > 1.0 || abs(ndc.y) > 1.0) return false;
            ivec2 size = textureSize(particles, 0);
            // Small waves tilt the surface: each mirrors a little above or below the still point, so
            // a burst's reflection breaks into wavering streaks. Crossing ripples a metre or two long,
            // seen in rows of the image (as water far off shows a wave's face in fewer rows).
            vec2 w = fragWater.xz;
            float tilt = 0.6 * sin(w.x * 3.1 + 1.7 * sin(w.y * 1.3)) * sin(w.y * 4.3 + 0.8 * w.x) + 0.4 * sin(w.x * 7.7 - w.y * 5.9);
            at = ivec2((ndc.x * 0.5 + 0.5) * float(size.x), (0.5 - ndc.y * 0.5) * float(size.y) + tilt * 0.007 * float(size.y));
            return true;
        }
        vec3 Mirrored()
        {
            ivec2 at;
            if (!MirrorPixel(at)) return vec3(0.0);
            ivec2 size = textureSize(particles, 0);
            // Ripples smear a reflection up and down: a few rows of the image, apart.
            vec3 sum = vec3(0.0);
            for (int k = -1; k <= 1; k++) sum += texelFetch(particles, clamp(at + ivec2(0, k * 4), ivec2(0), size - 1), 0).rgb;
            return sum * ({{MirrorTapShareText}} * reflection);
        }
        #endif
        #ifdef MIRROR_MAP
        // Where Mirrored reads, and how much of it shows here, packed into bytes (see MirrorTexel).
        vec4 MirrorTexel()
        {
            ivec2 pixel;
            if (!MirrorPixel(pixel)) return vec4(0.0);
            uvec2 at = uvec2(clamp(pixel, ivec2(0), textureSize(particles, 0) - 1));
            uint shows = uint(clamp(reflection * (1.0 - fragFog), 0.0, 1.0) * 255.0 + 0.5);
            return vec4(uvec4(at.x & 255u, (at.x >> 8) | ((at.y & 15u) << 4), at.y >> 4, shows)) / 255.0;
        }
        #endif
        void main()
        {
            #ifdef MIRROR_MAP
            finalColor = MirrorTexel();
            return;
            #endif
            vec4 p = Particles();
            #ifdef MIRROR
            // Over a kept picture, only where it shows this surface: the frame itself holds no depth. A big
            // window's pixel lies up to a pixel of the kept depth off, so the surface's own slope is allowed.
            // The surface is drawn whole again, over what the picture has there, rather than its
            // reflection added: the water's overlapping surfaces (a winding shore of ovals) all pass,
            // and each would add the reflection once more.
            if (mirrorOnly > 0.5 && gl_FragCoord.z > texelFetch(sceneDepth, ivec2(gl_FragCoord.xy * frameToImage), 0).r + 2.0 * fwidth(gl_FragCoord.z) + 1e-6)
                discard;
            vec3 mirrored = Mirrored();
            #endif
            vec4 texel = texture(texture0, fragUv);
            vec4 base = texel * tint;
            // A flash shows in its own colour: half of what it lights follows the surface's
            // brightness rather than its hue, so gold light on green grass is warm, not lime.
            vec3 flashLit = fragFlash * mix(base.rgb, vec3(dot(base.rgb, vec3(0.3, 0.59, 0.11))), 0.5);
            // What glows by itself glows through the texture: a facade's lit windows, not its wall.
            vec3 c = mix(base.rgb * fragLight + flashLit, base.rgb, unlit) + emission * texel.rgb;
            #ifdef MIRROR
            // Still water also mirrors the sky's light near the horizon.
            c = mix(c, fogColor, reflection * 0.6) + mirrored;
            #endif
            // Seen through the smoke (its alpha), with the sparks' light added.
            c = mix(c, fogColor, fragFog) * p.a + p.rgb;
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>The kept-scene shader built for a window bigger than the picture: both images are stretched over it, bilinearly.</summary>
    public static string Stretched(string source) => Define(source, "STRETCHED");

    /// <summary>
    /// A kept picture of the lit scene with this frame's particle image laid over it, as the lit and sky
    /// shaders lay it, covering the frame.
    /// </summary>
    public const string KeptSceneFragment = """
        #version 330
        uniform sampler2D scene;
        uniform sampler2D particles;
        uniform vec2 frameSize;
        out vec4 finalColor;
        void main()
        {
            // The particle image is stored top row first; the frame and the kept picture count rows from the bottom.
            #ifdef STRETCHED
            vec2 at = gl_FragCoord.xy / frameSize;
            vec4 p = texture(particles, vec2(at.x, 1.0 - at.y));
            vec3 kept = texture(scene, at).rgb;
            #else
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 size = textureSize(particles, 0);
            vec4 p = texelFetch(particles, ivec2(at.x, size.y - 1 - at.y), 0);
            vec3 kept = texelFetch(scene, at, 0).rgb;
            #endif
            finalColor = vec4(kept * p.a + p.rgb, 1.0);
        }
        """;

    /// <summary>A picture copied as it is, sampled where the quad's texture coordinates say (raylib's own shader also multiplies in two colours).</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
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
        uniform vec4 flashSkyDir[8];   // toward each flash, from the eye; w: its distance over its reach
        uniform vec3 flashSky[8];      // the light its air scatters back to the eye, toward it
        uniform int flashSkyCount;
        uniform vec3 haze;
        uniform float hazeStrength;
        uniform float hazeHeight;
        out vec3 skyColor;
        out vec3 skyDir;
        // Each flash lights the air within its reach: a line of sight passing the flash at a share x
        // of its reach sees (1 - x)^3 of the glow toward it (its light falls off as the square of the
        // distance within its reach, over a shorter stretch of the line), none beyond its reach.
        vec3 FlashGlow(vec3 d)
        {
            vec3 glow = vec3(0.0);
            for (int i = 0; i < flashSkyCount; i++)
            {
                float c = max(dot(d, flashSkyDir[i].xyz), 0.0);
                float x = flashSkyDir[i].w * sqrt(max(1.0 - c * c, 0.0));
                float g = max(1.0 - x, 0.0);
                glow += flashSky[i] * (g * g * g);
            }
            return glow;
        }
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float up = d.y;
            vec3 c = up >= 0.0 ? mix(horizon, zenith, pow(up, 0.45)) : mix(horizon, below, clamp(-up * 6.0, 0.0, 1.0));
            // Daytime haze: the air near the horizon pales the blue.
            c = mix(c, haze, hazeStrength * exp(-max(up, 0.0) / hazeHeight));
            float s = max(dot(d, sunDir), 0.0);
            c += sunGlow * (pow(s, 48.0) * 0.6 + pow(s, 8.0) * 0.2);
            skyColor = c + FlashGlow(d);
            skyDir = d;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        in vec3 skyDir;
        uniform sampler2D particles;
        uniform vec3 moonDir;       // toward the moon
        uniform vec3 moonColor;
        uniform vec2 moonEdge;      // cosines of the angles where the disc starts and is full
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
            float m = dot(normalize(skyDir), moonDir);
            // The disc, and a halo of moonlit haze around it; pixels far from the moon skip the sums.
            vec3 moon = vec3(0.0);
            if (m > 0.95) moon = moonColor * (smoothstep(moonEdge.x, moonEdge.y, m) + 0.12 * exp2(900.0 * (m - 1.0)) + 0.03 * exp2(60.0 * (m - 1.0)));
            // A fixed noise of half a step of 255 either way, the same in every frame: the dark
            // gradient shows no bands, and a still frame stays the same picture.
            float dither = (fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5) / 255.0;
            finalColor = vec4(OverParticles(skyColor + moon) + dither, 1.0);
        }
        """;
}
