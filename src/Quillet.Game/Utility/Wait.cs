using System.Collections;
using System.Globalization;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Runs an action after a delay of scaled frame time.</summary>
public static class Wait
{
    /// <summary>
    /// Creates the object "WaitFor{seconds}Seconds" in the current scene with a task that waits, runs
    /// <paramref name="action"/> and destroys the object; a scene change first drops the action.
    /// </summary>
    public static TaskHandle ForSeconds(float seconds, Action? action)
    {
        SceneObject obj = new(string.Format(CultureInfo.InvariantCulture, "WaitFor{0}Seconds", seconds));
        WaitHost host = obj.AddComponent<WaitHost>();
        return host.StartTask(Run(seconds, action, obj));
    }

    /// <summary>The same wait hosted by <paramref name="host"/>: no object is made and the wait ends with it.</summary>
    public static TaskHandle ForSeconds(float seconds, Component host, Action? action) => host.StartTask(Run(seconds, action, null));

    private static IEnumerator Run(float seconds, Action? action, SceneObject? owner)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
        owner?.Destroy();
    }
}
