using System.Globalization;
using CityDrive.Platform.Input;

namespace CityDrive.Platform.Core;

/// <summary>
/// The keyboard part of an input script, replayed without a window: "key", "press", "release" and
/// "type" lines, in the script's own format (a frame or "+N" frames after the line before, then the
/// command; '#' starts a comment). Lines that need a window (pointer, wheel, pictures, drawing) are
/// skipped, each logged once.
/// </summary>
public sealed class HeadlessScript
{
    private readonly List<Step> steps;
    private int next;
    private int frame;
    private bool doneLogged;

    private HeadlessScript(List<Step> steps) => this.steps = steps;

    private readonly record struct Step(int Frame, int Order, Key Key, bool Down, string? Text);

    public int Count => steps.Count;

    /// <summary>Reads the script; none (with the mistake logged) when it cannot be read or a line is not understood.</summary>
    public static HeadlessScript? Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Cannot read the input script {0}: {1}", path, e.Message);
            return null;
        }
        var script = Parse(lines, path);
        if (script != null) Log.Info("Input script {0}: {1} keyboard steps, replayed without a window", path, script.Count);
        return script;
    }

    /// <summary>The steps of the script's lines; none when a line is not understood (logged with its number).</summary>
    public static HeadlessScript? Parse(IReadOnlyList<string> lines, string name = "script")
    {
        var steps = new List<Step>();
        var last = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            var parts = text.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            var relative = parts[0].StartsWith('+');
            if (parts.Length < 2 || !int.TryParse(relative ? parts[0][1..] : parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0)
            {
                Log.Error("Input script {0}, line {1}: a line is a frame number and a command", name, i + 1);
                return null;
            }
            if (relative) f += last;
            last = f;
            var verb = parts[1].ToLowerInvariant();
            var rest = parts.Length > 2 ? parts[2].Trim() : "";
            switch (verb)
            {
                case "type":
                    steps.Add(new Step(f, i, Key.None, false, parts.Length > 2 ? parts[2] : ""));
                    break;
                case "key":
                case "press":
                case "release":
                    if (!Enum.TryParse<Key>(rest, ignoreCase: true, out var key) || key is Key.None or Key.Count || rest.Contains(' '))
                    {
                        Log.Error("Input script {0}, line {1}: '{2}' is not a key", name, i + 1, rest);
                        return null;
                    }
                    if (verb != "release") steps.Add(new Step(f, i, key, true, null));
                    if (verb != "press") steps.Add(new Step(verb == "key" ? f + 1 : f, i, key, false, null));
                    break;
                case "move" or "down" or "up" or "click" or "drag" or "wheel" or "shot" or "draw":
                    Log.Info("Input script {0}, line {1}: '{2}' needs a window; skipped", name, i + 1, verb);
                    break;
                default:
                    Log.Error("Input script {0}, line {1}: unknown command '{2}'", name, i + 1, parts[1]);
                    return null;
            }
        }
        steps.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
        return new HeadlessScript(steps);
    }

    /// <summary>Feeds this frame's steps; call once before each frame runs.</summary>
    public void Feed()
    {
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            if (s.Text != null) Engine.Input.Text.Report(s.Text);
            else if (s.Down) Engine.Keyboard.Press(s.Key);
            else Engine.Keyboard.Release(s.Key);
        }
        if (next == steps.Count && !doneLogged)
        {
            doneLogged = true;
            Log.Info("Input script done at frame {0}", frame);
        }
        frame++;
    }
}
