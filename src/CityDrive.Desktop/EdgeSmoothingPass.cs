using System.Numerics;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// Smooths stair-stepped edges after the scene is drawn, for a window that was given no multisampling:
/// the picture is copied to a texture and drawn back through a short edge filter, which blends across
/// an edge along its own direction where the brightness steps and leaves flat areas as they were. One
/// copy and one full-screen draw per frame; the depth of the window is untouched.
/// </summary>
internal sealed class EdgeSmoothingPass : ShaderProgram
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        out vec2 v_uv;
        void main()
        {
            v_uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 v_uv;
        uniform sampler2D u_screen;
        uniform vec2 u_texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec3 m = texture(u_screen, v_uv).rgb;
            float nw = luma(texture(u_screen, v_uv + vec2(-1.0, -1.0) * u_texel).rgb);
            float ne = luma(texture(u_screen, v_uv + vec2(1.0, -1.0) * u_texel).rgb);
            float sw = luma(texture(u_screen, v_uv + vec2(-1.0, 1.0) * u_texel).rgb);
            float se = luma(texture(u_screen, v_uv + vec2(1.0, 1.0) * u_texel).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Flat or nearly flat: nothing to smooth (and nothing to blur).
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }

            // Across the steepest change is where the edge runs along.
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * u_texel;

            vec3 a = 0.5 * (texture(u_screen, v_uv + dir * (1.0 / 3.0 - 0.5)).rgb +
                            texture(u_screen, v_uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(u_screen, v_uv - dir * 0.5).rgb +
                                       texture(u_screen, v_uv + dir * 0.5).rgb);
            float lb = luma(b);
            // The wider blend went past the local range: it crossed another edge, so keep the narrow one.
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        }
        """;

    private int screen, texel;
    private uint copy;
    private int copyWidth, copyHeight;

    /// <summary>Whether it can run: the program compiled and the colour can be copied.</summary>
    public bool Usable => Ready && Gl.HasCopyTexture;

    public bool Load()
    {
        if (!Compile("edge smoothing", VertexSource, FragmentSource)) return false;
        screen = Location("u_screen");
        texel = Location("u_texel");
        return true;
    }

    /// <summary>Smooths the window's picture, <paramref name="width"/> by <paramref name="height"/>, drawn with <paramref name="quad"/>.</summary>
    public unsafe void Run(GpuMesh quad, int width, int height)
    {
        if (!Usable) return;
        if (copy == 0 || copyWidth != width || copyHeight != height)
        {
            if (copy != 0) Rlgl.UnloadTexture(copy);
            copy = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            copyWidth = width;
            copyHeight = height;
            Rlgl.TextureParameters(copy, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(copy, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(copy, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(copy, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(copy);
        Gl.CopyToTexture(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Begin();
        Sampler(screen, 0, copy);
        Set(texel, new Vector2(1f / width, 1f / height));
        quad.Bind();
        quad.Draw(0, 1);
        Rlgl.DisableVertexArray();
        End();
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the copy and the program.</summary>
    public void Release()
    {
        if (copy != 0) Rlgl.UnloadTexture(copy);
        copy = 0;
        Unload();
    }
}
