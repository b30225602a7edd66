using System.Globalization;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The frame-time log of a measurement run: a header, then one line per frame with its number,
/// update, draw, present and total milliseconds and the active scene, tab-separated.
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter writer;

    public FrameLog(string path)
    {
        writer = new StreamWriter(path, append: false) { AutoFlush = false };
        writer.WriteLine("frame\tupdate_ms\tdraw_ms\tpresent_ms\ttotal_ms\tscene");
    }

    public void Write(FrameCost cost, string scene) =>
        writer.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{cost.Frame}\t{cost.UpdateMs:F3}\t{cost.DrawMs:F3}\t{cost.PresentMs:F3}\t{cost.TotalMs:F3}\t{scene}"));

    public void Dispose() => writer.Dispose();
}
