namespace Quillet.Cloud;

/// <summary>A damaged database file that was moved aside and replaced by a fresh one at open.</summary>
/// <param name="File">The file the store uses (now fresh).</param>
/// <param name="MovedTo">Where the damaged file was kept.</param>
/// <param name="Reason">What was wrong with it.</param>
/// <param name="Salvaged">How many entries were read out of it and kept.</param>
public sealed record StorageRecovery(string File, string MovedTo, string Reason, int Salvaged)
{
    public override string ToString() =>
        $"{Path.GetFileName(File)} was damaged ({Reason}); it was kept as {Path.GetFileName(MovedTo)} and a fresh one started with {Salvaged} entries read back from it";
}
