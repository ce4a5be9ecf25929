using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Listens to the cloud line and the restart; the clouds stay where the scene puts them.</summary>
public sealed class CloudsControl : Component
{
    public void OrderCloudChange() { }

    public void LineCloudMove() { }

    /// <summary>The restart handler, the same step as before the first frame: the clouds need no reset.</summary>
    public void ResetClouds() { }

    protected override void OnStart() => ResetClouds();
}
