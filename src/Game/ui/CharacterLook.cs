using Valtorin.Engine.Rendering;

namespace Valtorin;

/// <summary>How one animal looks in play: its animator states (idle, walk, jump), its rope-swing frames and the tint
/// of the coin sparkles while it plays.</summary>
public sealed record CharacterLook(string Name, AnimatorState Idle, AnimatorState Walk, AnimatorState Jump, List<Sprite> Swing, Color4 ParticleColor);
