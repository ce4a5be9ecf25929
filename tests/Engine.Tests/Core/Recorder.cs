/*
 * Appends one "name:step" entry for each callback it overrides, so recorders that are given the
 * same list leave a single record of the order across objects.
 */
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Tests.Core;

/// <summary>Writes every step it receives into a shared list, as "name:step".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own, so a shared one must be assigned before the steps that matter
    /// have run.
    /// </summary>
    public List<string> Events { get; set; } = new();

    public bool ThrowOnUpdate { get; set; }

    private string Tag => SceneObject.Name;

    protected internal override void OnCreate() => Events.Add(Tag + ":create");

    protected internal override void OnEnable() => Events.Add(Tag + ":enable");

    protected internal override void OnStart() => Events.Add(Tag + ":start");

    protected internal override void OnUpdate()
    {
        // Written before the throw below, so the list still shows that a failing update was
        // reached.
        Events.Add(Tag + ":update");
        if (ThrowOnUpdate)
        {
            throw new InvalidOperationException("boom from " + Tag);
        }
    }

    protected internal override void OnDisable() => Events.Add(Tag + ":disable");

    protected internal override void OnDestroy() => Events.Add(Tag + ":destroy");

    protected internal override void OnFocusChanged(bool hasFocus) => Events.Add(Tag + ":focus " + hasFocus);

    protected internal override void OnBackgroundChanged(bool inBackground) => Events.Add(Tag + ":background " + inBackground);
}
