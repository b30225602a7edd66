/*
 * Checks when the probe lets a sound device be tried: a null result means go ahead, any text is
 * the reason not to.
 */
namespace Quillet.Engine.Tests;

public class AudioDeviceProbeTests
{
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, "--- no soundcards ---\n", false)]
    [InlineData(true, "", false)]
    [InlineData(true, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", true)]
    [InlineData(true, " 1 [Headset        ]: USB-Audio - USB Headset\n", true)]
    [InlineData(false, null, true)]
    public void A_device_is_tried_only_when_the_kernel_lists_a_card(bool linux, string? cards, bool tried)
    {
        // The listing comes from a delegate, so no real card matters here.
        string? reason = AudioDeviceProbe.WhyNoDevice(linux, () => cards);
        Assert.Equal(tried, reason == null);
    }
}
