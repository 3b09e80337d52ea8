/*
 * Holds the GLSL sources that the renderer and shadow map compile at start-up. The lit pair share
 * one fragment shader, so a mesh is shaded by the same code whether or not it is instanced, and
 * the depth pair do likewise for the shadow pass. The depth programs fill the texture that the lit
 * fragment shader later samples through lightVP. Input and uniform names are a contract: raylib or
 * the C# code looks them up by name, so a rename has to be made on both sides.
 */
namespace StuntDrive.Desktop.Rendering;

/// <summary>Our GLSL 330 programs (they also compile on Mesa's software renderer).</summary>
internal static class Shaders
{
    /// <summary>
    /// raylib fills mvp, matModel and matNormal itself for each draw, while lightVP comes from the
    /// shadow map's last render. The * 0.5 + 0.5 moves the sun's clip space from -1..1 to the 0..1
    /// used for texture coordinates and stored depth, so the centre of the map lands on 0.5.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal; uniform mat4 lightVP;
        out vec3 fragPos; out vec2 fragTexCoord; out vec4 fragColor; out vec3 fragNormal; out vec3 fragLight;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLight = vec3(lightVP * vec4(fragPos, 1.0)) * 0.5 + 0.5;
            fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Same lighting for instanced draws: the model matrix comes per instance. Every instanced program puts it at the
    // same attribute slots (10..13), above raylib's fixed ones: a mesh's vertex array keeps the instance attribute
    // of its last instanced draw, which would otherwise land on the normals or colours of an ordinary draw.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp; uniform mat4 lightVP;
        out vec3 fragPos; out vec2 fragTexCoord; out vec4 fragColor; out vec3 fragNormal; out vec3 fragLight;
        void main() {
            fragPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragLight = vec3(lightVP * vec4(fragPos, 1.0)) * 0.5 + 0.5;
            fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Points outside the map count as sunlit, and faces turned from the sun skip the lookup
    /// because their diffuse term is zero anyway. shadowBias is one texel in depth units: a face
    /// square to the sun gets 1.5 of them, one with ndl 0.5 gets 3.5. Ambient runs from 1.0 on
    /// upward faces to 0.6 on downward ones. Emission is added after lighting, so it shows in the
    /// dark, but fog covers it and unlit surfaces too: density 0.01 at distance 100 leaves exp(-1),
    /// about 37%, of the surface colour.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos; in vec2 fragTexCoord; in vec4 fragColor; in vec3 fragNormal; in vec3 fragLight;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity;
        uniform vec3 emission; uniform float unlit; uniform float uvScale;
        uniform sampler2D shadowMap; uniform float shadowOn; uniform float shadowTexel; uniform float shadowBias;
        out vec4 finalColor;
        // 0 in the sun's shadow .. 1 in full sun. The four texels around the point are compared and the results
        // blended by the point's place between them, so shadow edges are smooth instead of stair-stepped.
        float sunlight(vec3 n, float ndl) {
            if (shadowOn < 0.5 || ndl <= 0.0) return 1.0;
            vec3 c = fragLight; // the sun's view is orthographic: no divide, linear across the triangle
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = shadowBias * (1.5 + 4.0 * (1.0 - ndl)); // depth units: steep faces need more
            vec2 t = c.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float z = c.z - bias;
            float s00 = z > texture(shadowMap, base).r ? 0.0 : 1.0;
            float s10 = z > texture(shadowMap, base + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
            float s01 = z > texture(shadowMap, base + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
            float s11 = z > texture(shadowMap, base + vec2(shadowTexel, shadowTexel)).r ? 0.0 : 1.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }
        void main() {
            vec4 base = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -sunDir);
            float diff = max(ndl, 0.0) * sunlight(n, ndl);
            // Sky light from above, a little bounce from below: faces that miss the sun still read.
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 light = mix(amb + sunColor * diff, vec3(1.0), unlit);
            vec3 col = base.rgb * light + emission;
            float d = length(viewPos - fragPos);
            float fog = clamp(exp(-pow(fogDensity * d, 2.0)), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, col, fog), base.a);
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
    /// The dome is a unit sphere centred on the eye, so the untransformed vertex position is the
    /// view direction.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() { dir = vertexPosition; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Below the horizon the ground colour is reached in full at d.y = -0.25, and the fog band
    /// fades out by 0.18 either side. The power of 900 draws the tight sun disc and the power of 12
    /// its wide glow. Stars come from hashing cells of the direction: only hashes above 0.996 light
    /// up, about one cell in 250, at up to 0.004 * 220 = 0.88 brightness, fading in between d.y
    /// 0.05 and 0.3. The hash depends on direction alone, so stars keep their places between
    /// frames.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith; uniform vec3 horizon; uniform vec3 ground; uniform vec3 fogColor; uniform float fogAmount;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform float showSun; uniform float showStars;
        out vec4 finalColor;
        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        void main() {
            vec3 d = normalize(dir);
            vec3 col = d.y >= 0.0 ? mix(horizon, zenith, pow(d.y, 0.6)) : mix(horizon, ground, pow(min(-d.y * 4.0, 1.0), 0.5));
            // The band at the horizon melts into the fog so distant ground meets the sky without a seam.
            col = mix(col, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.18, abs(d.y))));
            float s = max(dot(d, -sunDir), 0.0);
            col += showSun * sunColor * (pow(s, 900.0) * 1.5 + pow(s, 12.0) * 0.25);
            if (showStars > 0.5 && d.y > 0.05) {
                vec3 cell = floor(d * 180.0);
                float h = hash(cell);
                col += vec3(step(0.996, h) * (h - 0.996) * 220.0) * smoothstep(0.05, 0.3, d.y);
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
