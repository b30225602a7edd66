/*
 * Tests the callbacks a MainSubmenu offers: the back button's listener, which fires once per
 * setting, and the to-menu callback, which may be absent. TestSubmenu adds nothing, so the
 * inherited behaviour is what runs.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Game;

namespace Quillet.Game.Tests;

public sealed class MainSubmenuTests
{
    [Fact]
    public void BackButtonRunsItsCallbackOnceUntilTheListenerIsSetAgain()
    {
        using TestHost t = new();
        Canvas canvas = Canvas.Create();
        TestSubmenu menu = canvas.SceneObject.AddComponent<TestSubmenu>();
        Image back = UIFactory.Panel(canvas.SceneObject, "Back", Vector2.Zero, new Vector2(200f, 100f), Color.White);
        menu.backButton = back.SceneObject.AddComponent<Button>();
        // SetBackButtonListener must replace this one, or the first tap throws.
        menu.backButton.OnClick.AddListener(() => throw new InvalidOperationException("an old listener must be gone"));
        int backs = 0;
        menu.SetBackButtonListener(() => backs++);
        Tap(t.Host);
        Tap(t.Host);
        Assert.Equal(1, backs);
        Assert.False(menu.backButton.Enabled);
        // Setting a listener enables the button again: one tap adds 10 to the 1 from before,
        // giving 11.
        menu.SetBackButtonListener(() => backs += 10);
        Tap(t.Host);
        Assert.Equal(11, backs);
    }

    [Fact]
    public void ToMenuCallbackRunsOnlyWhenSet()
    {
        using TestHost t = new();
        TestSubmenu menu = new SceneObject("Menu").AddComponent<TestSubmenu>();
        // No callback is set yet, so this call must pass without throwing.
        menu.RunToMenu();
        int runs = 0;
        menu.SetOnToMenuListener(() => runs++);
        menu.RunToMenu();
        Assert.Equal(1, runs);
    }

    private static void Tap(HeadlessHost host)
    {
        host.Input.InjectPointerDown(new Vector2(540f, 960f));
        host.Input.InjectPointerUp(new Vector2(540f, 960f));
        host.StepFrames(2);
    }

    private sealed class TestSubmenu : MainSubmenu
    {
    }
}
