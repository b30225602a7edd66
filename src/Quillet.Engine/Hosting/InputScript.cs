/*
 * Turns the text of an input script into a list of commands, in script order, without running any
 * of them. Parse walks the lines, splits each into a verb and the rest, and hands the rest to the
 * helper that checks that verb's operand. Every rejection is a FormatException built by Error, so
 * one bad line yields no list at all. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Quillet.Engine;

/// <summary>
/// Scripted input, one command a line, coordinates in screen canvas units: <c>down X Y</c>,
/// <c>move X Y</c>, <c>up X Y</c>, <c>tap X Y</c>, <c>key NAME</c>, <c>text STRING</c>,
/// <c>wait SECONDS</c>, <c>frames N</c>, <c>screenshot FILE</c>, <c>quit</c>. Blank lines and lines
/// starting with '#' are skipped.
/// </summary>
public static class InputScript
{
    /// <summary>Parses a script; throws <see cref="FormatException"/> naming the line of the first mistake.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        List<ScriptCommand> commands = [];
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            int n = i + 1;
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            string rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            // Text is cut from the untrimmed line, since its spaces are content: "text  hi " types
            // " hi ", with only the one separating space dropped. Keys are stored under their enum
            // name, so "esc" becomes "Escape". A scene command is accepted as well and must have a
            // name.
            commands.Add(verb switch
            {
                "down" or "move" or "up" or "tap" => new ScriptCommand(verb, ParsePoint(rest, n, verb), Line: n),
                "key" => new ScriptCommand(verb, Argument: ParseKey(rest, n).ToString(), Line: n),
                "text" => new ScriptCommand(verb, Argument: space < 0 ? string.Empty : lines[i].TrimStart()[(verb.Length + 1)..], Line: n),
                "wait" => new ScriptCommand(verb, Number: ParseNumber(rest, n, verb, allowFraction: true), Line: n),
                "frames" => new ScriptCommand(verb, Number: ParseNumber(rest, n, verb, allowFraction: false), Line: n),
                "screenshot" => rest.Length > 0 ? new ScriptCommand(verb, Argument: rest, Line: n) : throw Error(n, "screenshot needs a file name"),
                "scene" => rest.Length > 0 ? new ScriptCommand(verb, Argument: rest, Line: n) : throw Error(n, "scene needs a scene name"),
                "quit" => new ScriptCommand(verb, Line: n),
                _ => throw Error(n, $"unknown command '{verb}'"),
            });
        }

        return commands;
    }

    /// <summary>A key by name, case-insensitive ("enter", "a", "backspace", "5" for D5).</summary>
    public static Key ParseKey(string name, int line = 0)
    {
        string n = name.Trim();
        if (n.Length == 1 && char.IsDigit(n[0]))
        {
            n = "D" + n;
        }

        if (n.Equals("return", StringComparison.OrdinalIgnoreCase))
        {
            n = "Enter";
        }

        if (n.Equals("esc", StringComparison.OrdinalIgnoreCase))
        {
            n = "Escape";
        }

        // Enum.TryParse also accepts numbers, so the int check turns away input such as "65",
        // which could otherwise pass as a key's underlying value.
        if (Enum.TryParse(n, ignoreCase: true, out Key key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(n, out _))
        {
            return key;
        }

        throw Error(line, $"unknown key '{name}'");
    }

    private static Vector2 ParsePoint(string rest, int line, string verb)
    {
        // Dropping empty entries lets several spaces separate X and Y.
        string[] parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 ||
            !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            throw Error(line, $"{verb} needs two numbers X Y");
        }

        return new Vector2(x, y);
    }

    /// <summary>
    /// Both forms refuse negatives and accept zero. Seconds must also be finite; a frame count is
    /// parsed as an int, so "2.5" fails, then widens to float.
    /// </summary>
    private static float ParseNumber(string rest, int line, string verb, bool allowFraction)
    {
        if (allowFraction && float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value >= 0f && float.IsFinite(value))
        {
            return value;
        }

        if (!allowFraction && int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count >= 0)
        {
            return count;
        }

        throw Error(line, $"{verb} needs a {(allowFraction ? "number of seconds" : "whole number of frames")}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Error(...) inside
    /// switch arms and conditional expressions.
    /// </summary>
    private static FormatException Error(int line, string message) => new($"line {line}: {message}");
}
