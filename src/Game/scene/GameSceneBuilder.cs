using Valtorin.Engine.Core;

namespace Valtorin.Scenes;

/// <summary>Builds the one scene of the game: its objects, their links, artwork and control bindings.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Managers");
    }
}
