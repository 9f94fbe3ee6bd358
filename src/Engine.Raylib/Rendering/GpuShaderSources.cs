using System.Globalization;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// GLSL of the GPU particle image: the splat of one particle as an instanced quad (the same three
/// kernels as the CPU splatter: a bilinear point, a round disc, a streak fading to its tail), the
/// bloom's shrink, blur and join passes, and the compose pass that adds the glow and tone-maps like
/// the CPU path. Pixel positions count from the top-left, as the CPU's do. A window bigger than the
/// CPU path draws its particles at (<see cref="ParticleSplatter.WorkView"/>) is drawn at its own
/// size, with the sizes the CPU's picture takes on when it is stretched over it: a point's spread,
/// the thinnest streak, the glow's pixels (<c>pixelScale</c>: the window's pixels to one of the CPU's).
/// </summary>
internal static class GpuShaderSources
{
    /// <summary>Size of the blur kernel uniform array: the largest of the glow's three radii, both sides and the centre.</summary>
    public const int MaxKernel = 2 * ParticleLook.EighthRadius + 1;

    public const string SplatVertex = """
        #version 330
        layout(location = 0) in vec2 corner;      // 0..1 over the splat's bounding box
        layout(location = 1) in vec4 posSize;     // world position; radius at a view depth of 1, or minus a radius in pixels
        layout(location = 2) in vec3 light;       // colour times brightness
        layout(location = 3) in vec3 tailBack;    // the way back to where the particle was a streak's time ago
        uniform mat4 toView;       // world to view space, row vectors
        uniform vec2 screen;
        uniform float focal;
        uniform float nearClip;
        uniform float farClip;
        uniform float pixelScale;
        flat out vec2 head;
        flat out vec2 tail;
        flat out float radius;
        flat out vec3 fragLight;
        flat out int kind;         // 0 point, 1 disc, 2 streak
        void main()
        {
            vec4 q = vec4(posSize.xyz, 1.0) * toView;
            if (q.z < nearClip) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
            float inv = focal / q.z;
            vec2 s = vec2(screen.x * 0.5 + q.x * inv, screen.y * 0.5 - q.y * inv);
            float r = posSize.w < 0.0 ? -posSize.w : posSize.w * inv;
            vec2 t = vec2(0.0);
            if (dot(tailBack, tailBack) > 0.0)
            {
                vec3 u = (vec4(tailBack, 0.0) * toView).xyz;
                float tz = max(nearClip, q.z - u.z);
                float tinv = focal / tz;
                t = vec2(screen.x * 0.5 + (q.x - u.x) * tinv, screen.y * 0.5 - (q.y - u.y) * tinv) - s;
            }
            kind = dot(t, t) > pixelScale * pixelScale ? 2 : (r < 0.75 * pixelScale ? 0 : 1);
            float reach = (kind == 0 ? pixelScale : max(r, 0.75 * pixelScale)) + 1.0;
            vec2 px = mix(min(s, s + t) - reach, max(s, s + t) + reach, corner);
            head = s; tail = t; radius = r; fragLight = light;
            float zc = (farClip + nearClip) / (farClip - nearClip) * q.z - 2.0 * farClip * nearClip / (farClip - nearClip);
            gl_Position = vec4((px.x / screen.x * 2.0 - 1.0) * q.z, (1.0 - px.y / screen.y * 2.0) * q.z, zc, q.z);
        }
        """;

    public const string SplatFragment = """
        #version 330
        flat in vec2 head;
        flat in vec2 tail;
        flat in float radius;
        flat in vec3 fragLight;
        flat in int kind;
        uniform vec2 screen;
        uniform float pixelScale;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, screen.y - gl_FragCoord.y);
            vec2 d = p - head;
            float w;
            if (kind == 0)
            {
                // Over the four nearest of the CPU's pixels; as much light in all, however many of the window's they cover.
                float rr = max(radius, 0.6 * pixelScale);
                vec2 tent = max(vec2(0.0), 1.0 - abs(d) / pixelScale);
                w = tent.x * tent.y * 3.14159265 * rr * rr / (3.0 * pixelScale * pixelScale);
            }
            else if (kind == 1)
            {
                w = max(0.0, 1.0 - dot(d, d) / (radius * radius));
                w *= w;
            }
            else
            {
                float r = max(radius, 0.75 * pixelScale);
                float along = clamp(dot(d, tail) / dot(tail, tail), 0.0, 1.0);
                vec2 e = d - along * tail;
                w = max(0.0, 1.0 - dot(e, e) / (r * r));
                w = w * w * (1.0 - 0.85 * along);
            }
            if (w <= 0.0) discard;
            finalColor = vec4(fragLight * w, 1.0);
        }
        """;

    /// <summary>
    /// A smoke puff (or a flake, an ember) as a quad turned to face the eye, its sprite spinning with
    /// it, at its centre's depth; it fades where it reaches into a surface over the depth the CPU's
    /// smoke fades it over, by the meshes' depth (see <see cref="PuffFragment"/>).
    /// </summary>
    public static readonly string PuffVertex = $$"""
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 1) in vec4 posSize;     // world position and size
        layout(location = 2) in vec3 light;       // lit colour
        layout(location = 3) in vec3 puff;        // opacity, spin angle, sprite (0 smoke, 1 dot)
        uniform mat4 toView;
        uniform vec2 screen;
        uniform float focal;
        uniform float nearClip;
        uniform float farClip;
        uniform float pixelScale;
        flat out vec3 color;
        flat out float opacity;
        flat out int sprite;
        flat out float depth;
        flat out float softness;
        out vec2 spriteUv;
        void main()
        {
            vec4 q = vec4(posSize.xyz, 1.0) * toView;
            depth = q.z;
            softness = {{F(SmokeStage.SoftDepth)}} * posSize.w;
            float r = q.z < nearClip ? 0.0 : 0.5 * posSize.w * focal / q.z;
            // Too near, or under a pixel of the CPU's quarter-size smoke: not drawn there either.
            if (r < pixelScale) { gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
            vec2 s = vec2(screen.x * 0.5 + q.x * focal / q.z, screen.y * 0.5 - q.y * focal / q.z);
            vec2 d = (corner * 2.0 - 1.0) * r;
            // The sprite turns with the puff: the pixel offset in the sprite's frame, rows top first.
            float c = cos(puff.y), sn = sin(puff.y);
            spriteUv = vec2(d.x * c - d.y * sn, d.x * sn + d.y * c) / r * 0.5 + 0.5;
            color = light; opacity = puff.x; sprite = int(puff.z + 0.5);
            vec2 px = s + d;
            float zc = (farClip + nearClip) / (farClip - nearClip) * q.z - 2.0 * farClip * nearClip / (farClip - nearClip);
            gl_Position = vec4((px.x / screen.x * 2.0 - 1.0) * q.z, (1.0 - px.y / screen.y * 2.0) * q.z, zc, q.z);
        }
        """;

    /// <summary>
    /// A puff's pixel, laid over the smoke behind it: as the CPU's smoke, it fades from nothing on a
    /// surface (the meshes' depth, read from <c>sceneDepth</c>) to whole at its softness in front of it.
    /// </summary>
    public static readonly string PuffFragment = $$"""
        #version 330
        flat in vec3 color;
        flat in float opacity;
        flat in int sprite;
        flat in float depth;
        flat in float softness;
        in vec2 spriteUv;
        uniform sampler2D smokeSprite;
        uniform sampler2D dotSprite;
        uniform sampler2D sceneDepth;
        uniform float nearClip;
        uniform float farClip;
        out vec4 finalColor;
        {{ViewDepth}}
        void main()
        {
            if (any(lessThan(spriteUv, vec2(0.0))) || any(greaterThan(spriteUv, vec2(1.0)))) discard;
            float a = (sprite == 0 ? texture(smokeSprite, spriteUv).r : texture(dotSprite, spriteUv).r) * opacity;
            float surface = texelFetch(sceneDepth, ivec2(gl_FragCoord.xy), 0).r;
            // Where no mesh is, the depth is the far clip's: nothing to fade into.
            if (surface < 1.0) a *= clamp((ViewDepth(surface) - depth) / softness, 0.0, 1.0);
            if (a <= 0.0) discard;
            finalColor = vec4(color, a);
        }
        """;

    /// <summary>The view depth of a value of the depth buffer, for the clip distances the meshes are drawn with.</summary>
    private const string ViewDepth = """
        float ViewDepth(float d)
        {
            return 2.0 * farClip * nearClip / ((farClip + nearClip) - (2.0 * d - 1.0) * (farClip - nearClip));
        }
        """;

    /// <summary>
    /// The average of the block of source pixels each pixel covers, <c>factor</c> of them across and
    /// down (a fractional factor takes in the pixels it partly covers).
    /// </summary>
    public const string ShrinkFragment = """
        #version 330
        uniform sampler2D source;
        uniform vec2 factor;
        out vec4 finalColor;
        void main()
        {
            ivec2 size = textureSize(source, 0);
            ivec2 from = ivec2(floor((gl_FragCoord.xy - 0.5) * factor));
            ivec2 to = min(size, ivec2(ceil((gl_FragCoord.xy + 0.5) * factor)));
            vec3 sum = vec3(0.0);
            for (int y = from.y; y < to.y; y++)
                for (int x = from.x; x < to.x; x++)
                    sum += texelFetch(source, ivec2(x, y), 0).rgb;
            ivec2 n = max(to - from, ivec2(1));
            finalColor = vec4(sum / float(n.x * n.y), 1.0);
        }
        """;

    /// <summary>
    /// One direction of the blur, with reads past an edge repeating the edge pixel: at x = 0 with a
    /// radius of 2 it fetches columns 0, 0, 0, 1 and 2 for weights 0 to 4. The weights are not
    /// normalised here, so their sum sets the brightness. With two dollar signs only doubled braces
    /// are filled in, which leaves GLSL's single braces alone.
    /// </summary>
    public static readonly string BlurFragment = $$"""
        #version 330
        uniform sampler2D source;
        uniform ivec2 direction;
        uniform int radius;
        uniform float kernel[{{MaxKernel}}];
        out vec4 finalColor;
        void main()
        {
            ivec2 size = textureSize(source, 0);
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 sum = vec3(0.0);
            for (int t = -radius; t <= radius; t++)
                sum += texelFetch(source, clamp(at + direction * t, ivec2(0), size - 1), 0).rgb * kernel[t + radius];
            finalColor = vec4(sum, 1.0);
        }
        """;

    /// <summary>
    /// The glow at a quarter of the size, as the CPU's glow stage joins it: the narrow glow, and the
    /// wide glow and the haze stretched to it linearly, each by its gain. A small image's pixel
    /// centres sit at whole steps of its factor, as the CPU's stretch places them, whatever the size.
    /// </summary>
    public const string JoinGlowFragment = """
        #version 330
        uniform sampler2D quarter;
        uniform sampler2D eighth;
        uniform sampler2D haze;
        uniform float quarterGain;
        uniform float eighthGain;
        uniform float hazeGain;
        out vec4 finalColor;
        vec3 Stretched(sampler2D image, vec2 at, float factor)
        {
            return texture(image, at / factor / vec2(textureSize(image, 0))).rgb;
        }
        void main()
        {
            vec3 c = texelFetch(quarter, ivec2(gl_FragCoord.xy), 0).rgb * quarterGain
                + Stretched(eighth, gl_FragCoord.xy, 2.0) * eighthGain + Stretched(haze, gl_FragCoord.xy, 4.0) * hazeGain;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The tone map, as the CPU's: light to display values.</summary>
    private static readonly string ToneMap = $$"""
        vec3 ToneMap(vec3 c)
        {
            // The brightest channel compressed (x / sqrt(1 + x²)) and through a display gamma of 1.6,
            // the others keeping their share of it; light past white spills a little into all.
            float peak = max(1e-6, max(c.r, max(c.g, c.b)));
            float display = pow(peak / sqrt(1.0 + peak * peak), 0.625);
            float spill = min({{F(ParticleLook.WhiteSpillCap)}}, max(0.0, peak - 1.0) * {{F(ParticleLook.WhiteSpill)}});
            return max(c, vec3(0.0)) * (display / peak) + spill;
        }
        """;

    /// <summary>
    /// A star, drawn with <see cref="SplatVertex"/> as a point of a fixed radius: its light spread
    /// over its four nearest pixels and tone-mapped pixel by pixel, as the CPU's star stage lays its
    /// stars into the finished image, with no glow; the alpha is left to the smoke laid over it.
    /// </summary>
    public static readonly string StarFragment = $$"""
        #version 330
        flat in vec2 head;
        flat in vec2 tail;
        flat in float radius;
        flat in vec3 fragLight;
        flat in int kind;
        uniform vec2 screen;
        uniform float exposure;
        uniform sampler2D sceneDepth;
        out vec4 finalColor;
        {{ToneMap}}
        void main()
        {
            // Behind a mesh: hidden.
            if (texelFetch(sceneDepth, ivec2(gl_FragCoord.xy), 0).r < gl_FragCoord.z) discard;
            vec2 p = vec2(gl_FragCoord.x, screen.y - gl_FragCoord.y);
            vec2 tent = max(vec2(0.0), 1.0 - abs(p - head));
            float w = tent.x * tent.y * {{F(MathF.PI * SplatStage.PointFloor * SplatStage.PointFloor / 3f)}};
            if (w <= 0.0) discard;
            finalColor = vec4(min(ToneMap(fragLight * (w * exposure)), vec3(1.0)), 0.0);
        }
        """;

    public static readonly string ComposeFragment = $$"""
        #version 330
        uniform sampler2D sharp;
        uniform sampler2D glow;
        uniform sampler2D smoke;
        uniform float glowGain;
        uniform vec2 glowStep;     // the sparks' pixels one of the glow's spans
        uniform float exposure;
        out vec4 finalColor;
        {{ToneMap}}
        void main()
        {
            ivec2 size = textureSize(sharp, 0);
            // Written top row first, as the CPU image is laid out, for the shaders that lay it over the scene.
            ivec2 at = ivec2(int(gl_FragCoord.x), size.y - 1 - int(gl_FragCoord.y));
            // The joined glow stretched from a quarter of the CPU's size, its pixel centres a step apart.
            vec2 uv = (vec2(at) + 0.5) / glowStep / vec2(textureSize(glow, 0));
            vec3 c = texelFetch(sharp, at, 0).rgb + texture(glow, uv).rgb * glowGain;
            // The smoke, over the stars: s.a, how much of what lies behind it shows through; dense smoke dims the sparks in it.
            vec4 s = texelFetch(smoke, at, 0);
            float dim = 1.0 - {{F(ParticleLook.SparksThroughSmoke)}} * (1.0 - s.a);
            finalColor = vec4(min(ToneMap(c * exposure) * dim + s.rgb, vec3(1.0)), s.a);
        }
        """;

    /// <summary>
    /// Writes a number as a GLSL float literal: 1 becomes 1.0 and 0.25 stays 0.25. The invariant
    /// culture matters, as a decimal comma would break the shader on some systems. Digits past the
    /// seventh decimal are rounded away.
    /// </summary>
    private static string F(float v) => v.ToString("0.0######", CultureInfo.InvariantCulture);
}
