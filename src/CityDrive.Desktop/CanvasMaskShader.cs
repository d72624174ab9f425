using System.Numerics;
using CityDrive.Platform.Core;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The interface shader used under an ellipse mask (the round minimap): the library's default
/// shading, with the alpha faded to nothing outside the ellipse over about a pixel, so the edge is
/// smooth without a stencil buffer.
/// </summary>
internal sealed unsafe class CanvasMaskShader
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 maskCenter;
        uniform vec2 maskRadii;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 d = (gl_FragCoord.xy - maskCenter) / max(maskRadii, vec2(0.001));
            float r = length(d);
            float edge = max(fwidth(r), 0.0001);
            c.a *= 1.0 - smoothstep(1.0 - edge, 1.0 + edge, r);
            finalColor = c;
        }
        """;

    private Shader shader;
    private int center, radii;

    public bool Ready { get; private set; }

    public void Load()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        Ready = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready)
        {
            Log.Error("The interface mask shader did not compile; round masks show unmasked");
            return;
        }
        center = Raylib.GetShaderLocation(shader, "maskCenter");
        radii = Raylib.GetShaderLocation(shader, "maskRadii");
    }

    /// <summary>Starts drawing under an ellipse given in framebuffer pixels (y up).</summary>
    public void Begin(Vector2 ellipseCenter, Vector2 ellipseRadii)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, center, ellipseCenter, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, radii, ellipseRadii, ShaderUniformDataType.Vec2);
    }

    public void End() => Raylib.EndShaderMode();

    public void Unload()
    {
        if (Ready) Raylib.UnloadShader(shader);
        Ready = false;
    }
}
