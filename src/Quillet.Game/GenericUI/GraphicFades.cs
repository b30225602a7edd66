using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Alpha fades of interface graphics with one running fade per graphic: a new fade stops the old
/// one, whose completion then never runs, so two fades never fight over one alpha.
/// </summary>
internal static class GraphicFades
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphic, Tween> Running = new();

    public static Tween To(Graphic graphic, float targetAlpha, float time, Action? completed = null) =>
        FromTo(graphic, graphic.Alpha, targetAlpha, time, completed);

    public static Tween FromTo(Graphic graphic, float from, float to, float time, Action? completed = null)
    {
        Stop(graphic);
        graphic.Alpha = from;
        Tween tween = null!;
        tween = Tweens.Float(from, to, time, a => graphic.Alpha = a, () =>
        {
            if (Running.TryGetValue(graphic, out Tween? current) && ReferenceEquals(current, tween))
            {
                Running.Remove(graphic);
            }

            completed?.Invoke();
        }).SetOwner(graphic.SceneObject);
        Running.AddOrUpdate(graphic, tween);
        return tween;
    }

    public static void Stop(Graphic graphic)
    {
        if (Running.TryGetValue(graphic, out Tween? tween))
        {
            tween.Kill();
            Running.Remove(graphic);
        }
    }
}
