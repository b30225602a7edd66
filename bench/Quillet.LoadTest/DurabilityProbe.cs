using Quillet.Cloud;

namespace Quillet.LoadTest;

/// <summary>
/// Writes batches into an embedded store without end, printing "acked N" once batch N is acknowledged,
/// so a test can kill the process at any moment and check what the store kept.
/// </summary>
internal static class DurabilityProbe
{
    public const int LeavesPerBatch = 20;

    public static async Task<int> RunAsync(string folder)
    {
        using CloudApp app = CloudApp.Create(new CloudOptions { DataFolder = folder, EmbeddedRules = null });
        DatabaseReference probe = app.Database.GetReference("probe");
        Console.WriteLine("ready");
        long next = 0;
        List<Task> inFlight = [];
        while (true)
        {
            // Several batches in flight, so the kill lands in the middle of a commit.
            while (inFlight.Count < 8)
            {
                long batch = next++;
                Dictionary<string, object> leaves = [];
                for (int i = 0; i < LeavesPerBatch; i++)
                {
                    leaves[$"b{batch}/k{i}"] = batch;
                }

                inFlight.Add(probe.UpdateChildrenAsync(leaves).ContinueWith(t =>
                {
                    if (t.IsCompletedSuccessfully)
                    {
                        Console.Out.WriteLine("acked " + batch);
                        Console.Out.Flush();
                    }
                }, TaskScheduler.Default));
            }

            Task done = await Task.WhenAny(inFlight);
            inFlight.Remove(done);
        }
    }
}
