using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>
/// Keeps the privacy screen's loading panel up for as long as the launch-ad sequence runs: the panel hides itself
/// once <see cref="launchEnd"/> (the object the sequence switches on when it ends) is on, or at once when the scene
/// has no launch sequence to wait for. Polls one flag a frame; allocates nothing.
/// </summary>
public sealed class LaunchLoadingPanel : Component
{
    /// <summary>Switched on when the launch sequence ends (the interstitial controller's holder).</summary>
    public SceneObject? launchEnd;

    protected override void OnUpdate()
    {
        if (launchEnd == null || launchEnd.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
    }
}
