using Valtorin.Scenes;

namespace Valtorin.Autoplay;

/// <summary>A fresh copy of the game for one take of a <see cref="Rehearsal"/>, with the bot that plays it;
/// <see cref="Close"/> ends that copy.</summary>
public sealed record RehearsalStage(GameWorld World, Autoplayer Bot, Action Close);
