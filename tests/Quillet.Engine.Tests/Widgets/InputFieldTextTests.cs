/*
 * Tests the editing model behind an input field on its own, without a scene, host or frames. A row
 * gives a limit, a starting text and a script of steps split at "|", which are applied in order to
 * one InputFieldText before its text and caret are compared. The other tests cover the limit on
 * assigned text and the empty selection.
 */
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class InputFieldTextTests
{
    // Steps: "focus" (select all), "type:X", "back", "del", "left", "right", "home".
    [Theory]
    [InlineData(0, "", "type:abc", "abc", 3)]
    [InlineData(5, "", "type:abcdefgh", "abcde", 5)]
    [InlineData(5, "abcd", "type:xyz", "abcdx", 5)]
    [InlineData(5, "abcde", "type:z", "abcde", 5)]
    [InlineData(5, "abcde", "back|type:zz", "abcdz", 5)]
    [InlineData(0, "hello", "focus|type:w", "w", 1)]
    [InlineData(0, "hello", "focus|back", "", 0)]
    [InlineData(0, "hello", "focus|back|back", "", 0)]
    [InlineData(0, "hello", "focus|right|back", "hell", 4)]
    [InlineData(0, "hello", "left|left|back", "helo", 2)]
    [InlineData(0, "hello", "home|back", "hello", 0)]
    [InlineData(0, "hello", "home|del", "ello", 0)]
    [InlineData(0, "hello", "del", "hello", 5)]
    [InlineData(0, "hi", "left|type:XY", "hXYi", 3)]
    [InlineData(4, "hi", "left|type:XYZ", "hXYi", 3)]
    [InlineData(0, "", "type:a\nb\tc", "abc", 3)]
    [InlineData(3, "", "type:e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301", 3)]
    [InlineData(0, "cafe\u0301", "back", "caf", 3)]
    [InlineData(0, "", "back|del|left", "", 0)]
    public void Editing_follows_caret_selection_and_limit(int limit, string initial, string steps, string expected, int caret)
    {
        // Setting the text leaves the caret at its end, which is why "del" alone changes nothing
        // and "back" removes the last character.
        var field = new InputFieldText { CharacterLimit = limit, Text = initial };
        foreach (string step in steps.Split('|'))
        {
            switch (step)
            {
                case "focus": field.SelectAll(); break;
                case "back": field.Backspace(); break;
                case "del": field.Delete(); break;
                case "left": field.MoveCaret(-1); break;
                case "right": field.MoveCaret(1); break;
                case "home": field.MoveCaretTo(0); break;
                // Whatever is not a named step is taken as "type:X", and the text after the prefix
                // is typed.
                default: field.Type(step["type:".Length..]); break;
            }
        }

        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.Caret);
    }

    [Theory]
    [InlineData("abcdefgh", 3, "abc")]
    [InlineData("ab", 3, "ab")]
    [InlineData("abcdefgh", 0, "abcdefgh")]
    public void Limit_trims_set_text_and_lowered_limits(string text, int limit, string expected)
    {
        var field = new InputFieldText { Text = text };
        // Lowering the limit trims text already there and must pull the caret back inside it; 0
        // means no limit.
        field.CharacterLimit = limit;
        Assert.Equal(expected, field.Text);
        Assert.InRange(field.Caret, 0, field.Length);

        // The same limit set first must trim the text as it is assigned.
        var set = new InputFieldText { CharacterLimit = limit, Text = text };
        Assert.Equal(expected, set.Text);
    }

    [Fact]
    public void Select_all_on_empty_text_selects_nothing()
    {
        var field = new InputFieldText();
        field.SelectAll();
        Assert.False(field.AllSelected);
        // Backspace returns whether it changed anything.
        Assert.False(field.Backspace());
    }
}
