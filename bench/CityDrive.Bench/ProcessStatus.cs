using Microsoft.Win32.SafeHandles;

namespace CityDrive.Bench;

/// <summary>
/// This process's resident memory as the system counts it (Linux only), read again on each
/// <see cref="Read"/> into one buffer kept for the purpose: a watch that reads it every few
/// milliseconds must not grow the very managed heap whose peak it watches.
/// </summary>
internal sealed class ProcessStatus : IDisposable
{
    // The status text is a page or two; what does not fit holds no field read here.
    private readonly byte[] buffer = new byte[8192];
    private readonly SafeFileHandle? handle;

    public ProcessStatus()
    {
        try
        {
            handle = File.OpenHandle("/proc/self/status");
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Resident set now (VmRSS), kB.</summary>
    public long Resident { get; private set; }

    /// <summary>Of which anonymous memory (RssAnon), kB.</summary>
    public long Anonymous { get; private set; }

    /// <summary>Of which file pages (RssFile), kB.</summary>
    public long FileBacked { get; private set; }

    /// <summary>The highest resident set since the process started (VmHWM), kB.</summary>
    public long HighWater { get; private set; }

    /// <summary>Reads the status afresh; false (the last figures kept) where the system does not tell.</summary>
    public bool Read()
    {
        if (handle == null) return false;
        var length = 0;
        try
        {
            // The system makes the text anew for a read from its start, and may hand it over in pieces.
            int got;
            while (length < buffer.Length && (got = RandomAccess.Read(handle, buffer.AsSpan(length), length)) > 0) length += got;
        }
        catch (IOException)
        {
            return false;
        }
        var text = buffer.AsSpan(0, length);
        if (!StatusText.TryRead(text, "VmRSS:"u8, out var resident)) return false;
        Resident = resident;
        Anonymous = StatusText.TryRead(text, "RssAnon:"u8, out var anonymous) ? anonymous : 0;
        FileBacked = StatusText.TryRead(text, "RssFile:"u8, out var file) ? file : 0;
        HighWater = StatusText.TryRead(text, "VmHWM:"u8, out var high) ? high : resident;
        return true;
    }

    public void Dispose() => handle?.Dispose();
}
