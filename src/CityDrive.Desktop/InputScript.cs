using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using Raylib_cs;
using MouseButton = CityDrive.Platform.Input.MouseButton;

namespace CityDrive.Desktop;

/// <summary>
/// Input replayed from a text file in place of the devices, frame by frame, through the same path a
/// player's mouse and keys take. One command per line, after the frame it happens in (counted from
/// the window's first frame; "+N" means N frames after the line before); '#' starts a comment.
/// Points are window pixels from the top-left corner, or "@Name", the centre of the active interface
/// element of that name at that moment.
/// <code>
/// 10 move 400 300          the mouse to a point
/// 12 down [point]          left button down (touch 0)
/// +2 up [point]
/// 20 click point           down now, up on the next frame
/// 30 drag point DX DY N    down on the point, move by (DX, DY) over N frames, then up
/// 40 key Enter             a key pressed now and released on the next frame (key names as in the game)
/// 40 press LeftShift       held until "release LeftShift"
/// 50 type Hello there      characters typed (the rest of the line)
/// 60 wheel -2 [point]      wheel notches (+ away from the user)
/// 70 shot street.png       a picture of this frame (a path relative to the script's folder)
/// 80 draw 10               from now on draw the world every 10th frame only (draw 1: every frame)
/// </code>
/// While a script plays, every frame is 1/60 s of game time, so a replay does the same each time.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Op> ops;
    private int next;
    private int frame;
    private Vector2 mouse;
    private Vector2 anchor;
    private bool buttonDown;
    private bool finishedLogged;

    private InputScript(List<Op> ops) => this.ops = ops;

    private enum Kind
    {
        Move,
        Down,
        Up,
        KeyDown,
        KeyUp,
        Type,
        Wheel,
        Shot,
        Draw,
    }

    /// <summary>A point: absolute (window pixels, y down), or a named element's centre taken now, plus an offset from it.</summary>
    private readonly record struct Point(bool Named, string? Name, Vector2 Value, bool FromAnchor);

    private readonly record struct Op(int Frame, Kind Kind, Point? At, Key Key, string? Text, float Amount, int Line);

    /// <summary>Reads the script; none (with the mistake logged) when it cannot be read.</summary>
    public static InputScript? Load(string path)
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
        var ops = new List<Op>();
        var last = 0;
        // Pictures named in the script land beside it.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            if (!ParseLine(text, i + 1, folder, ref last, ops, out var error))
            {
                Log.Error("Input script {0}, line {1}: {2}", path, i + 1, error);
                return null;
            }
        }
        ops.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        Log.Info("Input script {0}: {1} steps up to frame {2}; the devices are not read", path, ops.Count, ops.Count > 0 ? ops[^1].Frame : 0);
        return new InputScript(ops);
    }

    private static bool ParseLine(string text, int line, string folder, ref int last, List<Op> ops, out string? error)
    {
        error = null;
        var parts = text.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            error = "a line is a frame and a command";
            return false;
        }
        var relative = parts[0].StartsWith('+');
        if (!int.TryParse(relative ? parts[0][1..] : parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0)
        {
            error = $"'{parts[0]}' is not a frame number";
            return false;
        }
        if (relative) f += last;
        last = f;
        var verb = parts[1].ToLowerInvariant();
        var rest = parts.Length > 2 ? parts[2] : "";
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        switch (verb)
        {
            case "type":
                ops.Add(new Op(f, Kind.Type, null, Key.None, rest, 0f, line));
                return true;
            case "draw":
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var every) || every < 1)
                    return Fail(out error, "draw needs a whole number of frames, at least 1");
                ops.Add(new Op(f, Kind.Draw, null, Key.None, null, every, line));
                return true;
            case "shot":
                if (rest.Length == 0) return Fail(out error, "shot needs a file name");
                ops.Add(new Op(f, Kind.Shot, null, Key.None, Path.Combine(folder, rest.Trim()), 0f, line));
                return true;
            case "key":
            case "press":
            case "release":
            {
                if (args.Length != 1 || !Enum.TryParse<Key>(args[0], ignoreCase: true, out var key) || key is Key.None or Key.Count)
                {
                    error = $"'{rest}' is not a key";
                    return false;
                }
                if (verb != "release") ops.Add(new Op(f, Kind.KeyDown, null, key, null, 0f, line));
                if (verb != "press") ops.Add(new Op(verb == "key" ? f + 1 : f, Kind.KeyUp, null, key, null, 0f, line));
                return true;
            }
        }

        switch (verb)
        {
            case "move":
            case "down":
            case "up":
            case "click":
            {
                Point? point = null;
                if (rest.Length > 0 && !TryPoint(rest, out point, out error)) return false;
                if (point == null && verb is "move" or "click") return Fail(out error, verb + " needs a point");
                if (point != null) ops.Add(new Op(f, Kind.Move, point, Key.None, null, 0f, line));
                if (verb == "move") return true;
                if (verb != "up") ops.Add(new Op(f, Kind.Down, null, Key.None, null, 0f, line));
                if (verb != "down") ops.Add(new Op(verb == "click" ? f + 1 : f, Kind.Up, null, Key.None, null, 0f, line));
                return true;
            }
            case "drag":
            {
                // The point first (a name may hold spaces), then DX, DY and the frame count.
                if (args.Length < 4
                    || !float.TryParse(args[^3], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx)
                    || !float.TryParse(args[^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var dy)
                    || !int.TryParse(args[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1
                    || !TryPoint(string.Join(' ', args[..^3]), out var start, out error))
                {
                    error ??= "drag needs a point, DX, DY and a frame count";
                    return false;
                }
                ops.Add(new Op(f, Kind.Move, start, Key.None, null, 0f, line));
                ops.Add(new Op(f, Kind.Down, null, Key.None, null, 0f, line));
                for (var k = 1; k <= n; k++)
                    ops.Add(new Op(f + k, Kind.Move, new Point(false, null, new Vector2(dx, dy) * (k / (float)n), FromAnchor: true), Key.None, null, 0f, line));
                ops.Add(new Op(f + n + 1, Kind.Up, null, Key.None, null, 0f, line));
                last = f + n + 1;
                return true;
            }
            case "wheel":
            {
                // The amount first: "wheel -2 [point]".
                if (args.Length == 0 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches))
                    return Fail(out error, "wheel needs a number of notches");
                if (args.Length > 1)
                {
                    if (!TryPoint(string.Join(' ', args[1..]), out var where, out error)) return false;
                    ops.Add(new Op(f, Kind.Move, where, Key.None, null, 0f, line));
                }
                ops.Add(new Op(f, Kind.Wheel, null, Key.None, null, notches, line));
                return true;
            }
            default:
                return Fail(out error, $"unknown command '{parts[1]}'");
        }
    }

    private static bool Fail(out string? error, string message)
    {
        error = message;
        return false;
    }

    /// <summary>"x y" in window pixels, or "@Name" (the rest of the text, spaces included).</summary>
    private static bool TryPoint(string text, out Point? point, out string? error)
    {
        error = null;
        text = text.Trim();
        if (text.StartsWith('@') && text.Length > 1)
        {
            point = new Point(true, text[1..].Trim(), Vector2.Zero, false);
            return true;
        }
        var xy = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            point = new Point(false, null, new Vector2(x, y), false);
            return true;
        }
        point = null;
        error = $"'{text}' is not a point (x y, or @Name)";
        return false;
    }

    /// <summary>Feeds this frame's steps.</summary>
    public void Step()
    {
        var input = Engine.Input;
        while (next < ops.Count && ops[next].Frame <= frame)
        {
            Run(ops[next], input);
            next++;
        }
        input.Mouse.ReportPosition(mouse);
        if (buttonDown) input.Touches.Move(InputDevices.MouseTouchId, mouse);
        if (next >= ops.Count && !finishedLogged)
        {
            finishedLogged = true;
            Log.Info("Input script done at frame {0}", frame);
        }
        frame++;
    }

    private void Run(in Op op, InputDevices input)
    {
        switch (op.Kind)
        {
            case Kind.Move:
                mouse = Resolve(op.At!.Value, op.Line);
                break;
            case Kind.Down:
                buttonDown = true;
                input.Mouse.ReportPosition(mouse);
                input.Mouse.Press(MouseButton.Left);
                input.Touches.Press(InputDevices.MouseTouchId, mouse);
                break;
            case Kind.Up:
                buttonDown = false;
                input.Mouse.ReportPosition(mouse);
                input.Mouse.Release(MouseButton.Left);
                input.Touches.Release(InputDevices.MouseTouchId, mouse);
                break;
            case Kind.KeyDown:
                Engine.Keyboard.Press(op.Key);
                break;
            case Kind.KeyUp:
                Engine.Keyboard.Release(op.Key);
                break;
            case Kind.Type:
                input.Text.Report(op.Text ?? "");
                break;
            case Kind.Wheel:
                input.Mouse.ReportWheel(new Vector2(0f, op.Amount));
                break;
            case Kind.Shot:
                Engine.Rendering.Capture.Request(op.Text!);
                break;
            case Kind.Draw:
                SceneRenderer.DrawEvery = (int)op.Amount;
                break;
        }
    }

    /// <summary>A script point in the interface's coordinates (y up); a named point also becomes the anchor of later offsets.</summary>
    private Vector2 Resolve(Point p, int line)
    {
        if (p.FromAnchor) return anchor + new Vector2(p.Value.X, -p.Value.Y);
        if (p.Named)
        {
            if (Engine.Interface.TryGetScreenPoint(p.Name!, out var found))
            {
                anchor = found;
                return found;
            }
            Log.Warning("Input script line {0}: no active interface element named {1}; the pointer stays where it is", line, p.Name);
            anchor = mouse;
            return mouse;
        }
        var point = new Vector2(p.Value.X, Raylib.GetScreenHeight() - p.Value.Y);
        anchor = point;
        return point;
    }
}
