using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Pictures of the whole frame as PNG files (sharing, the player's photos): a request is carried out by
/// the drawing backend after the frame's last overlay and before it is shown; <see cref="Saved"/> tells
/// the path and whether it worked. Without a backend a request fails at once.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Queue<string> pending = new();

    /// <summary>Set by a backend that takes the pictures.</summary>
    public bool HasBackend { get; set; }

    /// <summary>Raised with the path and whether the picture was written.</summary>
    public event Action<string, bool>? Saved;

    public int PendingCount => pending.Count;

    public void Request(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!HasBackend)
        {
            Log.Warning("No picture of the screen without a window: {0} not written", path);
            Saved?.Invoke(path, false);
            return;
        }
        pending.Enqueue(path);
    }

    /// <summary>The backend takes the next request.</summary>
    public bool TryTake(out string path) => pending.TryDequeue(out path!);

    /// <summary>The backend reports a request done.</summary>
    public void ReportSaved(string path, bool written) => Saved?.Invoke(path, written);
}
