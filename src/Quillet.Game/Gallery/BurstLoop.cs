using System.Collections;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Plays a particle burst every 1.4 s while its page is shown (gallery demo).</summary>
public sealed class BurstLoop : Component
{
    public ParticleBurst? Burst { get; set; }

    // Tasks end when the page is hidden, so the loop starts again each time it is shown.
    public override void OnEnable() => StartTask(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            Burst?.Play();
            yield return new WaitForSeconds(1.4f);
        }
    }
}
