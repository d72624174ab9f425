using System.Runtime.InteropServices;
using CityDrive.Platform.Core;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// The few OpenGL calls the library does not wrap, taken from the function pointers the library itself
/// loaded for its context (so they act on the same context). Where the library does not expose them
/// (some builds keep them private) each call reports that it is missing and the renderer does without.
/// </summary>
internal static unsafe class Gl
{
    public const int Triangles = 0x0004;
    public const int UnsignedShort = 0x1403;
    public const int UnsignedInt = 0x1405;
    public const int DepthComponent = 0x1902;
    public const int DepthComponent16 = 0x81A5;
    public const int Float = 0x1406;
    public const int PolygonOffsetFill = 0x8037;
    public const int Less = 0x0201;
    public const int LessOrEqual = 0x0203;
    public const int Greater = 0x0204;
    public const int GreaterOrEqual = 0x0206;
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int DepthClampFlag = 0x864F;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int DepthBufferBit = 0x00000100;
    public const int Nearest = 0x2600;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int AnySamplesPassed = 0x8C2F;
    public const int QueryResult = 0x8866;
    public const int QueryResultAvailable = 0x8867;
    public const int TextureMaxAnisotropy = 0x84FE;
    public const int MaxTextureMaxAnisotropy = 0x84FF;
    public const int MaxSamples = 0x8D57;
    public const int Framebuffer = 0x8D40;
    public const int Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058;
    public const int Depth24Stencil8 = 0x88F0;
    public const int DepthComponent32F = 0x8CAC;
    public const int DepthAttachment = 0x8D00;
    public const int LowerLeft = 0x8CA1;
    public const int NegativeOneToOne = 0x935E;
    public const int ZeroToOne = 0x935F;
    public const int Extensions = 0x1F03;
    public const int NumExtensions = 0x821D;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthStencilAttachment = 0x821A;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorBufferBit = 0x00004000;
    public const int RendererString = 0x1F01;
    public const int SyncGpuCommandsComplete = 0x9117;
    public const int SyncStatus = 0x9114;
    public const int Signaled = 0x9119;

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    private static delegate* unmanaged<int, int, int, void*, void> drawElements;
    private static delegate* unmanaged<int, int, int, void*, int, void> drawElementsInstanced;
    private static delegate* unmanaged<float, float, void> polygonOffset;
    private static delegate* unmanaged<int, void> enable;
    private static delegate* unmanaged<int, void> disable;
    private static delegate* unmanaged<int, void> depthFunc;
    private static delegate* unmanaged<int, int, void> blendFunc;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static delegate* unmanaged<int, uint*, void> genQueries;
    private static delegate* unmanaged<int, uint*, void> deleteQueries;
    private static delegate* unmanaged<int, uint, void> beginQuery;
    private static delegate* unmanaged<int, void> endQuery;
    private static delegate* unmanaged<uint, int, uint*, void> getQueryObjectuiv;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, int, nint> fenceSync;
    private static delegate* unmanaged<nint, int, int, int*, int*, void> getSynciv;
    private static delegate* unmanaged<nint, void> deleteSync;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> checkFramebufferStatus;
    private static delegate* unmanaged<int, float*, void> getFloatv;
    private static delegate* unmanaged<int, byte*> getString;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> copyTexSubImage2D;
    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static delegate* unmanaged<int, int, void> clipControl;
    private static delegate* unmanaged<double, void> clearDepth;
    private static delegate* unmanaged<double, double, void> depthRange;
    private static delegate* unmanaged<int, uint, byte*> getStringi;
    private static nint library;
    private static nint systemGl;

    /// <summary>Whether the GPU can count what passed the depth test, to be asked later.</summary>
    public static bool HasQueries => genQueries != null && deleteQueries != null && beginQuery != null && endQuery != null && getQueryObjectuiv != null;

    public static void MakeQueries(Span<uint> ids)
    {
        fixed (uint* p = ids) genQueries(ids.Length, p);
    }

    public static void DeleteQueries(Span<uint> ids)
    {
        if (deleteQueries == null) return;
        fixed (uint* p = ids) deleteQueries(ids.Length, p);
    }

    /// <summary>Starts counting whether any sample of the draws that follow passes.</summary>
    public static void BeginQuery(uint id) => beginQuery(AnySamplesPassed, id);

    public static void EndQuery() => endQuery(AnySamplesPassed);

    /// <summary>Whether the query's answer is in, without waiting for it.</summary>
    public static bool QueryReady(uint id)
    {
        uint ready = 0;
        getQueryObjectuiv(id, QueryResultAvailable, &ready);
        return ready != 0;
    }

    /// <summary>The answer of a query that is in: whether any sample passed.</summary>
    public static bool QueryPassed(uint id)
    {
        uint passed = 0;
        getQueryObjectuiv(id, QueryResult, &passed);
        return passed != 0;
    }

    /// <summary>Whether the driver can mark a point in its command stream and say, without waiting, whether it has been passed.</summary>
    public static bool HasFences => fenceSync != null && getSynciv != null && deleteSync != null;

    /// <summary>A mark after every command given so far; 0 when none could be made.</summary>
    public static nint MakeFence() => fenceSync(SyncGpuCommandsComplete, 0);

    /// <summary>Whether every command before <paramref name="fence"/> is done: a status read that neither flushes nor waits.</summary>
    public static bool FencePassed(nint fence)
    {
        int status = 0, length = 0;
        getSynciv(fence, SyncStatus, 1, &length, &status);
        return status == Signaled;
    }

    public static void DeleteFence(nint fence)
    {
        if (fence != 0 && deleteSync != null) deleteSync(fence);
    }

    /// <summary>Whether depth can be copied from one framebuffer to another.</summary>
    public static bool HasBlit => bindFramebuffer != null && blitFramebuffer != null;

    public static bool HasReadPixels => readPixels != null;

    public static bool HasBlendFunc => blendFunc != null;

    public static bool HasWideIndices => drawElements != null && drawElementsInstanced != null;

    /// <summary>
    /// Reads the pointers for the window just opened, every time one is: closing a window unloads the
    /// driver its context was made with, and the next window's driver may be mapped elsewhere, so a pointer
    /// kept from the window before would call into memory that is no longer there.
    /// </summary>
    public static void Load()
    {
        if (library == 0 && !NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out library))
        {
            Log.Warning("Could not reach the drawing library's OpenGL functions; flare occlusion and very large meshes are off");
            return;
        }
        readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Pointer(library, "glad_glReadPixels");
        drawElements = (delegate* unmanaged<int, int, int, void*, void>)Pointer(library, "glad_glDrawElements");
        drawElementsInstanced = (delegate* unmanaged<int, int, int, void*, int, void>)Pointer(library, "glad_glDrawElementsInstanced");
        polygonOffset = (delegate* unmanaged<float, float, void>)Pointer(library, "glad_glPolygonOffset");
        enable = (delegate* unmanaged<int, void>)Pointer(library, "glad_glEnable");
        disable = (delegate* unmanaged<int, void>)Pointer(library, "glad_glDisable");
        depthFunc = (delegate* unmanaged<int, void>)Pointer(library, "glad_glDepthFunc");
        blendFunc = (delegate* unmanaged<int, int, void>)Pointer(library, "glad_glBlendFunc");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Pointer(library, "glad_glTexParameteri");
        genQueries = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glGenQueries");
        deleteQueries = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glDeleteQueries");
        beginQuery = (delegate* unmanaged<int, uint, void>)Pointer(library, "glad_glBeginQuery");
        endQuery = (delegate* unmanaged<int, void>)Pointer(library, "glad_glEndQuery");
        getQueryObjectuiv = (delegate* unmanaged<uint, int, uint*, void>)Pointer(library, "glad_glGetQueryObjectuiv");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)Pointer(library, "glad_glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Pointer(library, "glad_glBlitFramebuffer");
        getIntegerv = (delegate* unmanaged<int, int*, void>)Pointer(library, "glad_glGetIntegerv");
        fenceSync = (delegate* unmanaged<int, int, nint>)Pointer(library, "glad_glFenceSync");
        getSynciv = (delegate* unmanaged<nint, int, int, int*, int*, void>)Pointer(library, "glad_glGetSynciv");
        deleteSync = (delegate* unmanaged<nint, void>)Pointer(library, "glad_glDeleteSync");
        getFloatv = (delegate* unmanaged<int, float*, void>)Pointer(library, "glad_glGetFloatv");
        getString = (delegate* unmanaged<int, byte*>)Pointer(library, "glad_glGetString");
        if (getString != null) RendererName = Marshal.PtrToStringUTF8((nint)getString(RendererString)) ?? "";
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glDeleteFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Pointer(library, "glad_glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Pointer(library, "glad_glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Pointer(library, "glad_glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)Pointer(library, "glad_glCheckFramebufferStatus");
        copyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)Pointer(library, "glad_glCopyTexSubImage2D");
        genTextures = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glad_glGenTextures");
        bindTexture = (delegate* unmanaged<int, uint, void>)Pointer(library, "glad_glBindTexture");
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Pointer(library, "glad_glTexImage2D");
        clearDepth = (delegate* unmanaged<double, void>)Pointer(library, "glad_glClearDepth");
        depthRange = (delegate* unmanaged<double, double, void>)Pointer(library, "glad_glDepthRange");
        getStringi = (delegate* unmanaged<int, uint, byte*>)Pointer(library, "glad_glGetStringi");
        clipControl = HasExtension("GL_ARB_clip_control") ? (delegate* unmanaged<int, int, void>)SystemPointer("glClipControl") : null;
        if (getFloatv != null)
        {
            float most = 1f;
            getFloatv(MaxTextureMaxAnisotropy, &most);
            MaxAnisotropy = Math.Max(1, (int)most);
        }
        if (getIntegerv != null)
        {
            int samples = 0;
            getIntegerv(MaxSamples, &samples);
            MostSamples = HasMultisampleTargets ? samples : 0;
        }
        if (readPixels == null) Log.Warning("No depth read-back: flares are not hidden behind buildings");
    }

    /// <summary>
    /// Whether depth can be kept the other way round (near 1, far 0) in a float buffer: that needs clip
    /// depth taken as it is (0 to 1) rather than halved and shifted from −1 to 1, which would throw away
    /// the float's fine steps near 0, where the far distances lie.
    /// </summary>
    public static bool HasReversedDepth => clipControl != null && clearDepth != null && depthRange != null && depthFunc != null && HasMultisampleTargets;

    /// <summary>Clip depth from 0 to 1 kept as it is (true), or OpenGL's −1 to 1 halved into the buffer (false, the default).</summary>
    public static void ClipDepthZeroToOne(bool on)
    {
        if (clipControl != null) clipControl(LowerLeft, on ? ZeroToOne : NegativeOneToOne);
    }

    /// <summary>The depth a clear writes.</summary>
    public static void ClearDepth(float depth)
    {
        if (clearDepth != null) clearDepth(depth);
    }

    /// <summary>Where clip depth lands in the buffer: <paramref name="near"/> for the near end, <paramref name="far"/> for the far one.</summary>
    public static void DepthRange(float near, float far)
    {
        if (depthRange != null) depthRange(near, far);
    }

    private static bool HasExtension(string name)
    {
        if (getStringi == null || getIntegerv == null) return false;
        int count = 0;
        getIntegerv(NumExtensions, &count);
        for (var i = 0; i < count; i++)
        {
            var p = getStringi(Extensions, (uint)i);
            if (p != null && Marshal.PtrToStringUTF8((nint)p) == name) return true;
        }
        return false;
    }

    /// <summary>
    /// An entry point the library's loader does not know, from the system's OpenGL, which the library's
    /// window opened its context with (null when it cannot be had).
    /// </summary>
    private static void* SystemPointer(string name)
    {
        if (systemGl == 0 && !NativeLibrary.TryLoad("libGL.so.1", out systemGl)) return null;
        if (!NativeLibrary.TryGetExport(systemGl, "glXGetProcAddressARB", out var lookup)) return null;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, void*>)lookup)(p);
    }

    /// <summary>The driver's name for the device that draws, as it reports it ("" when unknown).</summary>
    public static string RendererName { get; private set; } = "";

    /// <summary>
    /// Whether the frames are drawn by the processor rather than a graphics card (Mesa's software
    /// rasterizers): there every sample a pixel costs the main machine's time.
    /// </summary>
    public static bool DrawsInSoftware =>
        RendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        RendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        RendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        RendererName.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>The most texels the driver blends in one anisotropic lookup (1: it offers none).</summary>
    public static int MaxAnisotropy { get; private set; } = 1;

    /// <summary>The most samples per pixel a framebuffer of ours can have (0: none can be made).</summary>
    public static int MostSamples { get; private set; }

    private static bool HasMultisampleTargets =>
        genFramebuffers != null && deleteFramebuffers != null && genRenderbuffers != null && deleteRenderbuffers != null &&
        bindRenderbuffer != null && renderbufferStorageMultisample != null && framebufferRenderbuffer != null &&
        checkFramebufferStatus != null && HasBlit;

    /// <summary>
    /// Makes a framebuffer of <paramref name="samples"/> colour and depth samples per pixel (1: plain
    /// pixels), its depth in floats with <paramref name="floatDepth"/>; false (and nothing kept) when the
    /// driver refuses it.
    /// </summary>
    public static bool MakeMultisampleTarget(int width, int height, int samples, bool floatDepth, out uint framebuffer, out uint color, out uint depthStencil)
    {
        framebuffer = color = depthStencil = 0;
        if (MostSamples <= 0) return false;
        uint fb, rb0, rb1;
        genFramebuffers(1, &fb);
        genRenderbuffers(1, &rb0);
        genRenderbuffers(1, &rb1);
        bindRenderbuffer(Renderbuffer, rb0);
        // No samples asked is the driver's word for plain pixels.
        var stored = samples > 1 ? samples : 0;
        renderbufferStorageMultisample(Renderbuffer, stored, Rgba8, width, height);
        bindRenderbuffer(Renderbuffer, rb1);
        renderbufferStorageMultisample(Renderbuffer, stored, floatDepth ? DepthComponent32F : Depth24Stencil8, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, fb);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb0);
        framebufferRenderbuffer(Framebuffer, floatDepth ? DepthAttachment : DepthStencilAttachment, Renderbuffer, rb1);
        var complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            DeleteMultisampleTarget(fb, rb0, rb1);
            return false;
        }
        framebuffer = fb;
        color = rb0;
        depthStencil = rb1;
        return true;
    }

    public static void DeleteMultisampleTarget(uint framebuffer, uint color, uint depthStencil)
    {
        if (deleteFramebuffers == null || deleteRenderbuffers == null) return;
        if (framebuffer != 0) deleteFramebuffers(1, &framebuffer);
        if (color != 0) deleteRenderbuffers(1, &color);
        if (depthStencil != 0) deleteRenderbuffers(1, &depthStencil);
    }

    /// <summary>Averages the samples of a multisampled framebuffer's colour into another framebuffer of the same size.</summary>
    public static void ResolveColor(uint from, uint to, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bindFramebuffer(ReadFramebuffer, 0);
        bindFramebuffer(DrawFramebuffer, 0);
    }

    public static bool HasCopyTexture => copyTexSubImage2D != null;

    /// <summary>
    /// A depth texture of two bytes a texel (0: the call is missing). The library's own lets the driver
    /// choose, and drivers choose four bytes; sixteen bits still part depths a few millimetres apart over
    /// a shadow map's range, far finer than its bias, at half the memory and half the bytes written.
    /// </summary>
    public static uint MakeDepthTexture16(int width, int height)
    {
        if (genTextures == null || bindTexture == null || texImage2D == null || texParameteri == null) return 0;
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        texImage2D(Texture2D, 0, DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        texParameteri(Texture2D, TextureMinFilter, Nearest);
        texParameteri(Texture2D, TextureMagFilter, Nearest);
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Sets how many texels a slanted lookup of <paramref name="texture"/> blends.</summary>
    public static void TextureAnisotropy(uint texture, int texels)
    {
        if (texParameteri == null || MaxAnisotropy <= 1) return;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, TextureMaxAnisotropy, Math.Clamp(texels, 1, MaxAnisotropy));
        Rlgl.DisableTexture();
    }

    private const int TextureSwizzleR = 0x8E42;
    private const int TextureSwizzleG = 0x8E43;
    private const int TextureSwizzleB = 0x8E44;
    private const int TextureSwizzleA = 0x8E45;
    private const int Red = 0x1903;

    /// <summary>Has a one-channel texture read as white whose alpha is its channel; false where the driver cannot.</summary>
    public static bool ReadAsWhiteCoverage(uint texture)
    {
        if (texParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, TextureSwizzleR, One);
        texParameteri(Texture2D, TextureSwizzleG, One);
        texParameteri(Texture2D, TextureSwizzleB, One);
        texParameteri(Texture2D, TextureSwizzleA, Red);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Copies a rectangle of the bound framebuffer's colour into the texture bound now, at its origin.</summary>
    public static void CopyToTexture(int x, int y, int width, int height)
    {
        if (copyTexSubImage2D != null) copyTexSubImage2D(Texture2D, 0, 0, 0, x, y, width, height);
    }

    /// <summary>The buffer depth of one pixel of the bound framebuffer, or 1 when it cannot be read.</summary>
    public static float ReadDepth(int x, int y)
    {
        if (readPixels == null) return 1f;
        float depth = 1f;
        readPixels(x, y, 1, 1, DepthComponent, Float, &depth);
        return depth;
    }

    /// <summary>Takes reads and copies of the picture (not drawing) from <paramref name="framebuffer"/> (0: the window).</summary>
    public static void ReadFrom(uint framebuffer)
    {
        if (bindFramebuffer != null) bindFramebuffer(ReadFramebuffer, framebuffer);
    }

    /// <summary>Copies the depth of a rectangle of one framebuffer into another, texel for texel.</summary>
    public static void CopyDepth(uint from, int fromX, int fromY, uint to, int toX, int toY, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(fromX, fromY, fromX + width, fromY + height, toX, toY, toX + width, toY + height, DepthBufferBit, Nearest);
        bindFramebuffer(ReadFramebuffer, 0);
        bindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>Draws <paramref name="count"/> 32-bit indices from index <paramref name="first"/> of the bound vertex array.</summary>
    public static void DrawWide(int first, int count, int instances)
    {
        var offset = (void*)(first * (nint)sizeof(uint));
        if (instances <= 1)
        {
            if (drawElements != null) drawElements(Triangles, count, UnsignedInt, offset);
        }
        else if (drawElementsInstanced != null)
        {
            drawElementsInstanced(Triangles, count, UnsignedInt, offset, instances);
        }
    }

    /// <summary>Pushes depth away in the shadow pass, against shadow acne.</summary>
    public static void PolygonOffset(bool on, float factor = 1.5f, float units = 2f)
    {
        if (enable == null || disable == null || polygonOffset == null) return;
        if (on)
        {
            enable(PolygonOffsetFill);
            polygonOffset(factor, units);
        }
        else
        {
            disable(PolygonOffsetFill);
        }
    }

    /// <summary>
    /// Makes a depth texture compare on lookup (a shadow sampler then returns the filtered share of texels
    /// nearer than the given depth); false when the call is missing and the texture cannot serve shadows.
    /// </summary>
    public static bool CompareDepth(uint texture)
    {
        if (texParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Clamps depth in place of clipping at the near plane, so casters behind the shadow map's near plane still cast.</summary>
    public static void DepthClamp(bool on)
    {
        if (enable == null || disable == null) return;
        if (on) enable(DepthClampFlag);
        else disable(DepthClampFlag);
    }

    /// <summary>Sets the blend factors without the library's own blend switch, which would flush its batch and unbind our shader.</summary>
    public static void BlendFunc(int source, int destination)
    {
        if (blendFunc != null) blendFunc(source, destination);
    }

    public static void DepthFunc(int func)
    {
        if (depthFunc != null) depthFunc(func);
    }

    private static void* Pointer(nint library, string variable)
    {
        // The library keeps each function's address in a variable of that name: read the variable.
        if (!NativeLibrary.TryGetExport(library, variable, out var slot) || slot == 0) return null;
        return *(void**)slot;
    }
}
