using System.Collections;

namespace Quillet.Core;

/// <summary>
/// A scene object that runs step-by-step work one step per frame and stops it when it goes away.
/// The engine's components implement it; a task yields null to wait for the next frame.
/// </summary>
public interface IFrameTaskHost
{
    void StartTask(IEnumerator task);
}
