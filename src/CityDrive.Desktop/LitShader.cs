using System.Numerics;
using CityDrive.Platform.Core;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;

namespace CityDrive.Desktop;

/// <summary>
/// The lighting shader for opaque meshes: the sun's diffuse light and highlight, a sky-to-ground
/// ambient blend and the material's own emission, computed in linear light from colours given in
/// display (sRGB) values. Matrices are uploaded transposed so that the usual column-vector products
/// of GLSL give the row-vector products of our CPU-side math.
/// </summary>
internal sealed unsafe class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProjection;

        out vec3 v_position;
        out vec3 v_normal;
        out vec4 v_color;

        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            v_position = world.xyz;
            v_normal = mat3(u_normalMatrix) * vertexNormal;
            v_color = vertexColor;
            gl_Position = u_viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 v_position;
        in vec3 v_normal;
        in vec4 v_color;

        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform float u_specular;
        uniform float u_shininess;
        uniform vec3 u_sunDirection;
        uniform vec3 u_sunColor;
        uniform vec3 u_skyAmbient;
        uniform vec3 u_groundAmbient;
        uniform vec3 u_cameraPosition;

        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

        void main()
        {
            vec3 n = normalize(v_normal);
            vec3 toSun = -u_sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 albedo = toLinear(u_color.rgb * v_color.rgb);
            vec3 ambient = mix(u_groundAmbient, u_skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(u_cameraPosition - v_position);
            vec3 halfway = normalize(toSun + toEye);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), u_shininess) * u_specular : 0.0;
            vec3 lit = albedo * (ambient + u_sunColor * diffuse) + u_sunColor * highlight + toLinear(u_emission);
            // A soft shoulder instead of a hard clip keeps bright sunlit faces from flattening to white.
            lit = lit / (1.0 + 0.12 * lit);
            finalColor = vec4(pow(lit, vec3(1.0 / 2.2)), u_color.a * v_color.a);
        }
        """;

    private Shader shader;
    private int model, normalMatrix, viewProjection, color, emission, specular, shininess;
    private int sunDirection, sunColor, skyAmbient, groundAmbient, cameraPosition;

    public bool Load()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The lighting shader did not compile; meshes are not drawn");
            return false;
        }
        model = Location("u_model");
        normalMatrix = Location("u_normalMatrix");
        viewProjection = Location("u_viewProjection");
        color = Location("u_color");
        emission = Location("u_emission");
        specular = Location("u_specular");
        shininess = Location("u_shininess");
        sunDirection = Location("u_sunDirection");
        sunColor = Location("u_sunColor");
        skyAmbient = Location("u_skyAmbient");
        groundAmbient = Location("u_groundAmbient");
        cameraPosition = Location("u_cameraPosition");
        return true;
    }

    public void Unload()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        shader = default;
    }

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void End() => Rlgl.DisableShader();

    /// <summary>Values that hold for a whole camera pass.</summary>
    public void SetView(Matrix4x4 viewProjectionMatrix, Vector3 eye, Vector3 sunDir, Vector3 sunLinear, Vector3 sky, Vector3 ground)
    {
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProjectionMatrix));
        Vec3(cameraPosition, eye);
        Vec3(sunDirection, sunDir);
        Vec3(sunColor, sunLinear);
        Vec3(skyAmbient, sky);
        Vec3(groundAmbient, ground);
    }

    /// <summary>Values of one object: its pose and material.</summary>
    public void SetObject(in Matrix4x4 localToWorld, Color baseColor, Color emissionColor, float specularStrength, float shininessPower)
    {
        Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(localToWorld));
        // Normals go through the inverse transpose; in the transposed upload that is the plain inverse.
        if (!Matrix4x4.Invert(localToWorld, out var inverse)) inverse = Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(normalMatrix, inverse);
        var c = new Vector4(baseColor.r, baseColor.g, baseColor.b, baseColor.a);
        Rlgl.SetUniform(color, &c, (int)ShaderUniformDataType.Vec4, 1);
        Vec3(emission, new Vector3(emissionColor.r, emissionColor.g, emissionColor.b));
        Rlgl.SetUniform(specular, &specularStrength, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(shininess, &shininessPower, (int)ShaderUniformDataType.Float, 1);
    }

    private int Location(string name)
    {
        var loc = Raylib.GetShaderLocation(shader, name);
        if (loc < 0) Log.Warning("The lighting shader has no uniform {0}", name);
        return loc;
    }

    private static void Vec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
}
