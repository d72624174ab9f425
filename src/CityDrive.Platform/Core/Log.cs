using System.Globalization;
using System.Text;

namespace CityDrive.Platform.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log: plain texts or composite formats at info, warning or error level, written to the
/// console and, once <see cref="OpenFile"/> has been called, to a log file. Formatting uses the invariant
/// culture so that numbers read the same on every machine.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Raised for every line, after it was formatted; tests use it to see what was logged.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>When false, nothing goes to the console (benchmarks, quiet tests).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    /// <summary>Starts appending every line to <paramref name="path"/> (folders are created).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("[error] cannot open log file {0}: {1}", path, e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A bad format must never take the game down; keep the raw text and the arguments.
            return format + " " + string.Join(", ", args);
        }
    }

    // Guarded by Gate.
    private static char[] lineBuffer = new char[256];

    private static void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        lock (Gate)
        {
            // Put together in a kept buffer rather than joined into new strings: a line logged now and
            // then while the game plays (a save's) leaves nothing behind. One write a line, as the file flushes each.
            var stamped = file != null;
            var length = (stamped ? 13 : 0) + prefix.Length + message.Length;
            if (lineBuffer.Length < length) lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
            var line = lineBuffer.AsSpan();
            var at = 0;
            if (stamped)
            {
                DateTime.UtcNow.TryFormat(line, out at, "HH:mm:ss.fff ", CultureInfo.InvariantCulture);
            }
            prefix.CopyTo(line[at..]);
            message.CopyTo(line[(at + prefix.Length)..]);
            var text = line[..(at + prefix.Length + message.Length)];
            if (ConsoleEnabled)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(text[at..]);
            }
            file?.WriteLine(text);
        }
        MessageLogged?.Invoke(level, message);
    }
}
