using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The analytics service, as a local stand-in: each custom event becomes one JSON line with its UTC
/// time, name and parameters in "analytics.jsonl" in the data folder. A background writer appends the
/// lines, so sending never waits for the disk; at 1 MB the file rolls over, keeping one previous file.
/// No user id or e-mail ever goes in: parameters named for them, values that look like an e-mail
/// address and values equal to the signed-in user's id or e-mail are left out.
/// </summary>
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
    private readonly Channel<Entry> channel = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task worker;
    private readonly ArrayBufferWriter<byte> buffer = new();
    private volatile string? writeError;
    private bool reportedError;
    private bool disposed;

    internal AnalyticsService(string folder, Func<GamesUser?> currentUser)
    {
        this.folder = folder;
        this.currentUser = currentUser;
        worker = Task.Run(WriteLinesAsync);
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
        var line = BuildLine(eventName, eventData);
        return channel.Writer.TryWrite(new Entry(line, null));
    }

    /// <summary>Waits until every line sent so far is in the file.</summary>
    public void Flush()
    {
        if (disposed) return;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!channel.Writer.TryWrite(new Entry(null, done))) return;
        done.Task.Wait(TimeSpan.FromSeconds(10));
        ReportWriteError();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        channel.Writer.TryComplete();
        worker.Wait(TimeSpan.FromSeconds(10));
        ReportWriteError();
    }

    private string BuildLine(string eventName, IReadOnlyDictionary<string, object>? eventData)
    {
        buffer.Clear();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", SystemClock.DateFromTicks(SystemClock.UtcTicks).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            if (eventData is { Count: > 0 })
            {
                json.WriteStartObject("parameters");
                var user = currentUser();
                foreach (var (key, value) in eventData)
                {
                    if (IsPersonal(key, value, user))
                    {
                        Log.Warning("Analytics: the parameter \"{0}\" of \"{1}\" names the player and was left out", key, eventName);
                        continue;
                    }
                    WriteValue(json, key, value);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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

    private async Task WriteLinesAsync()
    {
        FileStream? stream = null;
        long size = 0;
        var reader = channel.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var entry))
                {
                    if (entry.Line != null)
                    {
                        try
                        {
                            var bytes = Encoding.UTF8.GetBytes(entry.Line + "\n");
                            stream ??= Open(out size);
                            if (size > 0 && size + bytes.Length > RollBytes)
                            {
                                stream.Dispose();
                                File.Move(FilePath, PreviousFilePath, overwrite: true);
                                stream = Open(out size);
                            }
                            stream.Write(bytes, 0, bytes.Length);
                            size += bytes.Length;
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            writeError ??= e.Message;
                            stream?.Dispose();
                            stream = null;
                        }
                    }
                    else
                    {
                        TryFlush(stream);
                        entry.Done?.TrySetResult();
                    }
                }
                TryFlush(stream);
            }
        }
        finally
        {
            TryFlush(stream);
            stream?.Dispose();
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

    private readonly record struct Entry(string? Line, TaskCompletionSource? Done);
}
