/*
 * Covers TypedWord, the buffer for words typed on the keyboard, by itself and without a scene:
 * letters are kept in lower case, other characters are dropped, and editing an empty buffer leaves
 * it empty.
 */
namespace Quillet.Game.Tests;

public class TypedWordTests
{
    [Theory]
    [InlineData("Quiet", "", "quiet")]
    [InlineData("ca7t!", "", "cat")]
    [InlineData("cats", "B", "cat")]
    [InlineData("ca", "BBB", "")]
    [InlineData("do", "E", "")]
    [InlineData("do", "Eg", "g")]
    public void TypingBackspaceAndEscapeEditTheWord(string typed, string edits, string expected)
    {
        var word = new TypedWord();
        word.Type(typed);
        // Each character of edits is one step: B is Backspace, E is Clear and anything else is
        // typed. With do and Eg the word is emptied, then holds g.
        foreach (char edit in edits)
        {
            if (edit == 'B')
            {
                word.Backspace();
            }
            else if (edit == 'E')
            {
                word.Clear();
            }
            else
            {
                word.Type(edit.ToString());
            }
        }

        Assert.Equal(expected, word.Text);
    }

    [Fact]
    public void TakeHandsOverTheWordAndEmptiesTheBuffer()
    {
        var word = new TypedWord();
        word.Type("toast");
        Assert.Equal("toast", word.Take());
        Assert.True(word.IsEmpty);
        // Both return false when there is nothing to remove.
        Assert.False(word.Clear());
        Assert.False(word.Backspace());
    }

    [Fact]
    public void StopsAtTheLongestTraceableText()
    {
        var word = new TypedWord();
        word.Type(new string('a', TypedWord.MaxLength + 10));
        Assert.Equal(TypedWord.MaxLength, word.Text.Length);
    }
}
