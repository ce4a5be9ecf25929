using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// Transparency and touch handling for an object and everything below it. Alphas of nested groups multiply;
/// <see cref="Interactable"/> false makes every button below ignore touches (they still catch them) and show
/// their disabled look; <see cref="BlocksRaycasts"/> false lets touches pass through the whole subtree to what is
/// beneath. A disabled group has no effect. Read at each interface pass.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn). An invisible element still catches touches unless
    /// <see cref="BlocksRaycasts"/> is false.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
