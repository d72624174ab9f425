/*
 * Draws lit, unlit, water and flare surfaces with one GLSL program and copies lighting, material
 * and pose values into its uniforms. Load compiles the two stages and looks up the uniform
 * locations, so it has to return true before any setter is of use. A camera pass then sets its
 * view, lamps and shadows, each material sets its own values, and SetObject or SetInstanced comes
 * last before a draw. Uniforms keep their value until they are written again, so a setter also
 * writes values that the current family does not read. Texture units 0, 1 and 2 belong to the
 * main, mask and shadow textures.
 */
using System.Numerics;
using Raylib_cs;
using CityDrive.Platform.Rendering;
using Color = CityDrive.Platform.Core.Color;
using Material = CityDrive.Platform.Rendering.Material;

namespace CityDrive.Desktop;

/// <summary>
/// The surface shader of every shader family but the sky: the sun with its shadow map, the nearest
/// lamps, a sky-to-ground ambient blend, the sky's reflection in smooth surfaces, emission and
/// exponential fog, in linear light from colours given in display values (gamma 2). One program serves
/// all families (a uniform picks the family), so that switching materials never switches programs.
/// Instanced draws take the object matrix from the per-instance attribute.
/// </summary>
internal sealed class LitShader : ShaderProgram
{
    /// <summary>
    /// The fragment source compares u_family with these numbers as plain literals, so a changed
    /// value must be changed there too. Standard has no branch of its own: it is what remains when
    /// no comparison matches.
    /// </summary>
    public const int FamilyStandard = 0;
    public const int FamilyMasked = 1;
    public const int FamilyColorMask = 2;
    /// <summary>
    /// Lit like the standard family, but the stronger its reflection, the more opaque it gets: an
    /// alpha of 0.2 with a reflectance of 0.5 becomes 0.2 + 0.5 * 0.8 = 0.6.
    /// </summary>
    public const int FamilyTransparent = 3;
    /// <summary>
    /// Skips sun, lamps, ambient and the tone curve, and shows albedo plus emission; fog still
    /// applies.
    /// </summary>
    public const int FamilyUnlit = 4;
    public const int FamilyWater = 5;
    /// <summary>
    /// Unlit too, but fog lowers its alpha instead of mixing in the fog colour, so a distant flare
    /// fades out rather than turning into a patch of fog.
    /// </summary>
    public const int FamilyFlare = 7;

    /// <summary>
    /// Location 10 must equal InstanceBuffer.Location; a mat4 takes four locations, 10 to 13, which
    /// is why the grid attributes start at 14. A vertex array that leaves the grid step disabled
    /// reads OpenGL's default w of 1 and keeps its positions as they are. With a w of 0, an origin
    /// of 10, a step of 0.5 and a stored count of 4 give 10 + 0.5 * 4 = 12. Instanced draws work
    /// out the normal matrix for each vertex, since the buffer holds poses only; single draws get
    /// it ready made from SetObject.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 a_instance;
        layout(location = 14) in vec4 a_gridOrigin;
        layout(location = 15) in vec4 a_gridStep;

        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProjection;
        uniform int u_instanced;

        out vec3 v_position;
        out vec3 v_normal;
        out vec4 v_color;
        out vec2 v_uv;

        void main()
        {
            mat4 model = u_instanced == 1 ? a_instance : u_model;
            // Positions kept on a grid come as counts of its steps (a w of 0 marks them); others as they are.
            vec3 position = a_gridStep.w == 0.0 ? a_gridOrigin.xyz + a_gridStep.xyz * vertexPosition : vertexPosition;
            vec4 world = model * vec4(position, 1.0);
            mat3 normalMatrix = u_instanced == 1 ? transpose(inverse(mat3(model))) : mat3(u_normalMatrix);
            v_position = world.xyz;
            v_normal = normalMatrix * vertexNormal;
            v_color = vertexColor;
            v_uv = vertexTexCoord;
            gl_Position = u_viewProjection * world;
        }
        """;

    /// <summary>
    /// The order of the steps matters. Water bends the normal and the texture coordinates before
    /// the texture is read; the family then settles albedo and alpha; only lit families go on to
    /// sun, lamps, ambient, reflection and the tone curve. Fog comes after that curve, and the
    /// closing square root turns linear light back into display values, so a sampled 0.5 is worked
    /// on as 0.25 and would return as 0.5. The shadow map is read only where the surface faces the
    /// sun, because elsewhere the sun term is already zero.
    /// </summary>
    internal const string FragmentSource = """
        #version 330
        in vec3 v_position;
        in vec3 v_normal;
        in vec4 v_color;
        in vec2 v_uv;

        uniform int u_family;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform vec4 u_maskColor;
        uniform vec4 u_redColor;
        uniform vec4 u_greenColor;
        uniform vec4 u_blueColor;
        uniform vec4 u_alphaColor;
        uniform float u_smoothness;
        uniform float u_metallic;
        uniform float u_specular;
        uniform sampler2D u_mainTex;
        uniform vec4 u_mainST;
        uniform float u_worldTile;
        uniform float u_glowFromVertex;
        uniform float u_mirror;
        uniform sampler2D u_maskTex;
        uniform vec4 u_maskST;
        uniform int u_hasMask;
        uniform int u_doubleSided;
        uniform int u_receiveShadows;

        uniform vec3 u_cameraPosition;
        uniform vec3 u_sunDirection;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec3 u_skyZenith;
        uniform vec3 u_skyHorizon;
        uniform float u_reflection;
        uniform vec3 u_fogColor;
        uniform float u_fogDensity;
        uniform float u_time;
        uniform float u_exposure;

        uniform vec4 u_lampPosition[16];
        uniform vec4 u_lampColor[16];
        uniform vec4 u_lampDirection[16];
        uniform int u_lampCount;

        uniform sampler2DShadow u_shadowMap;
        uniform int u_shadowMode;
        uniform mat4 u_shadowNear;
        uniform mat4 u_shadowFar;
        uniform vec3 u_shadowTexel;
        uniform vec4 u_shadowBias;

        out vec4 finalColor;

        // Gamma 2 stands in for the display curve: a square and a square root cost far less than pow.
        vec3 toLinear(vec3 c) { return c * c; }

        // A filmic shoulder (a close fit of the usual film curve): bright paving under a high sun rolls
        // off toward white instead of clipping flat, and the toe deepens the darks a little for contrast.
        vec3 filmic(vec3 x)
        {
            x *= u_exposure;
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        // The near cascade is the left half of the map, the far one the right half.
        float shadowTaps(vec3 p, float cascade)
        {
            vec3 q = vec3((p.x + cascade) * 0.5, p.y, p.z);
            if (u_shadowMode == 1) return texture(u_shadowMap, q);
            // Nine filtered lookups a texel apart: a smooth tent four texels wide, with no noise to crawl.
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += texture(u_shadowMap, q + vec3(vec2(x, y) * u_shadowTexel.xy, 0.0));
            return lit * (1.0 / 9.0);
        }

        // Looking up from a point pushed out along the normal, the more the surface leans away from the
        // sun, keeps lit faces from shadowing themselves with only a small depth bias, so shadows stay
        // attached to what casts them.
        vec3 shadowCoord(mat4 m, vec3 n, float lean, float offset, float bias)
        {
            vec3 p = (m * vec4(v_position + n * (offset * lean), 1.0)).xyz * 0.5 + 0.5;
            p.z -= bias;
            return p;
        }

        float farShadow(vec3 n, float lean)
        {
            vec3 far = shadowCoord(u_shadowFar, n, lean, u_shadowBias.w, u_shadowBias.y);
            if (far.x <= 0.0 || far.x >= 1.0 || far.y <= 0.0 || far.y >= 1.0 || far.z >= 1.0) return 1.0;
            // Fade out toward the edge of the shadowed area instead of stopping at a line.
            vec2 edge = min(far.xy, 1.0 - far.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, shadowTaps(far, 1.0), fade);
        }

        float shadowAt(vec3 n, float ndotl)
        {
            if (u_shadowMode == 0 || u_receiveShadows == 0) return 1.0;
            float lean = sqrt(max(1.0 - ndotl * ndotl, 0.0)) + 0.2;
            vec3 near = shadowCoord(u_shadowNear, n, lean, u_shadowBias.z, u_shadowBias.x);
            // Beyond the near cascade's depth a surface is behind all it holds; the far cascade adds the
            // casters out there (the renderer leaves out of it only what the near one holds whole).
            bool beyond = near.z >= 1.0;
            near.z = min(near.z, 1.0);
            vec2 nearEdge = min(near.xy, 1.0 - near.xy);
            // Stay two texels inside so the filter never reads the other cascade; blend over a band at the edge.
            float inside = min(nearEdge.x, nearEdge.y) - 2.0 * u_shadowTexel.y;
            float band = u_shadowTexel.z;
            if (inside >= band) return beyond ? min(shadowTaps(near, 0.0), farShadow(n, lean)) : shadowTaps(near, 0.0);
            float lit = farShadow(n, lean);
            if (inside > 0.0) lit = mix(lit, shadowTaps(near, 0.0), inside / band);
            return lit;
        }

        // The room behind a lit pane, instead of a flat glowing panel: the vertex alpha is the height up
        // the pane (0 at the sill, 1 at the head). The view ray goes on into a room deeper than the window
        // is tall, so from the street one sees up to the lit ceiling and from above down to the dimmer
        // floor; along the facade the rooms are about 3.4 m wide and each is lit brighter or dimmer (a
        // few nearly dark), picked from the room and the pane's own light, so no two floors glow alike.
        float roomLight(vec3 n, vec3 v)
        {
            vec3 d = -v;
            float deep = max(-dot(d, n), 0.2);
            vec3 along = normalize(vec3(n.z, 0.0, -n.x) + vec3(1e-4, 0.0, 0.0));
            float back = v_color.a + d.y / deep * 1.4;
            float s = dot(v_position, along) + dot(d, along) / deep * 3.0;
            float room = floor(s / 3.4);
            // The pane's light as whole bytes: interpolation wobbles the colour a hair, and the hash would show it.
            vec3 key = floor(v_color.rgb * 255.0 + 0.5);
            float h = fract(sin(room * 12.9898 + dot(key, vec3(0.731, 0.277, 0.119))) * 43758.5453);
            float level = h < 0.16 ? 0.12 : 0.55 + 0.5 * h;
            // Near a partition the back wall's corner reads a little darker.
            float edge = abs(fract(s / 3.4) - 0.5) * 2.0;
            float shade = mix(0.32, 1.0, smoothstep(-0.5, 1.25, back)) * (1.0 - 0.25 * edge * edge * edge * edge);
            // The lamps' row on the ceiling, when the view rises far enough to meet it.
            shade += 0.35 * smoothstep(1.15, 1.45, back);
            return shade * level;
        }

        vec3 skyReflection(vec3 r)
        {
            float up = clamp(r.y, -1.0, 1.0);
            vec3 sky = mix(u_skyHorizon, u_skyZenith, sqrt(max(up, 0.0)));
            return up >= 0.0 ? sky : mix(u_skyHorizon, u_ambientGround, clamp(-up * 3.0, 0.0, 1.0));
        }

        void main()
        {
            // Ground made without texture coordinates takes its texture laid flat over the world.
            vec2 uv = (u_worldTile > 0.0 ? v_position.xz / u_worldTile : v_uv) * u_mainST.xy + u_mainST.zw;
            vec3 n = normalize(v_normal);
            vec3 toEye = u_cameraPosition - v_position;
            float distance = length(toEye);
            vec3 v = toEye / max(distance, 1e-4);
            // Our front faces are the library's back faces (see the renderer): flip the normal of the other side.
            if (u_doubleSided == 1 && gl_FrontFacing) n = -n;

            if (u_family == 5)
            {
                // Water: two moving ripple patterns bend the normal and the texture lookup.
                float t = u_time;
                vec2 w = v_position.xz;
                vec2 ripple = vec2(sin(w.x * 0.9 + t * 1.3) + sin(w.y * 1.7 - t * 0.8),
                                   cos(w.y * 1.1 + t * 1.1) + sin(w.x * 1.9 + t * 0.7)) * 0.08;
                n = normalize(n + vec3(ripple.x, 0.0, ripple.y));
                uv += ripple * 0.3;
            }

            vec4 tex = texture(u_mainTex, uv);
            vec3 albedo = u_color.rgb * toLinear(tex.rgb);
            // Lit glass keeps its height up the pane in the vertex alpha (see roomLight), not a coverage.
            float alpha = u_color.a * tex.a * (u_glowFromVertex > 0.5 ? 1.0 : v_color.a);
            if (u_family == 1)
            {
                float mask = u_hasMask == 1 ? texture(u_maskTex, v_uv * u_maskST.xy + u_maskST.zw).r : 1.0;
                albedo = mix(albedo, albedo * u_maskColor.rgb, mask) * toLinear(v_color.rgb);
            }
            else if (u_family == 2)
            {
                vec4 m = u_hasMask == 1 ? texture(u_maskTex, v_uv * u_maskST.xy + u_maskST.zw) : v_color;
                float sum = max(m.r + m.g + m.b + m.a, 1e-3);
                vec3 c = (m.r * u_redColor.rgb + m.g * u_greenColor.rgb + m.b * u_blueColor.rgb + m.a * u_alphaColor.rgb) / sum;
                albedo *= c;
            }
            else if (u_glowFromVertex < 0.5)
            {
                albedo *= toLinear(v_color.rgb);
            }
            // Lit windows: the vertex colour says what light is on inside, the glass stays glass.
            vec3 emission = u_glowFromVertex > 0.5 ? u_emission * toLinear(v_color.rgb) : u_emission;

            vec3 color;
            if (u_family == 4 || u_family == 7)
            {
                // Unlit surfaces and flares show their own values: screens show pictures already toned.
                color = albedo + emission;
            }
            else
            {
                float metallic = u_metallic;
                float gloss = u_smoothness;
                vec3 diffuse = albedo * (1.0 - metallic);
                vec3 f0 = mix(vec3(0.04), albedo, metallic) * (u_specular * 2.0);
                float shininess = exp2(gloss * 10.0 + 1.0);
                float norm = (shininess + 8.0) / 25.0;

                vec3 l = -u_sunDirection;
                float ndotl = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float shadow = ndotl > 0.0 ? shadowAt(n, ndotl) : 1.0;
                float spec = pow(max(dot(n, h), 0.0), shininess) * norm * ndotl;
                color = (diffuse * ndotl + f0 * spec) * u_sunColor * shadow;

                for (int i = 0; i < u_lampCount; i++)
                {
                    vec3 toLamp = u_lampPosition[i].xyz - v_position;
                    float d = length(toLamp);
                    float range = u_lampPosition[i].w;
                    if (d >= range) continue;
                    vec3 ll = toLamp / max(d, 1e-4);
                    float k = d / range;
                    float falloff = clamp(1.0 - k * k * k * k, 0.0, 1.0);
                    float atten = falloff * falloff / (1.0 + d * d * 0.04);
                    if (u_lampColor[i].w > -1.5)
                    {
                        float cd = dot(-ll, u_lampDirection[i].xyz);
                        atten *= smoothstep(u_lampColor[i].w, u_lampDirection[i].w, cd);
                    }
                    // Lamps light diffusely, with a broad sheen on smooth surfaces in place of a sharp highlight.
                    float nl = max(dot(n, ll), 0.0);
                    float sheen = max(dot(reflect(-v, n), ll), 0.0);
                    sheen *= sheen;
                    color += (diffuse + f0 * (sheen * sheen * gloss * 4.0)) * (nl * atten) * u_lampColor[i].rgb;
                }

                vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
                color += diffuse * ambient;

                float fresnel = pow(1.0 - max(dot(n, v), 0.0), 5.0);
                vec3 f = (f0 + (vec3(1.0) - f0) * fresnel) * min(u_specular * 2.0, 1.0);
                vec3 env = skyReflection(reflect(-v, n)) * u_reflection;
                // A rough surface blurs the sky away. A pane of glass is flat to a hair: it mirrors the sky by
                // its angle alone, from its own share face on to all of it at a grazing view (the glint above
                // keeps its broader size, so noon panes do not clip).
                if (u_mirror > 0.0) color += env * (u_mirror + (1.0 - u_mirror) * fresnel);
                else color += env * f * gloss * gloss;
                if (u_family == 3 || u_family == 5)
                {
                    // Glass and water: what they reflect shows more at grazing angles.
                    float reflectance = clamp(f.r * gloss, 0.0, 1.0);
                    alpha = clamp(alpha + reflectance * (1.0 - alpha), 0.0, 1.0);
                }
                // Lit glass seen at a slant shows more of the sky it mirrors than of the room behind it.
                // By day lit glass has no glow, and the room behind it is not worked out at all.
                if (u_glowFromVertex < 0.5) color += emission;
                else if (u_emission.r + u_emission.g + u_emission.b > 0.0) color += emission * roomLight(n, v) * (1.0 - clamp(fresnel * gloss * 1.4, 0.0, 0.8));
                color = filmic(color);
            }

            // Fog mixes after the tone curve, so that far off everything meets the sky's own fog colour.
            if (u_fogDensity > 0.0 && u_family != 7)
            {
                float keep = exp(-u_fogDensity * distance);
                color = mix(u_fogColor, color, keep);
            }
            else if (u_family == 7)
            {
                alpha *= exp(-u_fogDensity * distance);
            }
            finalColor = vec4(sqrt(max(color, vec3(0.0))), alpha);
        }
        """;

    /// <summary>
    /// Locations read by the vertex stage. The first, second and fourth change with the object, the
    /// view projection with the camera.
    /// </summary>
    private int model, normalMatrix, viewProjection, instanced;
    /// <summary>
    /// Material locations, written together by SetMaterial. The mask colour serves only the masked
    /// family, and the red to alpha colours only the colour mask family.
    /// </summary>
    private int family, color, emission, maskColor, redColor, greenColor, blueColor, alphaColor, smoothness, metallic, specular;
    private int glowFromVertex, mirror;
    /// <summary>
    /// The last of these, receiveShadows, goes with the object rather than the material: SetObject
    /// and SetInstanced write it.
    /// </summary>
    private int mainTex, mainSt, worldTile, maskTex, maskSt, hasMask, doubleSided, receiveShadows;
    /// <summary>
    /// Written by SetView, once for each camera pass.
    /// </summary>
    private int cameraPosition, sunDirection, sunColor, ambientSky, ambientGround, skyZenith, skyHorizon, reflection, fogColor, fogDensity, time, exposure;
    /// <summary>
    /// The three lamp names stand for arrays of 16 vec4, and lampCount tells how many entries are
    /// in use.
    /// </summary>
    private int lampPosition, lampColor, lampDirection, lampCount;
    /// <summary>
    /// While shadowMode is 0 the shader returns before it uses the other values, so these may hold
    /// leftovers from an earlier pass.
    /// </summary>
    private int shadowMap, shadowMode, shadowNear, shadowFar, shadowTexel, shadowBias;

    /// <summary>Compiles the program; a benchmark may pass a vertex stage of its own with the same outputs.</summary>
    public bool Load(string? vertexSource = null)
    {
        // On failure no location is looked up and the fields keep their former values. A vertex
        // stage passed in must write v_position, v_normal, v_color and v_uv, as the fragment stage
        // reads all four.
        if (!Compile("surface", vertexSource ?? VertexSource, FragmentSource)) return false;
        // The names must match the GLSL declarations letter for letter, because they are looked up
        // as text at run time and the compiler cannot check them.
        model = Location("u_model");
        normalMatrix = Location("u_normalMatrix");
        viewProjection = Location("u_viewProjection");
        instanced = Location("u_instanced");
        family = Location("u_family");
        color = Location("u_color");
        emission = Location("u_emission");
        maskColor = Location("u_maskColor");
        redColor = Location("u_redColor");
        greenColor = Location("u_greenColor");
        blueColor = Location("u_blueColor");
        alphaColor = Location("u_alphaColor");
        smoothness = Location("u_smoothness");
        metallic = Location("u_metallic");
        specular = Location("u_specular");
        mainTex = Location("u_mainTex");
        mainSt = Location("u_mainST");
        worldTile = Location("u_worldTile");
        glowFromVertex = Location("u_glowFromVertex");
        mirror = Location("u_mirror");
        maskTex = Location("u_maskTex");
        maskSt = Location("u_maskST");
        hasMask = Location("u_hasMask");
        doubleSided = Location("u_doubleSided");
        receiveShadows = Location("u_receiveShadows");
        cameraPosition = Location("u_cameraPosition");
        sunDirection = Location("u_sunDirection");
        sunColor = Location("u_sunColor");
        ambientSky = Location("u_ambientSky");
        ambientGround = Location("u_ambientGround");
        skyZenith = Location("u_skyZenith");
        skyHorizon = Location("u_skyHorizon");
        reflection = Location("u_reflection");
        fogColor = Location("u_fogColor");
        fogDensity = Location("u_fogDensity");
        time = Location("u_time");
        exposure = Location("u_exposure");
        lampPosition = Location("u_lampPosition");
        lampColor = Location("u_lampColor");
        lampDirection = Location("u_lampDirection");
        lampCount = Location("u_lampCount");
        shadowMap = Location("u_shadowMap");
        shadowMode = Location("u_shadowMode");
        shadowNear = Location("u_shadowNear");
        shadowFar = Location("u_shadowFar");
        shadowTexel = Location("u_shadowTexel");
        shadowBias = Location("u_shadowBias");
        return true;
    }

    /// <summary>Values that hold for a whole camera pass.</summary>
    public void SetView(in Matrix4x4 viewProjectionMatrix, Vector3 eye, in FrameLighting light)
    {
        // Takes world positions to clip space. It is applied after the object's pose, so poses,
        // eye, lamps and shadow matrices must all share one world space.
        Set(viewProjection, viewProjectionMatrix);
        // Gives both the view direction for highlights and reflections and the distance that fog
        // is measured over.
        Set(cameraPosition, eye);
        // Points from the sun toward the scene; the shader negates it. It must have unit length,
        // since it goes into the dot products without being normalised.
        Set(sunDirection, light.SunDirection);
        Set(sunColor, light.SunColor);
        // Blended with the ground colour by the normal's height: straight up takes all sky, a wall
        // half of each, straight down all ground.
        Set(ambientSky, light.AmbientSky);
        // Also the colour that reflections pointing below the horizon run into, fully reached once
        // the ray's downward part is a third.
        Set(ambientGround, light.AmbientGround);
        // The square root in the shader makes the sky leave the horizon colour quickly: a ray with
        // a height of 0.25 is already halfway to the zenith.
        Set(skyZenith, light.Sky.Zenith);
        Set(skyHorizon, light.Sky.Horizon);
        // Scales the mirrored sky only. At 0 that sky is gone, yet glass and water still gain
        // opacity from their reflectance.
        Set(reflection, light.Reflection);
        // Has to be linear, because fog is mixed in before the final square root.
        Set(fogColor, light.FogColorLinear);
        // The share of surface colour kept is exp(-density * distance): 0.01 at a distance of 100
        // keeps about 0.37. Zero switches fog off.
        Set(fogDensity, light.FogDensity);
        // Read only by the water ripples, which it moves through sines and cosines.
        Set(time, light.Time);
        // Multiplies the light before the tone curve. At an exposure of 1, light of 1.0 comes out
        // of the curve near 0.80 and is shown near 0.90 after the square root.
        Set(exposure, light.Exposure);
    }

    public void SetLamps(ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector4> directions)
    {
        // The shader loops over this many entries, so the caller must keep to 16 at most and pass
        // three spans of equal length, where one index means one lamp. With 0 the loop does not
        // run.
        Set(lampCount, positions.Length);
        // The w is the lamp's range, beyond which it adds nothing. At distance 10 with a range of
        // 20 the edge fade is (1 - 0.5^4)^2, about 0.88, and the division by 1 + 100 * 0.04 = 5
        // leaves about 0.18.
        Set(lampPosition, positions);
        // The w is the cosine of the cone's outer edge. A value of -1.5 or less, which no cosine
        // can reach, marks a lamp that shines all round.
        Set(lampColor, colors);
        // The w is the cosine of the inner edge, where the cone reaches full strength, so it must
        // be greater than the outer one. The direction points away from the lamp.
        Set(lampDirection, directions);
    }

    /// <summary>The sun's shadow map to sample: mode 0 none, 1 hard, 2 soft.</summary>
    public void SetShadows(int mode, ShadowMap map)
    {
        // A map without a depth texture is treated like mode 0, whatever mode was asked for.
        if (mode == 0 || map.DepthTexture == 0)
        {
            // The sampler still gets a texture to point at: the map's own if there is one, else
            // the library's default.
            SetNoShadows(map.DepthTexture != 0 ? map.DepthTexture : Rlgl.GetTextureIdDefault());
            return;
        }
        // Mode 1 makes one lookup; other values but 0 make nine and average them.
        Set(shadowMode, mode);
        // Cascade 0 must lie in the left half of the map and cascade 1 in the right half, as the
        // shader finds them by (x + cascade) / 2: an x of 0.5 is read at 0.25 or at 0.75.
        Set(shadowNear, map.LightMatrix(0));
        Set(shadowFar, map.LightMatrix(1));
        // x is a texel across the whole map, which the cascades share side by side, so a texel of
        // 1/2048 in one of two cascades is 1/4096 there. y is a texel within one cascade, and z
        // the width over which near blends into far: with a band of 0.1, a point 0.05 inside mixes
        // both equally.
        Set(shadowTexel, new Vector3(map.Texel / ShadowMap.CascadeCount, map.Texel, ShadowMap.BlendBand));
        // One texel of depth and a texel and a half along the normal, per cascade.
        Set(shadowBias, new Vector4(map.DepthPerTexel(0), map.DepthPerTexel(1), map.TexelWorld(0) * 1.5f, map.TexelWorld(1) * 1.5f));
        // Unit 2 keeps clear of the main and mask textures. OpenGL refuses to draw when a shadow
        // sampler and an ordinary one share a unit.
        Sampler(shadowMap, 2, map.DepthTexture);
    }

    /// <summary>No sun shadows; <paramref name="texture"/> only fills the sampler.</summary>
    public void SetNoShadows(uint texture)
    {
        // With this mode the shader takes every point as sunlit before it reaches a lookup, so the
        // content of the texture does not matter.
        Set(shadowMode, 0);
        // Still needed without shadows, so that the shadow sampler stays on a unit of its own and
        // not on that of the main texture.
        Sampler(shadowMap, 2, texture);
    }

    /// <summary>Values of one material; the textures are bound to units 0 (main) and 1 (mask).</summary>
    public void SetMaterial(Material m, uint mainTexture, uint maskTexture, bool hasMaskTexture, int familyCode)
    {
        // Chosen by the caller, not read from the material; it should be one of the Family
        // constants.
        Set(family, familyCode);
        // Colours go up in linear light, so the shader converts only what it samples.
        Set(color, LinearVec(m.Color));
        // Added on top of the lit colour. With glow from vertex on, the vertex colour tints it, so
        // one material can light many windows differently.
        Set(emission, Linear(m.Emission));
        // Multiplies the albedo where the mask's red channel is 1 and leaves it alone where that
        // is 0.
        Set(maskColor, LinearVec(m.GetColor(Material.MaskColorName)));
        // The four channel colours are averaged by the mask's channels: weights 1, 1, 0, 0 give
        // half red colour and half green colour. The sum is held above zero, so an empty mask
        // gives black rather than a division by zero.
        Set(redColor, LinearVec(m.GetColor(Material.RedColorName)));
        Set(greenColor, LinearVec(m.GetColor(Material.GreenColorName)));
        Set(blueColor, LinearVec(m.GetColor(Material.BlueColorName)));
        Set(alphaColor, LinearVec(m.GetColor(Material.AlphaColorName)));
        // Sets the highlight's exponent to 2^(10 * s + 1): 2 at 0, 64 at 0.5 and 2048 at 1. It
        // also weakens the sky's reflection on rough surfaces.
        Set(smoothness, m.Smoothness);
        // At 1 the diffuse part is gone and the highlight takes the colour of the albedo.
        Set(metallic, m.Metallic);
        // The shader doubles it, so 0.5 is the neutral value that leaves the base reflectance of a
        // non-metal at 0.04.
        Set(specular, m.Specular);
        var main = m.GetTextureSlot(Material.BaseTextureName);
        // Scale goes into xy and offset into zw: a scale of 2 and an offset of 0.5 take a
        // coordinate of 0.25 to 1.0.
        Set(mainSt, new Vector4(main.Scale, main.Offset.X, main.Offset.Y));
        // Above 0, the main texture is laid out by world x and z instead of the mesh's
        // coordinates: a tile of 4 puts x = 6 at 1.5, before scale and offset. The mask keeps to
        // the mesh's coordinates.
        Set(worldTile, m.GetFloat(Material.WorldTileName));
        // Acts as a switch at 0.5. When on, vertex alpha means height up the pane and no longer
        // thins the surface.
        Set(glowFromVertex, m.GetFloat(Material.GlowFromVertexName));
        // Above 0, this is the share of sky mirrored face on, rising to all of it at a grazing
        // view, and smoothness no longer dims it.
        Set(mirror, m.GetFloat(Material.MirrorName));
        var mask = m.GetTextureSlot(Material.MaskTextureName);
        Set(maskSt, new Vector4(mask.Scale, mask.Offset.X, mask.Offset.Y));
        // Without a mask texture the masked family counts as masked all over, and the colour mask
        // family takes its weights from the vertex colour.
        Set(hasMask, hasMaskTexture ? 1 : 0);
        // Only turns the normal of the far side toward the viewer's light; face culling does not
        // depend on this uniform.
        Set(doubleSided, m.DoubleSided ? 1 : 0);
        // Sampled for all families, and its alpha multiplies the coverage, so a material without
        // an image needs an opaque white texture to keep its own colour.
        Sampler(mainTex, 0, mainTexture);
        // Set even when there is no mask, as hasMask keeps the shader from reading it.
        Sampler(maskTex, 1, maskTexture);
    }

    /// <summary>Values of one object drawn alone: its pose.</summary>
    public void SetObject(in Matrix4x4 localToWorld, bool receivesShadows)
    {
        // Clears what an earlier SetInstanced left behind; otherwise the draw would take its pose
        // from the instance attribute.
        Set(instanced, 0);
        Set(model, localToWorld);
        // Normals go through the inverse transpose; in the transposed upload that is the plain inverse.
        if (!Matrix4x4.Invert(localToWorld, out var inverse)) inverse = Matrix4x4.Identity;
        // For a pose that stretches x by 2, the inverse halves the normal's x, which keeps it at
        // right angles to the stretched surface. A pose that cannot be inverted, such as one with
        // a zero scale, uses the identity, so its normals stay as modelled. Lengths may change,
        // which is harmless as the fragment stage normalises.
        SetRaw(normalMatrix, inverse);
        Set(receiveShadows, receivesShadows ? 1 : 0);
    }

    /// <summary>The next draws take their poses from the instance buffer.</summary>
    public void SetInstanced(bool receivesShadows)
    {
        // InstanceBuffer.Bind must have pointed the mesh's vertex array at the matrices. The model
        // and normal matrix uniforms are ignored from here until SetObject is called.
        Set(instanced, 1);
        // One value holds for the whole batch, so objects that differ in it cannot share a draw.
        Set(receiveShadows, receivesShadows ? 1 : 0);
    }

    /// <summary>
    /// Alpha is passed on unchanged because it is a coverage and not an amount of light.
    /// </summary>
    private static Vector4 LinearVec(Color c) => new(Linear(c), c.a);
}
