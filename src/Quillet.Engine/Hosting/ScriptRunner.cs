using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// Plays an input script on a host, at the start of each frame. A pointer command takes one frame
/// (tap: two); <c>wait</c> and <c>frames</c> hold the script; a screenshot ends the frame's commands;
/// keys and text do not. <c>scene NAME</c> holds the script until that scene is active, so a script
/// does not race the real time a scene takes to load (a headless run steps frames much faster).
/// </summary>
public sealed class ScriptRunner
{
    private readonly GameHost host;
    private readonly List<ScriptCommand> commands;
    private int next;
    private double waitSeconds;
    private int waitFrames;
    private string? waitScene;

    public ScriptRunner(GameHost host, List<ScriptCommand> commands)
    {
        this.host = host;
        this.commands = commands;
        host.Input.DevicePointerEnabled = false;
        host.FrameStarting += Step;
    }

    /// <summary>True once every command has run.</summary>
    public bool IsFinished => next >= commands.Count && waitFrames <= 0 && waitSeconds <= 0 && waitScene == null && !host.Input.HasPendingInjectedPointer;

    private void Step()
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            if (waitFrames > 0)
            {
                return;
            }
        }

        if (waitSeconds > 0)
        {
            waitSeconds -= host.Clock.UnscaledDeltaTime;
            if (waitSeconds > 1e-6)
            {
                return;
            }

            waitSeconds = 0;
        }

        if (waitScene != null)
        {
            if (host.Scenes.ActiveScene.Name != waitScene)
            {
                return;
            }

            waitScene = null;
        }

        if (host.Input.HasPendingInjectedPointer)
        {
            return;
        }

        while (next < commands.Count)
        {
            ScriptCommand c = commands[next++];
            switch (c.Verb)
            {
                case "down":
                    host.Input.InjectPointerDown(c.Point);
                    return;
                case "move":
                    host.Input.InjectPointerMove(c.Point);
                    return;
                case "up":
                    host.Input.InjectPointerUp(c.Point);
                    return;
                case "tap":
                    host.Input.InjectPointerDown(c.Point);
                    host.Input.InjectPointerUp(c.Point);
                    return;
                case "key":
                    host.Input.InjectKey(Enum.Parse<Key>(c.Argument));
                    break;
                case "text":
                    host.Input.InjectText(c.Argument);
                    break;
                case "wait":
                    waitSeconds = c.Number;
                    return;
                case "frames":
                    waitFrames = (int)c.Number;
                    return;
                case "screenshot":
                    if (!host.RequestScreenshot(c.Argument))
                    {
                        Log.WarningFormat("Screenshot {0} skipped: this run has no window.", c.Argument);
                    }

                    // The picture shows this frame, before any later command acts.
                    return;
                case "scene":
                    waitScene = c.Argument;
                    return;
                case "quit":
                    host.Quit();
                    return;
            }
        }
    }
}
