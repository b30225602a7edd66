/*
 * Checks how an input field's options for selecting on focus, passwords, length and content type
 * affect typing, copy, cut and paste. Build makes a field at the canvas centre, Click or
 * ActivateInputField gives it focus, and keys or text are injected into the host's input, to be
 * handled when the host steps. The clipboard belongs to the host, so fields in one scene share it
 * and a test can fill or read it directly.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class InputFieldOptionsTests
{
    /// <summary>
    /// The options are set before the text, and tests add listeners only after this returns, so the
    /// prefilled text is not among the changes they record.
    /// </summary>
    private static InputField Build(WidgetScene scene, string text, bool selectAll = true, bool password = false, int limit = 0, InputContentType type = InputContentType.Standard)
    {
        SceneObject box = scene.Box("Field", Vector2.Zero, new Vector2(600, 100));
        InputField field = box.AddComponent<InputField>();
        var label = new SceneObject("Text", box);
        label.Transform.Stretch(20, 20, 10, 10);
        field.TextComponent = label.AddComponent<TextLabel>();
        field.CharacterLimit = limit;
        field.ContentType = type;
        field.SelectAllOnFocus = selectAll;
        field.IsPassword = password;
        field.Text = text;
        return field;
    }

    /// <summary>
    /// Aims at canvas position (0, 0), which Build's box covers; a field moved elsewhere would be
    /// missed.
    /// </summary>
    private static void Click(WidgetScene scene)
    {
        scene.Press(WidgetScene.Screen(0, 0));
        scene.Release(WidgetScene.Screen(0, 0));
    }

    /// <summary>
    /// Both keys go in before the one step, so the field sees Control and the letter in the same
    /// frame.
    /// </summary>
    private static void Chord(WidgetScene scene, Key key)
    {
        scene.Host.Input.InjectKey(Key.LeftControl);
        scene.Host.Input.InjectKey(key);
        scene.Host.Step();
    }

    [Theory]
    [InlineData(true, false, "261224", "7", "7", "7")]
    [InlineData(false, false, "261224", "7", "2612247", "2612247")]
    [InlineData(false, false, "", "abc", "abc", "abc")]
    [InlineData(true, true, "old", "s3cret", "s3cret", "\u2022\u2022\u2022\u2022\u2022\u2022")]
    [InlineData(false, true, "ab", "c", "abc", "\u2022\u2022\u2022")]
    public void Focus_options_decide_whether_typing_replaces_or_appends_and_what_is_shown(bool selectAll, bool password, string prefill, string typed, string text, string shown)
    {
        using var scene = new WidgetScene();
        InputField field = Build(scene, prefill, selectAll, password);
        Click(scene);
        Assert.True(field.IsFocused);
        // An empty field has nothing to select, so the option alone is not enough.
        Assert.Equal(selectAll && prefill.Length > 0, field.IsAllSelected);
        // The caret goes to the end whether or not the text is selected, which is why typing
        // appends when it is not.
        Assert.Equal(prefill.Length, field.CaretPosition);

        scene.Host.Input.InjectText(typed);
        scene.Host.Step();
        Assert.Equal(text, field.Text);
        // The label shows one bullet for each character of a password, while Text keeps the real
        // characters.
        Assert.Equal(shown, field.TextComponent!.Text);
    }

    [Theory]
    [InlineData("copy", false, "abc", "abc", "abc")]
    [InlineData("copy", true, "abc", "abc", "before")]
    [InlineData("cut", false, "abc", "", "abc")]
    [InlineData("cut", true, "abc", "abc", "before")]
    [InlineData("copy-unselected", false, "abc", "abc", "before")]
    public void Copy_and_cut_take_the_selection_to_the_host_clipboard_except_from_a_password(string action, bool password, string text, string after, string clipboard)
    {
        using var scene = new WidgetScene();
        // A known marker: finding it again proves that a refused copy or cut left the clipboard
        // alone.
        scene.Host.Clipboard.SetText("before");
        InputField field = Build(scene, text, selectAll: action != "copy-unselected", password: password);
        Click(scene);

        // "copy-unselected" also sends Control+C; it differs only in having no selection.
        Chord(scene, action == "cut" ? Key.X : Key.C);
        Assert.Equal(after, field.Text);
        Assert.Equal(clipboard, scene.Host.Clipboard.GetText());
    }

    [Theory]
    [InlineData("261224", false, 11, InputContentType.IntegerNumber, "12345", "26122412345")]
    [InlineData("261224", false, 8, InputContentType.IntegerNumber, "12345", "26122412")]
    [InlineData("old", true, 0, InputContentType.Standard, "new\r\nline", "newline")]
    [InlineData("", false, 0, InputContentType.IntegerNumber, "id: 98-76", "9876")]
    public void Paste_inserts_the_clipboard_at_the_caret_filtered_and_limited(string prefill, bool selectAll, int limit, InputContentType type, string clipboard, string expected)
    {
        using var scene = new WidgetScene();
        InputField field = Build(scene, prefill, selectAll, limit: limit, type: type);
        List<string> changes = [];
        field.OnValueChanged.AddListener(changes.Add);
        Click(scene);
        scene.Host.Clipboard.SetText(clipboard);

        Chord(scene, Key.V);
        // With a limit of 8, six digits leave room for two, so "12" of "12345" goes in. Line
        // breaks are dropped, and an integer field keeps only the digits of "id: 98-76".
        Assert.Equal(expected, field.Text);
        // One paste raises one change carrying the final text, not one for each character.
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void Copy_then_paste_moves_text_between_fields()
    {
        using var scene = new WidgetScene();
        InputField from = Build(scene, "hello");
        InputField to = Build(scene, "");
        // Build puts both fields at the centre, so this one is moved clear of the first.
        to.Transform.LocalPosition = new Vector3(0, 300, 0);
        from.ActivateInputField();
        Chord(scene, Key.C);
        // Focus passes to the second field before the paste, so the keys no longer reach the
        // first.
        to.ActivateInputField();
        Chord(scene, Key.V);
        Assert.Equal("hello", to.Text);
    }
}
