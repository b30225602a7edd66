using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>
/// The main menu on a headless host with a fresh data folder and its own embedded cloud, and the
/// steps a player takes in it: press a front tile, wait for the box to settle.
/// </summary>
public sealed class MenuHarness : IDisposable
{
    private readonly SceneHarness scenes = new(accountForms: true);

    private bool opened;

    public MenuHarness() => Host.Scenes.Register(new MainMenuSceneBuilder());

    public HeadlessHost Host => scenes.Host;

    public IReadOnlyList<string> LogLines => scenes.LogLines;

    public MainMenuController Controller { get; private set; } = null!;

    public MenuView View => Controller.view!;

    public MenuAnimationManager Animation => View.animationManager!;

    /// <summary>Opens the menu scene and waits for its start.</summary>
    public MainMenuController Open()
    {
        Host.Scenes.LoadSceneImmediately(MainMenuSceneBuilder.SceneName);
        opened = true;
        Host.StepFrames(2);
        Controller = SceneObject.FindComponent<MainMenuController>()!;
        Assert.NotNull(Controller);
        return Controller;
    }

    /// <summary>Opens the menu and waits until the front is shown and usable (after the splash on a first entry).</summary>
    public MainMenuController OpenAndReveal()
    {
        Open();
        Assert.True(Host.StepUntil(() => View.initialSetupCompleted && !Animation.inTransition, 600), "the menu was revealed");
        Host.StepSeconds(0.3f);
        return Controller;
    }

    /// <summary>Steps until the login (done on the cloud's workers) has landed.</summary>
    public void WaitForSignIn()
    {
        Assert.True(Host.StepUntil(() => LogLines.Contains("Authorisation attempt complete! True"), 60000), "signed in:\n" + string.Join("\n", LogLines));
        Host.StepFrames(5);
    }

    /// <summary>Waits for the current transition to end.</summary>
    public void Settle()
    {
        // The box may have settled before the last black fade has lifted.
        Assert.True(Host.StepUntil(() => !Animation.inTransition && Animation.menuBlockerImage!.Alpha <= 0f, 300), "the transition ended");
        Host.Step();
    }

    /// <summary>Presses a front tile as the pointer would (its released look, or its pressed one).</summary>
    public void PressFront(ToggleButton tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        (tile.IsClicked ? tile.down : tile.up)!.Press();
        Host.Step();
    }

    /// <summary>
    /// Runs <paramref name="act"/> and steps until the box has settled, gathering the names of the
    /// sound effects that played meanwhile.
    /// </summary>
    public HashSet<string> EffectsDuring(Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        var heard = new HashSet<string>();
        var before = new HashSet<AudioSource>(SceneObject.FindComponents<AudioSource>());
        void Listen()
        {
            foreach (AudioSource source in SceneObject.FindComponents<AudioSource>())
            {
                if (before.Add(source))
                {
                    heard.Add(source.SceneObject.Name);
                }
            }
        }

        act();
        Listen();
        for (int i = 0; i < 300 && (i < 3 || Animation.inTransition || Animation.menuBlockerImage!.Alpha > 0f); i++)
        {
            Host.Step();
            Listen();
        }

        Host.Step();
        return heard;
    }

    public void Dispose()
    {
        // The login works on the cloud's threads: let it finish before its database goes.
        if (opened)
        {
            Host.StepUntil(() => LogLines.Any(l => l.StartsWith("Authorisation attempt complete!", StringComparison.Ordinal)), 60000);
            Host.StepFrames(10);
        }

        scenes.Dispose();
    }
}
