/*
 * Colours each sky pixel by turning its screen position back into a world-space view ray and
 * shading that ray from the frame's lighting. Load compiles the two shader sources and keeps the
 * uniform locations in the fields; Set then sends one frame's camera and lighting through them, so
 * Load must have returned true first. The vertex stage finds a point on the far plane, and the
 * fragment stage subtracts the eye from it to get the ray. Colours are mixed in linear light and
 * encoded with a square root only as the last step.
 */
using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>
/// The procedural sky, drawn behind everything on a screen-filling quad: a gradient from the horizon to
/// the zenith, the sun's disc and glow, stars at night, slowly drifting clouds lit by the sky round
/// them, and a horizon that melts into the fog.
/// </summary>
internal sealed class SkyShader : ShaderProgram
{
    /// <summary>
    /// The quad's x and y are used directly as clip coordinates, so its corners must lie at -1 and
    /// 1 to fill the screen. With z and w both 1 it lands at the far end of the depth range.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 u_inverseViewProjection;
        out vec3 v_far;
        void main()
        {
            vec4 far = u_inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            v_far = far.xyz / far.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The order matters: clouds cover sun and stars, and haze comes last so it can hide them all
    /// near the horizon. The sun's edge is a cosine, fading in from 0.9994 (about 2 degrees off
    /// centre) to 0.9997 (about 1.4), so the ray and the sun direction must both have unit length.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 v_far;
        uniform vec3 u_cameraPosition;
        uniform vec3 u_zenith;
        uniform vec3 u_horizon;
        uniform vec3 u_sunGlow;
        uniform vec3 u_sunDirection;
        uniform float u_stars;
        uniform vec3 u_fogColor;
        uniform float u_fogDensity;
        uniform float u_time;
        out vec4 finalColor;

        float hash(vec3 p) { p = fract(p * 0.3183099 + 0.1); p *= 17.0; return fract(p.x * p.y * p.z * (p.x + p.y + p.z)); }
        float hash2(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash2(i), hash2(i + vec2(1.0, 0.0)), f.x), mix(hash2(i + vec2(0.0, 1.0)), hash2(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        // Four octaves: soft-edged heaps of cloud without visible tiling.
        float clouds(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 4; i++) { v += a * noise(p); p = p * 2.03 + vec2(1.7, 9.2); a *= 0.5; }
            return v;
        }

        void main()
        {
            vec3 d = normalize(v_far - u_cameraPosition);
            float up = d.y;
            vec3 sky = mix(u_horizon, u_zenith, pow(clamp(up, 0.0, 1.0), 0.45));
            if (up < 0.0) sky = mix(u_horizon, u_horizon * 0.55, clamp(-up * 4.0, 0.0, 1.0));

            vec3 toSun = -u_sunDirection;
            float s = max(dot(d, toSun), 0.0);
            sky += u_sunGlow * (pow(s, 8.0) * 0.35 + pow(s, 64.0) * 0.6);
            sky += u_sunGlow * smoothstep(0.9994, 0.9997, s) * 8.0;

            if (u_stars > 0.0 && up > 0.0)
            {
                vec3 cell = floor(d * 260.0);
                float h = hash(cell);
                float star = step(0.9965, h) * (0.4 + 0.6 * hash(cell + 7.0));
                sky += vec3(star) * u_stars * clamp(up * 3.0, 0.0, 1.0);
            }

            if (up > 0.0)
            {
                // A cloud layer overhead, seen flattened toward the horizon, drifting with the wind.
                vec2 at = d.xz / (up + 0.1) * 1.4 + vec2(u_time * 0.012, u_time * 0.005);
                float c = clouds(at);
                float cover = smoothstep(0.5, 0.75, c) * smoothstep(0.0, 0.2, up);
                // Lit tops a little brighter than the horizon, never white: a bright cloud is not a clipped one.
                vec3 lit = min(u_horizon * 1.15 + u_sunGlow * 0.08, vec3(0.88));
                vec3 shade = u_horizon * 0.85;
                // Thin enough that the blue shows through: a cloudy patch of sky still reads as sky.
                sky = mix(sky, mix(shade, lit, clamp((c - 0.5) * 3.0, 0.0, 1.0)), cover * 0.6);
            }

            // Fog thickens the horizon, so distant buildings and the sky meet in one colour.
            vec3 fog = u_fogColor * u_fogColor;
            float haze = clamp(u_fogDensity * 120.0, 0.0, 1.0) * (1.0 - smoothstep(0.0, 0.35, abs(up)));
            sky = mix(sky, fog, haze);
            finalColor = vec4(sqrt(max(sky, vec3(0.0))), 1.0);
        }
        """;

    /// <summary>
    /// These hold 0 until Load fills them, and 0 can be a real location, so setting values earlier
    /// could write to the wrong uniform.
    /// </summary>
    private int inverseViewProjection, cameraPosition, zenith, horizon, sunGlow, sunDirection, stars, fogColor, fogDensity, time;

    public bool Load()
    {
        // Locations exist only in a linked program, so a failed compile returns before any lookup.
        if (!Compile("sky", VertexSource, FragmentSource)) return false;
        inverseViewProjection = Location("u_inverseViewProjection");
        cameraPosition = Location("u_cameraPosition");
        zenith = Location("u_zenith");
        horizon = Location("u_horizon");
        sunGlow = Location("u_sunGlow");
        sunDirection = Location("u_sunDirection");
        stars = Location("u_stars");
        fogColor = Location("u_fogColor");
        fogDensity = Location("u_fogDensity");
        time = Location("u_time");
        return true;
    }

    public void Set(in Matrix4x4 viewProjection, Vector3 eye, in FrameLighting light, Vector3 fogDisplayColor)
    {
        // A failed inversion leaves NaN in the result, which would spread to every pixel's ray;
        // the identity keeps the numbers finite.
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) inverse = Matrix4x4.Identity;
        Set(inverseViewProjection, inverse);
        Set(cameraPosition, eye);
        Set(zenith, light.Sky.Zenith);
        Set(horizon, light.Sky.Horizon);
        Set(sunGlow, light.Sky.SunGlow);
        // Points the way the light travels: (0, -1, 0) is a sun overhead. The shader negates it.
        Set(sunDirection, light.SunDirection);
        Set(stars, light.Sky.Stars);
        // A display colour, unlike the linear sky colours: the shader squares it, and the final
        // square root restores it, so 0.5 becomes 0.25 and then 0.5 again under full haze.
        Set(fogColor, fogDisplayColor);
        // The shader multiplies this by 120 and caps it at 1, so 0.005 gives 0.6 haze at the
        // horizon.
        Set(fogDensity, light.FogDensity);
        Set(time, light.Time);
    }
}
