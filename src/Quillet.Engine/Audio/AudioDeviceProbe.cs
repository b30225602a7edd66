namespace Quillet.Engine;

/// <summary>
/// Whether a sound card can be there at all, asked before the audio library opens one: on Linux
/// the library's sound layer prints its own errors to the console when there is no card, so we
/// look at the kernel's list of cards first and stay silent (one warning of our own) without one.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>The kernel's list of sound cards on Linux.</summary>
    public const string LinuxCardList = "/proc/asound/cards";

    /// <summary>Checks the machine this runs on; null when a device may exist, else why there is none.</summary>
    public static string? WhyNoDevice() => WhyNoDevice(OperatingSystem.IsLinux(), ReadCardList);

    /// <summary>
    /// Null when a device may exist, else the reason there is none. <paramref name="readCardList"/>
    /// gives the card list's text, or null when the file is missing.
    /// </summary>
    public static string? WhyNoDevice(bool linux, Func<string?> readCardList)
    {
        ArgumentNullException.ThrowIfNull(readCardList);
        if (!linux)
        {
            return null;
        }

        string? cards = readCardList();
        if (cards == null)
        {
            return "the kernel lists no sound support (" + LinuxCardList + " is missing)";
        }

        // Each card is a line starting with its index; without one the file says "no soundcards".
        foreach (string line in cards.Split('\n'))
        {
            string t = line.TrimStart();
            if (t.Length > 0 && char.IsAsciiDigit(t[0]))
            {
                return null;
            }
        }

        return "the kernel lists no sound card";
    }

    private static string? ReadCardList()
    {
        try
        {
            return File.Exists(LinuxCardList) ? File.ReadAllText(LinuxCardList) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // Cannot look: let the library try.
            return "0 [unknown ]: unreadable card list";
        }
    }
}
