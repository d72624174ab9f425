/*
 * Projects mesh vertices through one light matrix, with the model matrix taken from a uniform or
 * from instance attributes. After Load succeeds and the program has begun, SetLight sets the
 * projection, and SetObject or SetInstanced chooses the matrix source for the draws that follow.
 */
using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>Writes only depth, seen from the sun: the shadow map.</summary>
internal sealed class DepthShader : ShaderProgram
{
    /// <summary>
    /// The instance matrix fills locations 10 to 13, one per column, so the grid starts at 14. A
    /// step with w 0 rescales positions: origin 2, step 0.5, vertex 4 gives 4.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 a_instance;
        layout(location = 14) in vec4 a_gridOrigin;
        layout(location = 15) in vec4 a_gridStep;
        uniform mat4 u_model;
        uniform mat4 u_lightViewProjection;
        uniform int u_instanced;
        void main()
        {
            mat4 model = u_instanced == 1 ? a_instance : u_model;
            vec3 position = a_gridStep.w == 0.0 ? a_gridOrigin.xyz + a_gridStep.xyz * vertexPosition : vertexPosition;
            gl_Position = u_lightViewProjection * model * vec4(position, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private int model, lightViewProjection, instanced;

    public bool Load()
    {
        if (!Compile("shadow", VertexSource, FragmentSource)) return false;
        model = Location("u_model");
        lightViewProjection = Location("u_lightViewProjection");
        instanced = Location("u_instanced");
        return true;
    }

    public void SetLight(in Matrix4x4 lightMatrix) => Set(lightViewProjection, lightMatrix);

    /// <summary>
    /// Clears the instanced switch as well, because uniforms persist between draws and the shader
    /// would otherwise ignore this matrix after SetInstanced.
    /// </summary>
    public void SetObject(in Matrix4x4 localToWorld)
    {
        Set(instanced, 0);
        Set(model, localToWorld);
    }

    public void SetInstanced() => Set(instanced, 1);
}
