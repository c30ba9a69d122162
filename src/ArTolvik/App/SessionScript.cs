using System.Globalization;
using System.Numerics;

namespace ArTolvik.App;

/// <summary>
/// A session script: one step per line, '#' starts a comment. Coordinates are window pixels from the
/// top-left corner; times are seconds of real time.
/// <code>
/// wait 1.5                 pause
/// waitfor Categories 10    until an object of that name is shown (at most 10 s, default 10)
/// waitenabled Start 30     until the shown object of that name can be pressed (at most 30 s, default 10)
/// click 640 400            press and release at a point
/// click @Settings          the centre of the shown object of that name
/// drag 640 600 640 200 0.4 press, move, release over 0.4 s (default 0.3)
/// drag @Ball @Node 0.4     the same between two shown objects (interface or 3D, by name)
/// wheel -3 [X Y]           scroll (negative = towards the user), optionally at a point
/// key Escape               tap a key (names as the key codes, or the usual aliases: Enter, Esc, Up, Ctrl, 1...)
/// type castle              type text
/// screenshot categories    capture the window under that name
/// quit                     end the session
/// </code>
/// </summary>
public static class SessionScript
{
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var space = line.IndexOf(' ');
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            steps.Add(verb switch
            {
                "wait" => new ScriptStep(ScriptStep.Kind.Wait, lineNo) { Seconds = Seconds(args, 0, lineNo, null) },
                "waitfor" when args.Length >= 1 => new ScriptStep(ScriptStep.Kind.WaitFor, lineNo) { Text = args[0], Seconds = args.Length > 1 ? Seconds(args, 1, lineNo, null) : 10f },
                "waitenabled" when args.Length >= 1 => new ScriptStep(ScriptStep.Kind.WaitEnabled, lineNo) { Text = args[0], Seconds = args.Length > 1 ? Seconds(args, 1, lineNo, null) : 10f },
                "click" when args.Length == 1 && args[0].StartsWith('@') && args[0].Length > 1 => new ScriptStep(ScriptStep.Kind.ClickObject, lineNo) { Text = args[0][1..] },
                "click" when args.Length == 2 => new ScriptStep(ScriptStep.Kind.Click, lineNo) { Point = Point(args, 0, lineNo) },
                "drag" when args.Length is 2 or 3 && args[0].Length > 1 && args[1].Length > 1 && args[0].StartsWith('@') && args[1].StartsWith('@') =>
                    new ScriptStep(ScriptStep.Kind.DragObjects, lineNo) { Text = args[0][1..], Target = args[1][1..], Seconds = args.Length == 3 ? Seconds(args, 2, lineNo, null) : 0.3f },
                "drag" when args.Length is 4 or 5 => new ScriptStep(ScriptStep.Kind.Drag, lineNo) { Point = Point(args, 0, lineNo), To = Point(args, 2, lineNo), Seconds = args.Length == 5 ? Seconds(args, 4, lineNo, null) : 0.3f },
                "wheel" when args.Length is 1 or 3 => new ScriptStep(ScriptStep.Kind.Wheel, lineNo) { Amount = Number(args[0], lineNo), Point = args.Length == 3 ? Point(args, 1, lineNo) : new Vector2(float.NaN) },
                "key" when args.Length == 1 => new ScriptStep(ScriptStep.Kind.Key, lineNo) { Text = args[0] },
                "type" when rest.Length > 0 => new ScriptStep(ScriptStep.Kind.Type, lineNo) { Text = rest },
                "screenshot" => new ScriptStep(ScriptStep.Kind.Screenshot, lineNo) { Text = ShotName(args, lineNo, steps.Count) },
                "quit" => new ScriptStep(ScriptStep.Kind.Quit, lineNo),
                _ => throw new FormatException($"script line {lineNo}: cannot read '{line}'"),
            });
        }
        return steps;
    }

    /// <summary>A key by its code name, or by one of the names people usually write for it.</summary>
    public static bool TryParseKey(string name, out ArTolvik.Platform.Input.KeyCode key)
    {
        key = ArTolvik.Platform.Input.KeyCode.None;
        if (string.IsNullOrWhiteSpace(name) || name.All(char.IsDigit) && name.Length > 1) return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Enum.TryParse("Alpha" + name, out key);
        var alias = name.ToLowerInvariant() switch
        {
            "enter" or "ret" => "Return",
            "esc" => "Escape",
            "up" => "UpArrow",
            "down" => "DownArrow",
            "left" => "LeftArrow",
            "right" => "RightArrow",
            "ctrl" or "control" => "LeftControl",
            "shift" => "LeftShift",
            "alt" => "LeftAlt",
            "del" => "Delete",
            "bksp" => "Backspace",
            "pgup" => "PageUp",
            "pgdn" or "pgdown" => "PageDown",
            _ => name,
        };
        return Enum.TryParse(alias, ignoreCase: true, out key) && Enum.IsDefined(key) && key != ArTolvik.Platform.Input.KeyCode.None;
    }

    private static string ShotName(string[] args, int line, int index)
    {
        var name = args.Length > 0 ? args[0] : "step" + index;
        // The name becomes part of a file name: letters, digits, '-' and '_' only.
        if (name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
            throw new FormatException($"script line {line}: a screenshot name may hold only letters, digits, '-' and '_'");
        return name;
    }

    private static float Seconds(string[] args, int index, int line, float? fallback)
    {
        if (index >= args.Length)
            return fallback ?? throw new FormatException($"script line {line}: a number of seconds is missing");
        var s = Number(args[index], line);
        if (s < 0 || s > 3600) throw new FormatException($"script line {line}: {s} seconds is out of range");
        return s;
    }

    private static Vector2 Point(string[] args, int index, int line) => new(Number(args[index], line), Number(args[index + 1], line));

    private static float Number(string text, int line)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"script line {line}: '{text}' is not a number");
        return v;
    }
}
