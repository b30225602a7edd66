/*
 * Checks that keyboard input handled by a focused input field is hidden from other components in
 * that frame, while the rest gets through. Build puts a field and a recording Shortcuts component
 * in one scene, the tests inject keys and text and step the host, and Seen then shows what reached
 * the shortcuts. The main test runs with the components created in either order, because the
 * outcome must not depend on which is updated first.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

/// <summary>What a game or menu shortcut sees while an input field has the keyboard.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Stands for game code that polls the keyboard in Update, and logs what it finds there.
    /// </summary>
    private sealed class Shortcuts : Component
    {
        public List<string> Seen { get; } = [];

        public override void Update()
        {
            // Seen follows the order of this array, with typed text after the keys, hence
            // "A,text:a" in the expected values.
            foreach (Key key in new[] { Key.Escape, Key.Enter, Key.A, Key.Backspace, Key.Tab, Key.F5 })
            {
                if (Input.GetKeyDown(key))
                {
                    Seen.Add(key.ToString());
                }
            }

            if (Input.TypedText.Length > 0)
            {
                Seen.Add("text:" + Input.TypedText);
            }
        }
    }

    /// <summary>
    /// Creates the shortcuts before or after the field as asked. The first frame is stepped here so
    /// that both components are running before any input, and the caller must dispose the scene.
    /// </summary>
    private static (WidgetScene Scene, InputField Field, Shortcuts Shortcuts) Build(bool shortcutsFirst)
    {
        var scene = new WidgetScene();
        Shortcuts? early = shortcutsFirst ? new SceneObject("Shortcuts", scene.Canvas.SceneObject).AddComponent<Shortcuts>() : null;
        SceneObject box = scene.Box("Field", Vector2.Zero, new Vector2(600, 100));
        InputField field = box.AddComponent<InputField>();
        field.TextComponent = new SceneObject("Text", box).AddComponent<TextLabel>();
        Shortcuts shortcuts = early ?? new SceneObject("Shortcuts", scene.Canvas.SceneObject).AddComponent<Shortcuts>();
        scene.Host.Step();
        return (scene, field, shortcuts);
    }

    [Theory]
    [InlineData(true, Key.A, "a", "", "a")]
    [InlineData(false, Key.A, "a", "A,text:a", "")]
    [InlineData(true, Key.Backspace, "", "", "")]
    [InlineData(true, Key.Escape, "", "", "")]
    [InlineData(false, Key.Escape, "", "Escape", "")]
    [InlineData(true, Key.Tab, "", "Tab", "")]
    [InlineData(true, Key.F5, "", "F5", "")]
    public void A_focused_field_consumes_what_it_handles_and_shortcuts_see_the_rest(bool focused, Key key, string text, string seen, string fieldText)
    {
        foreach (bool shortcutsFirst in new[] { true, false })
        {
            (WidgetScene scene, InputField field, Shortcuts shortcuts) = Build(shortcutsFirst);
            // Disposes the scene before the next pass builds another, as a thread can have only
            // one host at a time.
            using (scene)
            {
                if (focused)
                {
                    field.ActivateInputField();
                    scene.Host.Step();
                }

                // Key and text are injected for the same frame, as one key press produces both. A
                // focused field must swallow the two together, or the shortcut would still see one
                // of them.
                scene.Host.Input.InjectKey(key);
                scene.Host.Input.InjectText(text);
                scene.Host.Step();
                // Tab and F5 reach the shortcuts even while the field has focus, but Escape does
                // not.
                Assert.Equal(seen, string.Join(",", shortcuts.Seen));
                Assert.Equal(fieldText, field.Text);
            }
        }
    }

    [Fact]
    public void Enter_submits_the_field_and_does_not_also_reach_a_shortcut_in_the_same_frame()
    {
        (WidgetScene scene, InputField field, Shortcuts shortcuts) = Build(shortcutsFirst: true);
        using (scene)
        {
            List<string> submitted = [];
            field.OnSubmit.AddListener(submitted.Add);
            field.ActivateInputField();
            scene.Host.Input.InjectText("ok");
            scene.Host.Step();

            // Submitting ends the focus within this frame, so hiding Enter cannot rest on the
            // field still being focused when the shortcuts look.
            scene.Host.Input.InjectKey(Key.Enter);
            scene.Host.Step();
            Assert.Equal(["ok"], submitted);
            Assert.Empty(shortcuts.Seen);

            // The field let go: the next Enter is the shortcut's.
            scene.Host.Input.InjectKey(Key.Enter);
            scene.Host.Step();
            Assert.Equal(["Enter"], shortcuts.Seen);
        }
    }
}
