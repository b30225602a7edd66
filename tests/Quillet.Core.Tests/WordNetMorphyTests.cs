/*
 * Tests how WordNetMorphy leads an inflected word back to its dictionary form. Each case goes
 * through BaseForms, which pairs the real exception-list lines of one part of speech with a small
 * hand-made set of entries, so a result depends on the listed irregular forms, the ending rules
 * and the entries alone. One theory checks the best answer, the other the complete list, and the
 * last test reads an exception list directly.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class WordNetMorphyTests
{
    // Dictionary forms the lookups may land on, per part of speech. "bos" (a genus) and "wa" are
    // real entries that only a wrongly applied rule would reach from "boss" and "was".
    private static readonly Dictionary<char, HashSet<string>> Entries = new()
    {
        ['n'] = ["box", "church", "fly", "woman", "goose", "child", "bus", "boss", "bos", "wa", "dish", "better", "glass", "knife", "series", "serie", "mouse"],
        ['v'] = ["box", "run", "fly", "be", "go", "hope", "make", "sing", "die", "lie", "wa", "see"],
        ['a'] = ["good", "well", "big", "tall", "large", "happy"],
        ['r'] = ["well", "far", "hard"],
    };

    /// <summary>
    /// Exception file name for each part of speech. Its keys must match those of Entries, since
    /// BaseForms indexes both and an unknown letter throws.
    /// </summary>
    private static readonly Dictionary<char, string> Files = new() { ['n'] = "noun", ['v'] = "verb", ['a'] = "adj", ['r'] = "adv" };

    [Theory]
    [InlineData("boxes", 'n', "box")]
    [InlineData("boxes", 'v', "box")]
    [InlineData("churches", 'n', "church")]
    [InlineData("dishes", 'n', "dish")]
    [InlineData("flies", 'n', "fly")]
    [InlineData("flies", 'v', "fly")]
    [InlineData("women", 'n', "woman")]
    [InlineData("buses", 'n', "bus")]
    [InlineData("hoped", 'v', "hope")]
    [InlineData("making", 'v', "make")]
    [InlineData("singing", 'v', "sing")]
    [InlineData("taller", 'a', "tall")]
    [InlineData("largest", 'a', "large")]
    [InlineData("ran", 'v', "run")]
    [InlineData("geese", 'n', "goose")]
    [InlineData("children", 'n', "child")]
    [InlineData("knives", 'n', "knife")]
    [InlineData("mice", 'n', "mouse")]
    [InlineData("dying", 'v', "die")]
    [InlineData("lay", 'v', "lie")]
    [InlineData("saw", 'v', "see")]
    [InlineData("biggest", 'a', "big")]
    [InlineData("happier", 'a', "happy")]
    [InlineData("further", 'r', "far")]
    [InlineData("box", 'n', "box")]
    [InlineData("glass", 'n', "glass")]
    public void An_inflected_form_reaches_its_dictionary_form(string form, char pos, string lemma)
    {
        List<string> forms = BaseForms(form, pos);

        Assert.NotEmpty(forms);
        // Only the first form is compared, because further candidates may follow it.
        Assert.Equal(lemma, forms[0]);
    }

    /// <summary>
    /// Here the whole list and its order count: series has an entry itself and comes before serie,
    /// which is reached by dropping the s. ran is empty as a noun because Entries holds run only as
    /// a verb.
    /// </summary>
    [Theory]
    [InlineData("boss", 'n', new[] { "boss" })]
    [InlineData("was", 'v', new[] { "be" })]
    [InlineData("better", 'a', new[] { "good", "well" })]
    [InlineData("better", 'n', new[] { "better" })]
    [InlineData("series", 'n', new[] { "series", "serie" })]
    [InlineData("ran", 'n', new string[0])]
    [InlineData("xyzzy", 'n', new string[0])]
    [InlineData("running", 'a', new string[0])]
    [InlineData("quickly", 'r', new string[0])]
    public void Only_forms_with_an_entry_come_back_and_a_listed_form_turns_the_rules_off(string form, char pos, string[] expected)
    {
        Assert.Equal(expected, BaseForms(form, pos));
    }

    [Fact]
    public void An_exception_list_keeps_every_dictionary_form_of_a_line()
    {
        WordNetExceptions adjectives = WordNetFixture.Exceptions("adj");

        Assert.Equal(new[] { "good", "well" }, adjectives.Lookup("better"));
        // An unlisted word must give an empty sequence, since Assert.Empty also fails on null.
        Assert.Empty(adjectives.Lookup("tall"));
        Assert.Contains("worst", adjectives.Forms);
    }

    private static List<string> BaseForms(string form, char pos)
    {
        WordNetExceptions exceptions = WordNetFixture.Exceptions(Files[pos]);
        // The entry check is passed in as a function, so a candidate form counts only if this
        // class's own set contains it.
        return WordNetMorphy.BaseForms(form, pos, exceptions.Lookup, Entries[pos].Contains);
    }
}
