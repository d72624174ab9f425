using System.Collections;
using CityDrive.Platform.Core;

namespace CityDrive.Testing;

/// <summary>
/// The engine's log lines from construction to <see cref="Dispose"/>, in order. It reads as the list of
/// lines (level and text); it stays readable after dispose, which only unhooks it from the log.
/// Lines may come from other threads (the services' workers), so every access takes the lock.
/// </summary>
public sealed class LogCapture : IReadOnlyList<(LogLevel Level, string Text)>, IDisposable
{
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly Action<LogLevel, string>? onLine;
    private bool hooked;

    /// <summary>Starts capturing; <paramref name="onLine"/>, when given, also sees each line as it is written.</summary>
    public LogCapture(Action<LogLevel, string>? onLine = null)
    {
        this.onLine = onLine;
        Log.MessageLogged += Capture;
        hooked = true;
    }

    public int Count
    {
        get
        {
            lock (lines) return lines.Count;
        }
    }

    public (LogLevel Level, string Text) this[int index]
    {
        get
        {
            lock (lines) return lines[index];
        }
    }

    /// <summary>The texts of the lines at exactly <paramref name="level"/>, in order.</summary>
    public List<string> Texts(LogLevel level) => Select(l => l.Level == level);

    /// <summary>The texts of the lines at <paramref name="level"/> or worse, in order.</summary>
    public List<string> AtLeast(LogLevel level) => Select(l => l.Level >= level);

    /// <summary>The warning texts, in order.</summary>
    public List<string> Warnings => Texts(LogLevel.Warning);

    /// <summary>The error texts, in order.</summary>
    public List<string> Errors => Texts(LogLevel.Error);

    /// <summary>The number of lines at exactly <paramref name="level"/>.</summary>
    public int CountOf(LogLevel level) => Texts(level).Count;

    /// <summary>Forgets the lines so far; capturing goes on.</summary>
    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public IEnumerator<(LogLevel Level, string Text)> GetEnumerator()
    {
        (LogLevel Level, string Text)[] copy;
        lock (lines) copy = lines.ToArray();
        return ((IEnumerable<(LogLevel Level, string Text)>)copy).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        if (!hooked) return;
        hooked = false;
        Log.MessageLogged -= Capture;
    }

    private List<string> Select(Func<(LogLevel Level, string Text), bool> keep)
    {
        var texts = new List<string>();
        lock (lines)
        {
            foreach (var line in lines)
                if (keep(line)) texts.Add(line.Text);
        }
        return texts;
    }

    private void Capture(LogLevel level, string text)
    {
        lock (lines) lines.Add((level, text));
        onLine?.Invoke(level, text);
    }
}
