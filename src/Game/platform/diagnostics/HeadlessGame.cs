/*
 * Assembles a playable scene that takes its input from code and uses a null audio backend. Build
 * is the only way to get an instance, since the constructor is private, and the result keeps the
 * scene, its world and its input together for a driver to use.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Settings;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>The built game without a window, with the scripted input that the bot and the random driver feed.</summary>
public sealed class HeadlessGame
{
    private HeadlessGame(Scene scene, GameWorld world, ScriptedInput input)
    {
        Scene = scene;
        World = world;
        Input = input;
    }

    public Scene Scene { get; }

    public GameWorld World { get; }

    public ScriptedInput Input { get; }

    public static HeadlessGame Build(SettingsStore settings, AssetCatalog assets, Application app, int seed, ServiceSet services)
    {
        // The same instance goes to the scene and into the result, so what a driver feeds to Input
        // is what this scene reads.
        var input = new ScriptedInput();
        var audio = new NullAudioBackend();
        var scene = new Scene(new SceneServices { Settings = settings, Assets = assets, App = app, Seed = seed, InputSource = input, Audio = audio });
        GameWorld world = GameSceneBuilder.Build(scene, services);
        return new HeadlessGame(scene, world, input);
    }
}
