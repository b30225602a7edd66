/*
 * Tests the timing of the focus pop-up and of the info view's dimming overlay, mainly that a timer
 * left over from an earlier showing cannot hide a later one. A new components host serves each
 * test case, and its Seconds method moves the animations and timers on. Two tests read their steps
 * from short strings, and the others call Show, Hide and Setup directly and compare sizes and
 * alpha with the built values.
 */
using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that carry the same collection name.
/// </summary>
[Collection(StoredSettingsCollection.Name)]
public sealed class PopUpTests : IDisposable
{
    private readonly ComponentsHost ui = new();

    public void Dispose() => ui.Dispose();

    private FocusPopUp PopUp() => ComponentBuilder.FocusPopUp(ui.Root, "Focus", Vector2.Zero, 240f, "Start here!");

    // Steps: "F<s>" FadeInForSeconds(s), "H" Hide, "S" Show, "W<s>" wait s seconds; then the pop-up's state.
    [Theory]
    [InlineData("F1 W1.6", false)]
    [InlineData("F1 W0.3 H W1.2", false)]
    [InlineData("F1 W0.3 H W0.3 S W1.2", true)]
    [InlineData("F1 W0.3 F2 W1.2", true)]
    [InlineData("F1 W0.3 F2 W2.4", false)]
    [InlineData("F2 W0.5 H W0.5 F2 W1.2", true)]
    public void A_timed_showing_hides_only_the_showing_it_began(string steps, bool shownAtEnd)
    {
        // In "F1 W0.3 F2 W1.2" the first timer falls due at 1.0 and the second at 2.3, so at 1.5
        // the pop-up must still be shown. With a wait of 2.4 the end is at 2.7, past the second
        // timer, and it is hidden.
        var popUp = PopUp();
        foreach (var step in steps.Split(' '))
        {
            // The invariant culture keeps the point in "0.3" a decimal separator on machines that
            // use a comma.
            var seconds = step.Length > 1 ? float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture) : 0f;
            switch (step[0])
            {
                case 'F': popUp.FadeInForSeconds(seconds); break;
                case 'H': popUp.Hide(); break;
                case 'S': popUp.Show(); break;
                default: ui.Seconds(seconds); break;
            }
        }

        Assert.Equal(shownAtEnd, popUp.fadedIn);
        // Hiding ends with the object inactive, so the waits in the hidden cases leave time for
        // the fade after the timer.
        Assert.Equal(shownAtEnd, popUp.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_again_after_a_hide_brings_the_circle_and_band_back_in_full()
    {
        var popUp = PopUp();
        // Read before the first showing, since the fade changes this alpha and would spoil the
        // value to compare with.
        var fullAlpha = popUp.selectionCircle!.Alpha;
        popUp.FadeInForSeconds(0.5f);
        ui.Seconds(1.8f);
        Assert.False(popUp.SceneObject.ActiveSelf);

        popUp.Show();
        ui.Seconds(1.1f);

        Assert.Equal(fullAlpha, popUp.selectionCircle.Alpha, 3);
        Assert.Equal(popUp.expandedBackgroundWidth, popUp.backgroundImage!.Transform.SizeDelta.X, 2);
        Assert.Equal(popUp.expandedCircleSize.X, popUp.selectionCircle.Transform.SizeDelta.X, 2);
    }

    [Fact]
    public void A_second_setup_keeps_the_sizes_the_pop_up_was_built_with()
    {
        var popUp = PopUp();
        float band = popUp.expandedBackgroundWidth;
        Vector2 circle = popUp.expandedCircleSize;
        // Guards the comparison below: had the band been built with no width, a collapsed pop-up
        // would match it as well.
        Assert.True(band > 100f, $"built with a wide band ({band})");

        popUp.Setup();
        popUp.Show();
        ui.Seconds(1.1f);

        Assert.Equal(band, popUp.backgroundImage!.Transform.SizeDelta.X, 2);
        Assert.Equal(circle.X, popUp.selectionCircle!.Transform.SizeDelta.X, 2);
    }

    [Fact]
    public void A_show_during_the_hide_keeps_the_pop_up_active()
    {
        var popUp = PopUp();
        popUp.Show();
        ui.Seconds(0.5f);
        popUp.Hide();
        ui.Seconds(0.2f);

        // The hide is only 0.2 seconds old and still running. Were its ending to go ahead, it
        // would switch the object off during the wait that follows.
        popUp.Show();
        ui.Seconds(0.6f);

        Assert.True(popUp.SceneObject.ActiveSelf);
        Assert.Equal(popUp.expandedBackgroundWidth, popUp.backgroundImage!.Transform.SizeDelta.X, 2);
    }

    /// <summary>
    /// In the last case the first timer ends at 1.0 and the second at 1.4, so at 1.2 the overlay is
    /// still full. It must also stop catching pointer hits once its alpha is 0, or it would block
    /// what lies beneath.
    /// </summary>
    [Theory]
    [InlineData("F1 W1.8", 0f)]
    [InlineData("F1 W0.5", 1f)]
    [InlineData("F1 W0.4 F1 W0.8", 1f)]
    public void The_dimming_overlay_fades_out_only_after_its_own_time(string steps, float alpha)
    {
        var view = ComponentBuilder.InfoView(ui.Root);
        foreach (var step in steps.Split(' '))
        {
            var seconds = float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (step[0] == 'F')
            {
                view.FadeInForSeconds(seconds);
            }
            else
            {
                ui.Seconds(seconds);
            }
        }

        Assert.Equal(alpha, view.overlayUIInfo!.Alpha, 3);
        Assert.Equal(alpha > 0f, view.overlayUIInfo.RaycastTarget);
    }
}
