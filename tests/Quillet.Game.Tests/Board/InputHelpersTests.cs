/*
 * Checks how pointer input injected into a headless host comes out of InputHelpers.GetInput. The
 * host is stepped after each change and Read samples the result, so the four samples cover press,
 * hold, release and idle in that order.
 */
using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class InputHelpersTests
{
    [Fact]
    public void PressHoldReleaseAndNothingMapToTheThreePhases()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Empty", _ => { });
        host.Scenes.LoadSceneImmediately("Empty");
        var seen = new List<(bool, int)>();
        var point = new Vector2(300, 400);

        host.Input.InjectPointerDown(point);
        host.Step();
        seen.Add(Read());
        // Nothing new is injected before this step, so the pointer is merely held, and that must
        // read like the press.
        host.Step();
        seen.Add(Read());
        host.Input.InjectPointerUp(point);
        host.Step();
        seen.Add(Read());
        // The end phase lasts a single frame; with no further input the next sample is no longer
        // touching.
        host.Step();
        seen.Add(Read());

        Assert.Equal(
            [(true, InputHelpers.InputEvent.PhaseBeganOrMoved), (true, InputHelpers.InputEvent.PhaseBeganOrMoved), (true, InputHelpers.InputEvent.PhaseEnd), (false, InputHelpers.InputEvent.PhaseNothing)],
            seen);
    }

    private static (bool, int) Read()
    {
        InputHelpers.InputEvent e = InputHelpers.GetInput();
        return (e.isTouching, e.phase);
    }
}
