namespace StuntDrive.Desktop.Rendering;

/// <summary>Our GLSL 330 programs (they also compile on Mesa's software renderer).</summary>
internal static class Shaders
{
    // The lit programs come in variants: with or without the sun's shadow (a program without it does no shadow
    // lookups at all: the software renderer runs both sides of a branch), for ordinary and instanced draws.
    // Fog and the eye vector are set up per vertex: the vector to the eye is exact when interpolated, so the
    // fragment only takes its length.
    private const string LitVertexBody = """
        uniform mat4 mvp; uniform mat4 lightVP; uniform vec3 viewPos; uniform float uvScale;
        out vec3 fragView; out vec2 fragTexCoord; out vec4 fragColor; out vec3 fragNormal; out vec3 fragLight;
        void main() {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            fragView = viewPos - world.xyz;
            fragLight = vec3(lightVP * world) * 0.5 + 0.5;
            fragTexCoord = vertexTexCoord * uvScale; fragColor = vertexColor;
            fragNormal = NORMAL;
            gl_Position = mvp * POSITION;
        }
        """;

    public static string LitVertex => """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 matModel; uniform mat4 matNormal;

        """ + LitVertexBody.Replace("MODEL", "matModel").Replace("NORMAL", "vec3(matNormal * vec4(vertexNormal, 0.0))")
                            .Replace("POSITION", "vec4(vertexPosition, 1.0)");

    // Instanced draws: the model matrix comes per instance. Every instanced program puts it at the same attribute
    // slots (10..13), above raylib's fixed ones: a mesh's vertex array keeps the instance attribute of its last
    // instanced draw, which would otherwise land on the normals or colours of an ordinary draw.
    public static string LitInstancedVertex => """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;

        """ + LitVertexBody.Replace("MODEL", "instanceTransform").Replace("NORMAL", "mat3(instanceTransform) * vertexNormal")
                            .Replace("POSITION", "instanceTransform * vec4(vertexPosition, 1.0)");

    /// <param name="shadows">0: none; 1: one filtered lookup, jittered per pixel; 4: four filtered lookups.</param>
    public static string LitFragment(int shadows) =>
        "#version 330\n" + (shadows > 0 ? "#define SHADOWS\n" : "") + (shadows >= 4 ? "#define SHADOW_TAPS4\n" : "") + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragView; in vec2 fragTexCoord; in vec4 fragColor; in vec3 fragNormal; in vec3 fragLight;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 fogColor; uniform float fogK;
        uniform vec3 emission; uniform float unlit; uniform vec2 nearFade;
        out vec4 finalColor;
        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap; uniform float shadowTexel; uniform float shadowBias;
        // 0 in the sun's shadow .. 1 in full sun. Each lookup compares the 2x2 texels around it and blends the
        // results by position (the driver's depth-compare filter). Four lookups half a texel apart widen that to a
        // soft edge three texels across. One lookup (the software renderer pays per lookup) is moved by up to half
        // a texel in a fixed per-pixel pattern: the edge dissolves into fine grain instead of texel-sized steps.
        float sunlight(float ndl) {
            vec3 c = fragLight; // the sun's view is orthographic: no divide, linear across the triangle
            float bias = shadowBias * (1.5 + 4.0 * (1.0 - max(ndl, 0.0))); // depth units: steep faces need more
            vec3 p = vec3(c.xy, c.z - bias);
            float h = 0.5 * shadowTexel;
        #ifdef SHADOW_TAPS4
            float s = texture(shadowMap, p + vec3(-h, -h, 0.0)) + texture(shadowMap, p + vec3(h, -h, 0.0))
                    + texture(shadowMap, p + vec3(-h, h, 0.0)) + texture(shadowMap, p + vec3(h, h, 0.0));
        #else
            // A 4x4 ordered (Bayer) pattern over the screen: neighbouring pixels look half a texel apart in all
            // directions. Its entry is 4 m(x mod 2, y mod 2) + m(x div 2, y div 2) with m(x, y) = 2x xor 3y; worked out
            // with integer operations instead of read from a table (a table lookup per pixel is slow on a software
            // renderer).
            ivec2 q = ivec2(gl_FragCoord.xy) & 3;
            ivec2 lo = q & 1, hi = q >> 1;
            int a = (lo.x * 2) ^ (lo.y * 3), b = (hi.x * 2) ^ (hi.y * 3);
            vec2 j = (vec2(float(b), float(a)) * 0.25 - 0.375) * (2.0 * h);
            float s = 4.0 * texture(shadowMap, p + vec3(j, 0.0));
        #endif
            // Fading to full sun towards the map's sides (and past its far end): no line where the shadows stop.
            vec3 e = abs(c - 0.5);
            return mix(s * 0.25, 1.0, smoothstep(0.42, 0.5, max(max(e.x, e.y), e.z)));
        }
        #endif
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -sunDir);
            float d2 = dot(fragView, fragView);
        #ifdef SHADOWS
            float diff = max(ndl, 0.0) * sunlight(ndl);
        #else
            float diff = max(ndl, 0.0);
        #endif
            // Sky light from above, a little bounce from below: faces that miss the sun still read.
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 light = mix(amb + sunColor * diff, vec3(1.0), unlit);
            vec3 col = base.rgb * light + emission;
            float fog = exp2(-fogK * d2);
            // See-through surfaces fade out near the eye, so a glowing gate the camera is in never fills the screen.
            float alpha = base.a * clamp(sqrt(d2) * nearFade.x + nearFade.y, 0.0, 1.0);
            finalColor = vec4(mix(fogColor, col, fog), alpha);
        }
        """;

    // Open water: no texture (a repeating pattern turns to moiré over kilometres of sea), two slow swells that
    // fade out with distance before they get finer than a pixel, the sky mirrored more at grazing angles, a sun
    // glint, and the fog.
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp; uniform mat4 matModel; uniform vec3 viewPos;
        out vec3 fragView; out vec2 fragWorld;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragView = viewPos - world.xyz; fragWorld = world.xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string WaterFragment = """
        #version 330
        in vec3 fragView; in vec2 fragWorld;
        uniform vec3 deep; uniform vec3 skyHigh; uniform vec3 skyLow;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 fogColor; uniform float fogK; uniform float time; uniform float glint;
        out vec4 finalColor;
        void main() {
            float d2 = dot(fragView, fragView);
            float inv = inversesqrt(d2);
            vec3 v = fragView * inv;
            float fade = clamp(1.6 - d2 * inv * 0.004, 0.0, 1.0);
            float a = sin(dot(fragWorld, vec2(0.23, 0.11)) + time * 0.9);
            float b = sin(dot(fragWorld, vec2(-0.07, 0.29)) + time * 0.7);
            vec3 n = normalize(vec3((0.09 * a + 0.04 * b) * fade, 1.0, (0.03 * a - 0.08 * b) * fade));
            float c = max(dot(n, v), 0.0);
            float m = 1.0 - c;
            float m2 = m * m;
            float fresnel = 0.04 + 0.96 * m2 * m2 * m;
            vec3 sky = mix(skyLow, skyHigh, c);
            vec3 water = deep * (ambient + sunColor * max(-sunDir.y, 0.0) * 0.55);
            vec3 col = mix(water, sky, fresnel);
            vec3 h = normalize(v - sunDir);
            float s = max(dot(n, h), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s; s *= s; // s^64
            col += sunColor * (s * glint * fade);
            finalColor = vec4(mix(fogColor, col, exp2(-fogK * d2)), 1.0);
        }
        """;

    /// <summary>
    /// Needs no light matrix of its own: casters are drawn inside the sun camera's 3D mode, so mvp
    /// is already the sun's view.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// ShadowMap looks up instanceTransform by name to tell raylib where the per-instance matrices
    /// go. It is applied before mvp, as in the lit instanced program.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // Only the depth is kept; the colour goes nowhere.
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Particles, drawn through raylib's batch (its standard attributes): the texture times the tint, with the alpha
    /// dithered by about a level. Smoke is many large faint layers; without the dither each layer's blend rounds to
    /// the same whole level over wide areas and the layers leave contour rings in a smooth sky.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord; out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        out vec4 finalColor;
        float hash(vec2 p) { vec3 q = fract(vec3(p.xyx) * 0.1031); q += dot(q, q.yzx + 33.33); return fract((q.x + q.y) * q.z); }
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a <= 0.0) discard;
            // Up to three levels either way where the particle shows, less toward its invisible edge; a pattern of
            // its own for each particle (by where the pixel falls on it), so the layers' dithers average out instead
            // of adding up to a grain.
            float n = hash(gl_FragCoord.xy + fragTexCoord * 397.0) - 0.5;
            c.a = clamp(c.a + n * (6.0 / 255.0) * min(1.0, c.a * 40.0), 0.0, 1.0);
            finalColor = c;
        }
        """;

    // The sky's gradient, its horizon band and the sun's glow change slowly over the sky: they are worked out at the
    // dome's vertices (rings close together at the horizon, where the gradient is steepest) and only interpolated
    // across the pixels, a third of the screen. The sun's disc is drawn apart, on a small sprite (SunFragment).
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith; uniform vec3 horizon; uniform vec3 ground; uniform vec3 fogColor; uniform float fogAmount;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform float showSun;
        out vec3 dir; out vec3 skyColor;
        void main() {
            vec3 d = normalize(vertexPosition);
            vec3 col = d.y >= 0.0 ? mix(horizon, zenith, sqrt(d.y)) : mix(horizon, ground, sqrt(min(-d.y * 4.0, 1.0)));
            // The band at the horizon melts into the fog so distant ground meets the sky without a seam.
            col = mix(col, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.18, abs(d.y))));
            float s = max(dot(d, -sunDir), 0.0);
            float s4 = s * s; s4 *= s4;
            col += showSun * sunColor * (s4 * s4 * s4 * 0.25);
            skyColor = col;
            dir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Stars only in the night variant.
    public static string SkyFragment(bool stars) => "#version 330\n" + (stars ? "#define STARS\n" : "") + SkyFragmentBody;

    private const string SkyFragmentBody = """
        in vec3 dir; in vec3 skyColor;
        out vec4 finalColor;
        #ifdef STARS
        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        #endif
        void main() {
            vec3 col = skyColor;
        #ifdef STARS
            vec3 d = normalize(dir);
            if (d.y > 0.05) {
                vec3 cell = floor(d * 180.0);
                float h = hash(cell);
                col += vec3(step(0.996, h) * (h - 0.996) * 220.0) * smoothstep(0.05, 0.3, d.y);
            }
        #endif
            finalColor = vec4(col, 1.0);
        }
        """;

    // The sun's disc on a sprite around it, added onto the sky (and hidden by anything in front).
    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp; uniform mat4 matModel; uniform vec3 viewPos;
        out vec3 dir;
        void main() { dir = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SunFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 sunDir; uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            float s = max(dot(normalize(dir), -sunDir), 0.0);
            float s4 = s * s; s4 *= s4;
            float s12 = s4 * s4 * s4;
            float p = s12 * s12; p *= p; p *= p; p *= p; p *= p; // s^384
            finalColor = vec4(sunColor * (p * 1.5), 1.0);
        }
        """;
}
