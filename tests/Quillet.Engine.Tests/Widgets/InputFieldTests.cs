/*
 * Follows an input field through focus, typing, editing keys, submit and loss of focus, using
 * pointer, key and text input injected into a WidgetScene. Build makes the field, while Type and
 * Key each inject one input and step the host once, so the outcome can be asserted straight after
 * the call. Listeners collect events in lists, which shows how often an event was raised as well
 * as its text.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class InputFieldTests
{
    /// <summary>
    /// SelectAllOnFocus is left at its default, and the test of replacing text on focus depends on
    /// that default being on.
    /// </summary>
    private static InputField Build(WidgetScene scene, int limit, InputContentType type = InputContentType.Standard)
    {
        SceneObject box = scene.Box("SeedCode", Vector2.Zero, new Vector2(600, 100));
        InputField field = box.AddComponent<InputField>();
        var label = new SceneObject("Text", box);
        label.Transform.Stretch(20, 20, 10, 10);
        field.TextComponent = label.AddComponent<TextLabel>();
        field.CharacterLimit = limit;
        field.ContentType = type;
        return field;
    }

    private static void Type(WidgetScene scene, string text)
    {
        scene.Host.Input.InjectText(text);
        scene.Host.Step();
    }

    /// <summary>
    /// Inside this class the method hides the enum of the same name in expressions, so callers must
    /// write Engine.Key.Backspace.
    /// </summary>
    private static void Key(WidgetScene scene, Key key)
    {
        scene.Host.Input.InjectKey(key);
        scene.Host.Step();
    }

    [Theory]
    [InlineData(8, InputContentType.IntegerNumber, "0", "12a34b567890", "12345678")]
    [InlineData(8, InputContentType.Standard, "old", "new", "new")]
    [InlineData(11, InputContentType.IntegerNumber, "", "261222 12345", "26122212345")]
    [InlineData(0, InputContentType.Alphanumeric, "x", "Hi there!", "Hithere")]
    public void Focusing_selects_all_so_typing_replaces_within_limit_and_type(int limit, InputContentType type, string before, string typed, string after)
    {
        using var scene = new WidgetScene();
        InputField field = Build(scene, limit, type);
        // Set before the listener is added, so the list records only what typing causes.
        field.Text = before;
        List<string> changes = [];
        field.OnValueChanged.AddListener(changes.Add);

        scene.Press(WidgetScene.Screen(0, 0));
        scene.Release(WidgetScene.Screen(0, 0));
        Assert.True(field.IsFocused);
        Assert.Equal(before.Length > 0, field.IsAllSelected);

        Type(scene, typed);
        // Characters are filtered before the limit counts them: "12a34b567890" gives eight digits,
        // where cutting to eight first would leave only 123456.
        Assert.Equal(after, field.Text);
        Assert.Equal(after, field.TextComponent!.Text);
        // Replacing the selection and inserting the text count as one change, with no empty text
        // reported in between.
        Assert.Equal([after], changes);
    }

    [Fact]
    public void Backspace_edits_at_the_caret_and_enter_submits_and_ends_editing()
    {
        using var scene = new WidgetScene();
        InputField field = Build(scene, 8);
        List<string> submitted = [], ended = [];
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        field.ActivateInputField();
        scene.Host.Step();

        Type(scene, "12345");
        // "12345" becomes "1234", the caret moves to 3, and the second Backspace removes the 3
        // before it, leaving "124" with the caret at 2.
        Key(scene, Engine.Key.Backspace);
        Key(scene, Engine.Key.Left);
        Key(scene, Engine.Key.Backspace);
        Assert.Equal("124", field.Text);
        Assert.Equal(2, field.CaretPosition);

        Key(scene, Engine.Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["124"], submitted);
        Assert.Equal(["124"], ended);

        // No longer focused: keys and text go nowhere.
        Type(scene, "9");
        Key(scene, Engine.Key.Backspace);
        Assert.Equal("124", field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_editing_and_a_disabled_field_takes_no_focus()
    {
        using var scene = new WidgetScene();
        InputField field = Build(scene, 0);
        // Gives the later press something other than the field to land on.
        scene.Box("Elsewhere", new Vector2(0, 500), new Vector2(300, 100));
        List<string> ended = [];
        field.OnEndEdit.AddListener(ended.Add);

        scene.Press(WidgetScene.Screen(0, 0));
        scene.Release(WidgetScene.Screen(0, 0));
        Type(scene, "abc");
        // The press alone ends editing; no release is needed.
        scene.Press(WidgetScene.Screen(0, 500));
        Assert.False(field.IsFocused);
        Assert.Equal(["abc"], ended);

        // The field has already lost focus here, so this checks that a press cannot give it back.
        field.Interactable = false;
        scene.Press(WidgetScene.Screen(0, 0));
        Type(scene, "zzz");
        Assert.False(field.IsFocused);
        Assert.Equal("abc", field.Text);
    }

    [Theory]
    [InlineData(-280f, "9" + "12345")]
    [InlineData(280f, "12345" + "9")]
    public void A_press_on_the_field_being_edited_moves_the_caret_to_the_pointer(float x, string expected)
    {
        using var scene = new WidgetScene();
        InputField field = Build(scene, 0);
        scene.Press(WidgetScene.Screen(0, 0));
        scene.Release(WidgetScene.Screen(0, 0));
        Type(scene, "12345");
        // Starts the caret away from both ends, so an ignored press would give "12934" followed by
        // 5 and fail both rows.
        field.Editor.MoveCaretTo(2);

        // The field spans -300 to 300, so these presses fall near its ends, and one beyond the
        // text puts the caret after the last character. Selecting all again would leave only "9".
        scene.Press(WidgetScene.Screen(x, 0));
        scene.Release(WidgetScene.Screen(x, 0));
        Assert.True(field.IsFocused);
        Type(scene, "9");
        Assert.Equal(expected, field.Text);
    }
}
