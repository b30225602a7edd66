namespace Quillet.Engine;

/// <summary>A component stepped before scene activation and every Update (the main-thread queue runner).</summary>
public interface IEarlyUpdate
{
    void EarlyUpdate();
}
