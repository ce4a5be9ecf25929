using System.Numerics;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Platform;

namespace Valtorin.Scenes;

/// <summary>
/// Builds the one scene of the game. Order matters: the camera and the player are created before the managers,
/// so that they register in the game state before anything on the managers object looks for them.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The scene's gravity. With the jump's launch (1.9, 3.3) at gravity scale 0.8 a single jump rises
    /// about 1.1 units (a little more than the character is tall) and a double jump about 2.3.</summary>
    public static readonly Vector2 Gravity = new(0f, -6f);

    /// <summary>Half the view's height in world units; the width follows the window.</summary>
    public const float OrthographicSize = 4.5f;

    public static readonly Vector3 CameraStart = new(0f, -5f, CameraMove.Depth);
    public static readonly Vector3 PlayerStart = new(-5f, -5.64f, 0f);

    /// <summary>Top of the starting ground: the player's feet when it stands at its start.</summary>
    public const float GroundTop = -6.04f;

    /// <summary>Builds the scene on <paramref name="scene"/>; its service components use the clients of
    /// <paramref name="services"/> (the real ones only in the launcher's real runs).</summary>
    public static GameWorld Build(Scene scene, ServiceSet services)
    {
        // The few program-wide flags belong to one game: a game built after another (the bench, the soak, the
        // bot's rehearsals) starts as a freshly launched one does.
        PlayerManager.swing = false;
        PlayButtonScript.playButtonClick = false;
        GameAssets.RegisterLoaders(scene.Assets);
        GameAssets.RegisterBlockLoader(scene);
        scene.Physics.Gravity = Gravity;
        var w = new GameWorld(scene, services);
        BuildCamera(w);
        BuildPlayer(w);
        BuildGround(w);
        BuildLines(w);
        BuildManagers(w);
        BuildServices(w);
        MenuSceneBuilder.Build(w);
        AdsSceneBuilder.Build(w, services);
        ServiceSceneBuilder.Build(w);
        CharactersSceneBuilder.Build(w);
        BackKeySceneBuilder.Build(w);
        return w;
    }

    /// <summary>Loads into the asset catalog's cache what the first frame's creation steps read (the course's block
    /// files, the swing's pictures), so that a window building its scene beside MonoGame's own start does that
    /// work there rather than in its first frame. The files become inert templates only: nothing of the scene
    /// changes, and the creation steps find them as they would have loaded them.</summary>
    public static void LoadFirstFrameAssets(GameWorld w)
    {
        AssetCatalog assets = w.Scene.Assets;
        assets.LoadAll<SceneObject>(ObstaclesControl.PoolFolder(ObstaclesControl.BlockMode.Light));
        assets.LoadAll<SceneObject>(ObstaclesControl.PoolFolder(ObstaclesControl.BlockMode.Middle));
        assets.LoadAll<SceneObject>(ObstaclesControl.PoolFolder(ObstaclesControl.BlockMode.Hard));
        assets.LoadAll<Sprite>(PlayerManager.SwingFolder);
    }

    /// <summary>Starts making every sound of the game ready for the device on a worker, the longest (the music, which
    /// plays first) first, so that no sound's first play does that in a frame. Call on the scene's thread; returns at
    /// once, and a sound played before its turn waits for it.</summary>
    public static Task PrepareSounds(Scene scene)
    {
        // Listed here, on the scene's thread (the catalog's folder lists are its own); the files were loaded ahead.
        List<AudioClip> clips = scene.Assets.LoadAll<AudioClip>(GameAssets.SoundFolder).ToList();
        clips.Sort(static (a, b) => b.Length.CompareTo(a.Length));
        IAudioBackend audio = scene.Audio;
        return Task.Run(() =>
        {
            foreach (AudioClip clip in clips)
            {
                audio.Prepare(clip);
            }
        });
    }

    private static void BuildCamera(GameWorld w)
    {
        Scene s = w.Scene;
        SceneObject cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = CameraStart;
        Camera camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Color4.FromBytes(0x9f, 0xd8, 0xf0);
        cam.AddComponent<CameraMove>();
        AudioSource music = cam.AddComponent<AudioSource>();
        music.Clip = w.Clip("Sounds/music_loop.wav");
        music.Loop = true;
        music.PlayOnEnable = true;
        w.Camera = cam;

        SceneObject bg = s.CreateObject("Background", cam.Transform);
        bg.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
        SpriteRenderer bgSprite = bg.AddComponent<SpriteRenderer>();
        bgSprite.Sprite = w.Sprite("Art/Scenery/background.svg");
        bgSprite.SortingLayer = SortingLayers.Background;
        bg.AddComponent<ResizeSprite>();

        SceneObject clouds = s.CreateObject("Clouds", cam.Transform);
        clouds.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        AddCloud(w, clouds.Transform, "Art/Scenery/cloud_0.svg", new Vector3(-5.5f, 2.6f, 0f), 0.9f);
        AddCloud(w, clouds.Transform, "Art/Scenery/cloud_1.svg", new Vector3(1.5f, 3.3f, 0f), 0.75f);
        AddCloud(w, clouds.Transform, "Art/Scenery/cloud_2.svg", new Vector3(6.5f, 1.8f, 0f), 0.6f);
    }

    private static void AddCloud(GameWorld w, Transform parent, string art, Vector3 at, float scale)
    {
        SceneObject c = w.Scene.CreateObject("Cloud", parent);
        c.Transform.LocalPosition = at;
        c.Transform.LocalScale = new Vector3(scale, scale, 1f);
        SpriteRenderer r = c.AddComponent<SpriteRenderer>();
        r.Sprite = w.Sprite(art);
        r.SortingLayer = SortingLayers.Clouds;
        r.Color = new Color4(1f, 1f, 1f, 0.9f);
        CloudDrift drift = c.AddComponent<CloudDrift>();
        drift.speed = 0.08f + 0.05f * scale;
    }

    private static void BuildPlayer(GameWorld w)
    {
        Scene s = w.Scene;
        SceneObject p = s.CreateObject("Player");
        p.Tag = "Player";
        p.Transform.Position = PlayerStart;
        CharacterArt art = CharacterArt.Load(s.Assets, CharacterArt.DefaultFolder);
        SpriteRenderer sr = p.AddComponent<SpriteRenderer>();
        sr.Sprite = art.Idle[0];
        sr.SortingLayer = SortingLayers.Player;
        SpriteAnimator anim = p.AddComponent<SpriteAnimator>();
        anim.StateParameter = PlayerManager.animationState;
        anim.AddState(PlayerManager.IDLE, art.Idle, 2f, loop: true);
        anim.AddState(PlayerManager.WALK, art.Walk, 8f, loop: true);
        anim.AddState(PlayerManager.JUMP, art.Jump, 1f, loop: false);
        RigidBody body = p.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        PolygonCollider collider = p.AddComponent<PolygonCollider>();
        // A body a little narrower than the picture, with bevelled feet so that it slides onto stone edges.
        collider.Points = new List<Vector2>
        {
            new(-0.22f, -0.4f), new(0.22f, -0.4f), new(0.3f, -0.28f), new(0.3f, 0.3f),
            new(-0.3f, 0.3f), new(-0.3f, -0.28f),
        };
        collider.Friction = 0.2f;
        p.AddComponent<AudioSource>();
        w.PlayerManager = p.AddComponent<PlayerManager>();
        w.Player = p;
    }

    private static void BuildGround(GameWorld w)
    {
        Scene s = w.Scene;
        // The starting ground is a stone: landing on it starts the walk.
        SceneObject ground = s.CreateObject("Stone3");
        const float width = 18f, height = 1.5f;
        ground.Transform.Position = new Vector3(0f, GroundTop - height / 2f, 0f);
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector2(width, height);
        // Open-sided tiles drawn over a closed end piece; their overlap hides the seams. The art runs on past the
        // collider's left end (two tiles more), so that no window, up to 32:9 around the start camera, shows where
        // the ground stops: the player starts on its right half and only ever walks right.
        const int leftTiles = 4;
        for (int i = 0; i <= leftTiles; i++)
        {
            SceneObject piece = s.CreateObject("GroundArt", ground.Transform);
            piece.Transform.LocalPosition = new Vector3(6f * (i - leftTiles + 1), 0f, 0f);
            SpriteRenderer r = piece.AddComponent<SpriteRenderer>();
            bool end = i == leftTiles;
            r.Sprite = w.Sprite(end ? "Art/Course/ground.svg" : "Art/Course/ground_tile.svg");
            r.Size = new Vector2(end ? 6f : 6.1f, height);
            r.SortingLayer = SortingLayers.Course;
            r.Order = end ? 0 : 1;
        }
    }

    private static void BuildLines(GameWorld w)
    {
        Scene s = w.Scene;
        SceneObject line = s.CreateObject("LineObstaclesCollide");
        line.Transform.Position = new Vector3(6.25f, PlayerStart.Y + 3f, 0f);
        BoxCollider lineBox = line.AddComponent<BoxCollider>();
        lineBox.Size = new Vector2(0.4f, 40f);
        lineBox.IsTrigger = true;
        w.ObstaclesLine = line;

        SceneObject cloudLine = s.CreateObject("LineCloudCollide");
        cloudLine.Transform.Position = new Vector3(30f, 0f, 0f);
        BoxCollider cloudBox = cloudLine.AddComponent<BoxCollider>();
        cloudBox.Size = new Vector2(0.4f, 40f);
        cloudBox.IsTrigger = true;

        // Under the view, following the camera: falling out of the picture ends the run.
        SceneObject limit = s.CreateObject("GameDownFieldLimit", w.Camera.Transform);
        limit.Transform.LocalPosition = new Vector3(0f, -(OrthographicSize + 1.5f), -CameraMove.Depth);
        BoxCollider limitBox = limit.AddComponent<BoxCollider>();
        limitBox.Size = new Vector2(60f, 1f);
        limitBox.IsTrigger = true;

        SceneObject reference = s.CreateObject("BlockHeightPrefab");
        BoxCollider refBox = reference.AddComponent<BoxCollider>();
        refBox.Size = new Vector2(13f, 6f);
        reference.SetActive(false); // read for its size only; it never simulates
        w.BlockReference = reference;
    }

    private static void BuildManagers(GameWorld w)
    {
        Scene s = w.Scene;
        SceneObject clicks = s.CreateObject("ButtonClickAudio");
        clicks.Tag = "Sound";
        clicks.AddComponent<AudioSource>();

        SceneObject burstTemplate = s.CreateTemplate("ParticleCoinsTemplate");
        ParticleBurst burst = burstTemplate.AddComponent<ParticleBurst>();
        burst.Sprite = w.Sprite("Art/Coin/sparkle.svg");
        burst.SortingLayer = SortingLayers.Effects;

        SceneObject pool = s.CreateObject("BlocksPool");
        SceneObject m = s.CreateObject("Managers");
        GameManager gm = m.AddComponent<GameManager>();
        gm.particleCoins = burst;
        gm.charactersNames = new List<string>(CharacterArt.Names);
        m.AddComponent<EventManager>();
        w.Menu = m.AddComponent<MenuManager>();
        w.StartScreen = m.AddComponent<PlayButtonScript>();
        AudioManager audio = m.AddComponent<AudioManager>();
        audio.soundJump = w.Clip("Sounds/jump.wav");
        audio.soundGameOver = w.Clip("Sounds/gameover.wav");
        audio.soundCoin = w.Clip("Sounds/coin.wav");
        audio.soundSwing = w.Clip("Sounds/swing.wav");
        audio.soundLanding = w.Clip("Sounds/landing.wav");
        audio.volumeJump = 0.7f;
        audio.volumeGameOver = 0.9f;
        audio.volumeCoin = 0.6f;
        audio.volumePlayerLanding = 0.6f;
        audio.buttonClickAudioSource = clicks;
        ObstaclesControl spawner = m.AddComponent<ObstaclesControl>();
        spawner.poolObj = pool;
        spawner.gameCamera = w.Camera;
        spawner.lineObstaclesCollide = w.ObstaclesLine.Transform;
        spawner.blockHeightPrefab = w.BlockReference.Transform;
        w.Spawner = spawner;
        m.AddComponent<CloudsControl>();
        w.Managers = m;

        SceneObject input = s.CreateObject("InputManager");
        w.Controls = new ControlBindings(s.Settings);
        input.AddComponent<InputManager>().bindings = w.Controls;
        input.AddComponent<MenuFocus>();
    }

    /// <summary>The service components, each on its own object: a second copy of one removes its whole object.</summary>
    private static void BuildServices(GameWorld w)
    {
        FirebaseController firebase = w.Scene.CreateObject("FirebaseController").AddComponent<FirebaseController>();
        firebase.remoteConfig = w.Services.RemoteConfig;
        firebase.messaging = w.Services.Messaging;
        w.Firebase = firebase;

        GameEvents events = w.Scene.CreateObject("GameEvents").AddComponent<GameEvents>();
        events.remoteConfig = w.Services.RemoteConfig;
        events.messaging = w.Services.Messaging;
        events.analytics = w.Services.Analytics;
        w.Scene.CreateObject("FacebookEvent").AddComponent<FacebookEvent>().appEvents = w.Services.AppEvents;
        CrossPromoSceneBuilder.BuildService(w);
    }
}
