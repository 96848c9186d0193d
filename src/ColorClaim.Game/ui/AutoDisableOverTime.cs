using System.Collections;
using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>Hides its own object a fixed time after the object was shown; each showing starts a fresh countdown.</summary>
public class AutoDisableOverTime : Component
{
    /// <summary>Seconds of game time.</summary>
    public float disableTime = 1f;

    protected override void OnEnabled() => StartRoutine(WaitDisable());

    protected override void OnDisabled() => StopAllRoutines();

    public IEnumerator WaitDisable()
    {
        yield return Wait.Seconds(disableTime);
        SceneObject.SetActive(false);
    }
}
