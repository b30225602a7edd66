/*
 * Splits a command's arguments into a name-to-value table that the command then queries. Parse is
 * the way to get an instance, and it rejects names outside the two sets its caller passes, so a
 * misspelt option fails before the command acts on it. Get, Has and GetInt read the table
 * afterwards, with GetInt adding the number and range checks.
 */
using System.Globalization;

namespace Quillet.Tool;

/// <summary>"--name value" and "--flag" arguments after the command name.</summary>
public sealed class ToolOptions
{
    /// <summary>
    /// A flag is stored with a null value, so Get returns null for it whether given or not; only
    /// Has can tell. An option that takes a value never holds null: "--text=" stores an empty
    /// string.
    /// </summary>
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    private ToolOptions()
    {
    }

    /// <summary>Parses <paramref name="args"/>, accepting only the named options.</summary>
    public static ToolOptions Parse(IReadOnlyList<string> args, IReadOnlySet<string> valueOptions, IReadOnlySet<string> flags)
    {
        var options = new ToolOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first "=" splits, so "--text=a=b" gives "a=b". Requiring eq > 2 means a
            // name must follow the dashes: "--=x" stays whole and is rejected as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (flags.Contains(name) && inline == null)
            {
                options.values[name] = null;
            }
            else if (valueOptions.Contains(name))
            {
                if (inline == null)
                {
                    if (i + 1 >= args.Count)
                    {
                        throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: {0} needs a value.", name));
                    }

                    // Takes the next argument whatever it starts with, which is what lets "--from
                    // -3" work, and moves i so the loop does not read it again as a name.
                    inline = args[++i];
                }

                if (options.values.ContainsKey(name))
                {
                    throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: {0} is given twice.", name));
                }

                options.values[name] = inline;
            }
            else
            {
                throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: unknown argument '{0}'.", arg));
            }
        }

        return options;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string? Get(string name) => values.TryGetValue(name, out string? v) ? v : null;

    /// <summary>An integer option within [min, max], or <paramref name="fallback"/> when absent.</summary>
    public int GetInt(string name, int fallback, int min, int max)
    {
        string? text = Get(name);
        if (text == null)
        {
            return fallback;
        }

        // NumberStyles.None accepts digits only, so signs, spaces and an empty value fail, as does
        // a number too large for int. The fallback above is returned without a range check.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new ToolException(string.Format(CultureInfo.InvariantCulture, "error: {0} must be a whole number from {1} to {2}, not '{3}'.", name, min, max, text));
        }

        return value;
    }
}
