using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Copies the day written on the daily tile's released look onto its pressed look, with its fade.</summary>
public sealed class DailyDayMirror : Component
{
    public TextLabel? source;

    public override void Update()
    {
        base.Update();
        if (source == null)
        {
            return;
        }

        foreach (TextLabel label in SceneObject.GetComponentsInChildren<TextLabel>(true))
        {
            if (label != source && label.SceneObject.Name == source.SceneObject.Name)
            {
                label.Text = source.Text;
                label.Alpha = source.Alpha;
            }
        }
    }
}
