using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The analytics service, as a local stand-in: each custom event becomes one JSON line with its UTC
/// time, name and parameters in "analytics.jsonl" in the data folder. A background writer appends the
/// lines, so sending never waits for the disk; at 1 MB the file rolls over, keeping one previous file.
/// No user id or e-mail ever goes in: parameters named for them, values that look like an e-mail
/// address and values equal to the signed-in user's id or e-mail are left out.
/// </summary>
/// <remarks>
/// Props crash and missions end all through a drive, so sending makes no garbage: the line is written
/// as UTF-8 by one kept JSON writer into a kept buffer and copied into the batch the writer thread
/// takes next; the writer swaps that batch for the one it has just written out.
/// </remarks>
public sealed class AnalyticsService : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.previous.jsonl";
    public const long RollBytes = 1024 * 1024;

    private static readonly HashSet<string> PersonalKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "user", "user_id", "userid", "social_id", "socialid", "player_id", "email", "e-mail", "mail",
    };

    private readonly string folder;
    private readonly Func<GamesUser?> currentUser;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    private readonly Thread worker;
    private readonly ArrayBufferWriter<byte> line = new(512);
    private Utf8JsonWriter? json;

    // Guards the batch, the counts and closing; the writer thread waits on it.
    private readonly object gate = new();
    // Whole lines, each ending in a newline, sent and not yet taken by the writer thread.
    private ArrayBufferWriter<byte> batch = new(4096);
    // The batch the writer thread has taken (its own while it writes).
    private ArrayBufferWriter<byte> taken = new(4096);
    private long sent;
    private long written;
    private bool closing;
    private bool finished;

    private volatile string? writeError;
    private bool reportedError;
    private bool disposed;

    internal AnalyticsService(string folder, Func<GamesUser?> currentUser)
    {
        this.folder = folder;
        this.currentUser = currentUser;
        worker = new Thread(WriteLines) { IsBackground = true, Name = "Analytics writer" };
        worker.Start();
    }

    public string FilePath => Path.Combine(folder, FileName);

    public string PreviousFilePath => Path.Combine(folder, PreviousFileName);

    /// <summary>Sends an event without parameters; false when the name is empty or the service has closed.</summary>
    public bool LogEvent(string eventName) => LogEvent(eventName, null);

    /// <summary>Sends an event with its parameters (texts, bools and numbers; other values as their text).</summary>
    public bool LogEvent(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        ReportWriteError();
        if (disposed || string.IsNullOrWhiteSpace(eventName)) return false;
        BuildLine(eventName, eventData);
        lock (gate)
        {
            if (closing) return false;
            batch.Write(line.WrittenSpan);
            batch.GetSpan(1)[0] = (byte)'\n';
            batch.Advance(1);
            sent++;
            Monitor.PulseAll(gate);
        }
        return true;
    }

    /// <summary>Waits until every line sent so far is in the file.</summary>
    public void Flush()
    {
        if (disposed) return;
        var deadline = Stopwatch.GetTimestamp() + 10 * Stopwatch.Frequency;
        lock (gate)
        {
            var target = sent;
            while (written < target && !finished)
            {
                var left = (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
                if (left <= 0 || !Monitor.Wait(gate, (int)left)) break;
            }
        }
        ReportWriteError();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (gate)
        {
            closing = true;
            Monitor.PulseAll(gate);
        }
        worker.Join(TimeSpan.FromSeconds(10));
        ReportWriteError();
    }

    private void BuildLine(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        line.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(line);
        else json.Reset(line);
        json.WriteStartObject();
        Span<char> time = stackalloc char[32];
        SystemClock.DateFromTicks(SystemClock.UtcTicks).TryFormat(time, out var length, TimeFormat, CultureInfo.InvariantCulture);
        json.WriteString("time", time[..length]);
        json.WriteString("event", eventName);
        if (eventData is { Count: > 0 })
        {
            json.WriteStartObject("parameters");
            var user = currentUser();
            // The game's tables are dictionaries: walked as one, their enumerator is not boxed.
            if (eventData is Dictionary<string, object> table)
                foreach (var (key, value) in table) WriteParameter(json, eventName, key, value, user);
            else
                foreach (var (key, value) in eventData) WriteParameter(json, eventName, key, value, user);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
    }

    private static void WriteParameter(Utf8JsonWriter json, string eventName, string key, object? value, GamesUser? user)
    {
        if (IsPersonal(key, value, user))
        {
            Log.Warning("Analytics: the parameter \"{0}\" of \"{1}\" names the player and was left out", key, eventName);
            return;
        }
        WriteValue(json, key, value);
    }

    private static bool IsPersonal(string key, object? value, GamesUser? user)
    {
        if (PersonalKeys.Contains(key)) return true;
        if (value is not string text || text.Length == 0) return false;
        if (user != null && (text == user.Id || text == user.Email)) return true;
        var at = text.IndexOf('@');
        return at > 0 && text.IndexOf('.', at) > at + 1 && text.IndexOf(' ') < 0;
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case string s: json.WriteString(key, s); break;
            case bool b: json.WriteBoolean(key, b); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case short or byte or sbyte or ushort or uint: json.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
            case IFormattable formattable: json.WriteString(key, formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteString(key, value.ToString()); break;
        }
    }

    private void ReportWriteError()
    {
        var error = writeError;
        if (error == null || reportedError) return;
        reportedError = true;
        Log.Error("Analytics lines cannot be written to {0}: {1}", FilePath, error);
    }

    private void WriteLines()
    {
        FileStream? stream = null;
        long size = 0;
        try
        {
            while (true)
            {
                long upTo;
                lock (gate)
                {
                    while (batch.WrittenCount == 0 && !closing) Monitor.Wait(gate);
                    if (batch.WrittenCount == 0) break;
                    (batch, taken) = (taken, batch);
                    upTo = sent;
                }
                var lines = taken.WrittenSpan;
                while (!lines.IsEmpty)
                {
                    var end = lines.IndexOf((byte)'\n') + 1;
                    Append(lines[..end], ref stream, ref size);
                    lines = lines[end..];
                }
                taken.ResetWrittenCount();
                TryFlush(stream);
                lock (gate)
                {
                    written = upTo;
                    Monitor.PulseAll(gate);
                }
            }
        }
        finally
        {
            TryFlush(stream);
            stream?.Dispose();
            lock (gate)
            {
                finished = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>One line onto the file, rolling it first when the line would take it past <see cref="RollBytes"/>.</summary>
    private void Append(ReadOnlySpan<byte> bytes, ref FileStream? stream, ref long size)
    {
        try
        {
            stream ??= Open(out size);
            if (size > 0 && size + bytes.Length > RollBytes)
            {
                stream.Dispose();
                File.Move(FilePath, PreviousFilePath, overwrite: true);
                stream = Open(out size);
            }
            stream.Write(bytes);
            size += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeError ??= e.Message;
            stream?.Dispose();
            stream = null;
        }
    }

    private FileStream Open(out long size)
    {
        Directory.CreateDirectory(folder);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        size = stream.Length;
        return stream;
    }

    private void TryFlush(FileStream? stream)
    {
        try
        {
            stream?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeError ??= e.Message;
        }
    }
}
