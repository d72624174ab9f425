namespace CityDrive.Desktop;

/// <summary>
/// What the backend did, summed since it started: uploads to video memory and the time spent on the
/// shadow pass and on waiting for flare occlusion. The benchmarks and smoke tests read them; nothing
/// steers by them.
/// </summary>
public sealed class BackendCounters
{
    /// <summary>Meshes uploaded (first uploads and changed versions alike).</summary>
    public int MeshUploads { get; internal set; }

    /// <summary>Pictures uploaded (first uploads and changed versions alike).</summary>
    public int TextureUploads { get; internal set; }

    /// <summary>Uploads made while a scene's load was being uploaded, counted in the two above as well.</summary>
    public int LoadUploads { get; internal set; }

    /// <summary>Times the static casters' depth was drawn again.</summary>
    public int StaticShadowRedraws { get; internal set; }

    /// <summary>Times a cascade's half of the shadow map got back only the rectangles its moving casters had covered.</summary>
    public int PartialShadowRestores { get; internal set; }

    /// <summary>Times a far cascade was left as last drawn for a frame.</summary>
    public int KeptShadowCascades { get; internal set; }

    /// <summary>CPU time of the shadow pass, in milliseconds.</summary>
    public double ShadowMilliseconds { get; internal set; }

    /// <summary>
    /// Time the main thread spent getting flare occlusion answers, in milliseconds: asking whether a frame's
    /// answers are in and reading them once they are (or reading the depth back, where the driver has no queries).
    /// </summary>
    public double FlareWaitMilliseconds { get; internal set; }

    /// <summary>Time of the whole flare occlusion step (the answers, then this frame's questions), in milliseconds.</summary>
    public double FlareMilliseconds { get; internal set; }

    /// <summary>Frames' flare answers read so far.</summary>
    public long FlareSlotsAnswered { get; internal set; }

    /// <summary>Frames between asking and reading, summed over the answers read.</summary>
    public long FlareFramesLate { get; internal set; }

    /// <summary>Whether flare answers are read only after their frame's fence has been passed.</summary>
    public bool FlareFenced { get; internal set; }

    /// <summary>CPU time of the post-process edge smoothing, in milliseconds.</summary>
    public double EdgeMilliseconds { get; internal set; }

    /// <summary>CPU time the main thread spent in the drawing step (our renderer and the driver's share on that thread), in milliseconds.</summary>
    public double DrawCpuMilliseconds { get; internal set; }

    /// <summary>Bytes the drawing step allocated on the main thread.</summary>
    public long DrawBytes { get; internal set; }

    public int Uploads => MeshUploads + TextureUploads;

    /// <summary>Uploads since the last scene load's were done (0 when everything drawn was uploaded with it).</summary>
    public int UploadsSinceLoad => Uploads - UploadsAtLoadEnd;

    internal int UploadsAtLoadEnd { get; set; }

    /// <summary>Whether a scene's load has been uploaded.</summary>
    internal bool Loaded { get; set; }
}
