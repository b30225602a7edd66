/*
 * Turns marked-up text into runs of one colour and weight. Parse walks the text once, buffering
 * characters, and asks TryTag and TryColor whether a '<' opens a tag it knows. A known tag first
 * closes the buffered run under the old state and then changes the bold count or colour stack, so
 * that order matters. Strip joins the run texts of the same parser, so both agree on what counts
 * as a tag.
 */
using System.Text;

namespace Quillet.Engine;

/// <summary>
/// The rich-text tags the game's texts use: <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa, or a colour
/// name) … <c>&lt;/color&gt;</c> and <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>, nestable. Anything else,
/// including a malformed tag, is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 0.92f, 0.016f),
        ["orange"] = new Color(1f, 0.65f, 0f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
    };

    /// <summary>Splits <paramref name="text"/> into runs; with <paramref name="enabled"/> false the tags are plain text.</summary>
    public static List<TextRun> Parse(string text, Color baseColor, bool enabled = true)
    {
        List<TextRun> runs = [];
        if (!enabled)
        {
            runs.Add(new TextRun(text, baseColor, false));
            return runs;
        }

        Stack<Color> colors = new();
        int bold = 0;
        StringBuilder current = new();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out string tag))
            {
                bool handled = true;
                if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                {
                    Flush();
                    bold++;
                }
                else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
                {
                    Flush();
                    // A stray closing tag leaves the count at zero, so a later opening tag still
                    // turns bold on.
                    bold = Math.Max(0, bold - 1);
                }
                else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out Color color))
                {
                    Flush();
                    // The tag's alpha is scaled by the base alpha, so fading the base fades
                    // coloured parts too: 0.5 in the tag over 0.5 in the base gives 0.25.
                    colors.Push(color.WithAlpha(color.A * baseColor.A));
                }
                else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                {
                    Flush();
                    if (colors.Count > 0)
                    {
                        colors.Pop();
                    }
                }
                else
                {
                    handled = false;
                }

                if (handled)
                {
                    i = end + 1;
                    continue;
                }
            }

            // An unknown tag gives up just its '<' here and scanning resumes at the next
            // character, so in "<<b>x" the first '<' is shown and the bold tag still works.
            current.Append(text[i]);
            i++;
        }

        Flush();
        return runs;

        void Flush()
        {
            // Back-to-back tags leave no empty runs, and empty text gives an empty list when tags
            // are enabled.
            if (current.Length == 0)
            {
                return;
            }

            runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : baseColor, bold > 0));
            current.Clear();
        }
    }

    /// <summary>The text without the tags <see cref="Parse"/> understands.</summary>
    public static string Strip(string text)
    {
        StringBuilder plain = new(text.Length);
        foreach (TextRun run in Parse(text, Color.White))
        {
            plain.Append(run.Text);
        }

        return plain.ToString();
    }

    /// <summary>
    /// Succeeds when a '&gt;' follows within 40 characters, which leaves room for 39 between the
    /// brackets, and they hold more than white space.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = string.Empty;
        if (end < 0 || end - start > 40)
        {
            return false;
        }

        tag = text.Substring(start + 1, end - start - 1).Trim();
        return tag.Length > 0;
    }

    private static bool TryColor(string value, out Color color)
    {
        // Quotes are dropped, so color="red" works like color=red.
        value = value.Trim().Trim('"');
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out color);
        }

        return Names.TryGetValue(value, out color);
    }
}
