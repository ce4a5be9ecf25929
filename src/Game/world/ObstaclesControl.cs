using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;

namespace Valtorin;

/// <summary>
/// The block spawner: pools of course blocks made once, placed one at a time 13 units to the right of the last,
/// rising with the distance, retired once the player has left them behind; a new course on restart, and the
/// block drop and camera re-anchor of a revive.
/// </summary>
public sealed class ObstaclesControl : Component
{
    public enum BlockMode
    {
        Light = 0,
        Middle = 1,
        Hard = 2,
    }

    private const int MaxRedraws = 64;

    public SceneObject? poolObj;
    public SceneObject? gameCamera;
    public Transform? lineObstaclesCollide;
    public Transform? blockHeightPrefab;
    public BlockMode currentBlockMode = BlockMode.Light;
    public List<Transform> blocksLight = new();
    public List<Transform> blocksMiddle = new();
    public List<Transform> blocksHard = new();
    public List<Transform> blocksActive = new();
    public GameManager gameManager = null!;
    public float yLineCollideShift;
    public float lastBlockY;
    public float blockHeight;
    public float blockWidth;
    public float blockPosZ;
    public float lastBlockX;

    /// <summary>Where the starting ground ends (world x): a revive whose kept blocks cannot be reached from
    /// there lays the course again from the start.</summary>
    public float startGroundRightEdge = 9f;

    private int redrawDepth;
    // The draws' generator: the scene's, so that a seeded game repeats; tests may put a fixed one in its place.
    internal Random draws = null!;
    // The names a draw can give, built once each when the pools are made: a placement then allocates nothing.
    private string[] middleNames = Array.Empty<string>();
    private string[] hardNames = Array.Empty<string>();

    private Transform Camera => gameManager.MainCamera!;

    private Transform Player => gameManager.Player!;

    protected override void OnCreate()
    {
        gameManager = GameManager.Instance;
        draws = Scene.Random;
        if (!Enabled)
        {
            poolObj?.SetActive(false);
        }
        BoxCollider? box = blockHeightPrefab?.SceneObject.GetComponent<BoxCollider>();
        if (box != null)
        {
            blockHeight = box.Size.Y;
            blockWidth = box.Size.X;
        }
        else
        {
            Log.Error("ObstaclesControl: blockHeightPrefab has no box collider; blocks have no size.");
        }
        blockPosZ = Camera.Position.Z + 10f;
        if (lineObstaclesCollide != null)
        {
            yLineCollideShift = lineObstaclesCollide.Position.Y - Player.Position.Y;
        }
        PrefabsAddInList(nameof(BlockMode.Light), blocksLight);
        PrefabsAddInList(nameof(BlockMode.Middle), blocksMiddle);
        PrefabsAddInList(nameof(BlockMode.Hard), blocksHard);
        InitBlock(blocksLight);
        InitBlock(blocksMiddle);
        InitBlock(blocksHard);
        // The blocks the course is drawn from get their creation steps and their colliders' bodies now, while
        // hidden, so that a block's first placement in play costs no more than any later one. The Light pool is
        // never drawn from, and a readied body costs a little in every physics step, so it is left as it is.
        PreparePool(blocksMiddle);
        PreparePool(blocksHard);
        for (int k = blocksMiddle.Count; k >= 1; k--)
        {
            DrawnName(ref middleNames, "BlockMiddle", k);
        }
        for (int k = blocksHard.Count; k >= 1; k--)
        {
            DrawnName(ref hardNames, "BlockHard", k);
        }
    }

    protected override void OnStart() => NewCourse();

    /// <summary>Discards the course and places its first block; runs before the first frame and on every restart.</summary>
    public void NewCourse()
    {
        Vector3 cam = Camera.Position;
        lastBlockX = cam.X + 2f;
        if (lineObstaclesCollide != null)
        {
            lineObstaclesCollide.Position = new Vector3(6.25f, cam.Y + yLineCollideShift + 2f, lineObstaclesCollide.Position.Z);
        }
        for (int i = 0; i < blocksActive.Count; i++)
        {
            blocksActive[i].SceneObject.SetActive(false);
        }
        blocksActive.Clear();
        DisableAllElement(blocksLight);
        DisableAllElement(blocksMiddle);
        DisableAllElement(blocksHard);
        AddBlockOnScene();
    }

    /// <summary>Where the block files of the pools are, one folder per <see cref="BlockMode"/> by its name.</summary>
    private const string PoolsFolder = "Prefabs/BlocksPref/";

    /// <summary>The asset folder of a pool's block files; the one place the path is made (the pools and the
    /// window's early loading both read it).</summary>
    public static string PoolFolder(BlockMode mode) => PoolFolder(mode.ToString());

    private static string PoolFolder(string modeLevel) => PoolsFolder + modeLevel;

    public void PrefabsAddInList(string modeLevel, List<Transform> blockList)
    {
        IReadOnlyList<SceneObject> loaded = Assets.LoadAll<SceneObject>(PoolFolder(modeLevel));
        for (int i = 0; i < loaded.Count; i++)
        {
            blockList.Add(loaded[i].Transform);
        }
    }

    public List<Transform> InitBlock(List<Transform> blockList)
    {
        for (int i = 0; i < blockList.Count; i++)
        {
            Transform asset = blockList[i];
            SceneObject copy = Scene.Instantiate(asset.SceneObject, new Vector3(0f, 0f, blockPosZ), Quaternion.Identity, poolObj?.Transform);
            copy.Name = asset.SceneObject.Name;
            copy.SetActive(false);
            blockList[i] = copy.Transform;
        }
        return blockList;
    }

    private void PreparePool(List<Transform> blockList)
    {
        for (int i = 0; i < blockList.Count; i++)
        {
            Scene.Prepare(blockList[i].SceneObject);
        }
    }

    public void DisableAllElement(List<Transform> blockList)
    {
        for (int i = 0; i < blockList.Count; i++)
        {
            blockList[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>The obstacles-line handler: retires one block left behind and places the next, at most one.</summary>
    public void AddBlockOnScene()
    {
        LastBlockY();
        CheckBlockList();
        if (CheckPoolCount())
        {
            return;
        }
        float camX = CameraX();
        string name;
        List<Transform> pool;
        if (DrawHard(camX))
        {
            currentBlockMode = BlockMode.Hard;
            pool = blocksHard;
            name = DrawnName(ref hardNames, "BlockHard", draws.Next(1, DrawLimit(BlockMode.Hard, pool.Count, camX) + 1));
        }
        else
        {
            currentBlockMode = BlockMode.Middle;
            pool = blocksMiddle;
            name = DrawnName(ref middleNames, "BlockMiddle", draws.Next(1, DrawLimit(BlockMode.Middle, pool.Count, camX) + 1));
        }
        if (!HasFreeBlock(pool))
        {
            Log.Error($"The {currentBlockMode} pool has no block that is not already in play; no block is placed.");
            return;
        }
        if (isExist(name) && redrawDepth >= MaxRedraws)
        {
            // Out of redraws with the drawn block still in play: placing it would move it out from under the
            // player and list it twice, so the pool's first free block serves instead.
            name = FirstFree(pool)!.SceneObject.Name;
        }
        if (isExist(name))
        {
            Log.Info("object getting active in else condition..............................");
            redrawDepth++;
            try
            {
                AddBlockOnScene();
            }
            finally
            {
                redrawDepth--;
            }
            return;
        }
        Log.Info("object getting active in if condition..............................");
        ObjNeedAdd(currentBlockMode, name);
    }

    /// <summary>Handler of the obstacles line after the placement; nothing to do.</summary>
    public void LineObstaclesMove() { }

    public void LastBlockY()
    {
        Vector3 cam = Camera.Position;
        if (blocksActive.Count != 0)
        {
            lastBlockY = cam.Y + 2f;
        }
        else
        {
            lastBlockY = cam.Y + 1f;
            lastBlockX = cam.X + 2f;
        }
    }

    /// <summary>Retires the first block in play the player is well above, well below, or past.</summary>
    public void CheckBlockList()
    {
        Vector3 p = Player.Position;
        for (int i = 0; i < blocksActive.Count; i++)
        {
            Vector3 b = blocksActive[i].Position;
            if (p.Y > b.Y + blockHeight || p.Y + blockHeight < b.Y || p.X > b.X + blockWidth)
            {
                blocksActive[i].SceneObject.SetActive(false);
                blocksActive.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>True when more than two blocks are in play.</summary>
    public bool CheckPoolCount()
    {
        int shown = 0;
        for (int i = 0; i < blocksActive.Count; i++)
        {
            if (blocksActive[i].SceneObject.ActiveInHierarchy)
            {
                shown++;
            }
        }
        return shown > 2;
    }

    public bool isExist(string strBlock)
    {
        for (int i = 0; i < blocksActive.Count; i++)
        {
            if (blocksActive[i].SceneObject.Name == strBlock)
            {
                return true;
            }
        }
        return false;
    }

    public void ObjNeedAdd(BlockMode blockMode, string strBlock)
    {
        List<Transform> pool = blockMode switch
        {
            BlockMode.Light => blocksLight,
            BlockMode.Middle => blocksMiddle,
            _ => blocksHard,
        };
        Transform? block = FindByName(pool, strBlock);
        if (block == null)
        {
            block = FirstFree(pool);
            Log.Error($"Block \"{strBlock}\" is not in the {blockMode} pool; \"{block?.SceneObject.Name}\" is placed instead.");
            if (block == null)
            {
                return;
            }
        }
        float rise = Rise(CameraX());
        block.Position = new Vector3(lastBlockX + 13f, lastBlockY + rise, blockPosZ);
        lastBlockX = block.Position.X;
        lastBlockY = block.Position.Y;
        block.SceneObject.SetActive(true);
        if (lineObstaclesCollide != null)
        {
            lineObstaclesCollide.Position = new Vector3(lastBlockX, lastBlockY + 3f, lineObstaclesCollide.Position.Z);
        }
        blocksActive.Add(block);
    }

    /// <summary>The revive handler: drops the blocks at and below the player and re-anchors camera and line.</summary>
    public void Revive()
    {
        Vector3 p = Player.Position;
        for (int i = blocksActive.Count - 1; i >= 0; i--)
        {
            if (p.Y > blocksActive[i].Position.Y - blockHeight * 0.5f)
            {
                blocksActive[i].SceneObject.SetActive(false);
                blocksActive.RemoveAt(i);
            }
        }
        float m = float.MaxValue;
        for (int i = 0; i < blocksActive.Count; i++)
        {
            m = MathF.Min(m, blocksActive[i].Position.Y);
        }
        if (!KeptCourseIsReachable(m))
        {
            // The run set-up puts the player back on the starting ground; kept blocks far ahead (or none at all)
            // would leave it with nothing to reach, so the course is laid again from the start.
            Log.Info("revive: the kept blocks are out of reach of the start; the course is laid again from the start");
            Camera.Position = new Vector3(0f, MenuCameraStartY, CameraMove.Depth);
            NewCourse();
            return;
        }
        Vector3 cam = Camera.Position;
        Camera.Position = new Vector3(0f, m - blockHeight * 0.5f, cam.Z);
        // The course goes on from the newest block kept, not from one the revive dropped (that would leave a gap).
        Vector3 newest = blocksActive[^1].Position;
        lastBlockX = newest.X;
        lastBlockY = newest.Y;
        if (lineObstaclesCollide == null)
        {
            return;
        }
        if (CheckPoolCount())
        {
            // With three kept, a request at x 0 could neither retire a block (all are ahead) nor place one, and the
            // line would stay there behind the player for good: the course would end with the third block. On the
            // newest block, as after a placement, the request comes when the oldest is behind the player.
            lineObstaclesCollide.Position = new Vector3(lastBlockX, lastBlockY + 3f, lineObstaclesCollide.Position.Z);
        }
        else
        {
            lineObstaclesCollide.Position = new Vector3(0f, Camera.Position.Y + yLineCollideShift, lineObstaclesCollide.Position.Z);
        }
    }

    /// <summary>The camera height a new game starts from.</summary>
    public const float MenuCameraStartY = -5f;

    private bool KeptCourseIsReachable(float lowestY)
    {
        if (blocksActive.Count == 0)
        {
            return false;
        }
        float nearestLeft = float.MaxValue;
        for (int i = 0; i < blocksActive.Count; i++)
        {
            nearestLeft = MathF.Min(nearestLeft, blocksActive[i].Position.X - blockWidth * 0.5f);
        }
        // The camera would sit at lowest − h/2; the player starts at the start height and must be in view,
        // and the nearest kept block must begin where the starting ground ends.
        float cameraY = lowestY - blockHeight * 0.5f;
        bool playerInView = MathF.Abs(cameraY - MenuCameraStartY) < 3f;
        return playerInView && nearestLeft <= startGroundRightEdge + 1f;
    }

    public static float Rise(float cameraX) => cameraX switch
    {
        < 100f => 0f,
        <= 200f => 0.5f,
        <= 300f => 1f,
        <= 400f => 1.5f,
        <= 500f => 2f,
        _ => 2.5f,
    };

    /// <summary>Blocks of a course's first placement come from the gentlest few of the Middle pool.</summary>
    public const int FirstBlockChoices = 3;

    /// <summary>
    /// How many of a pool's blocks a draw may name (the first that many; each pool is numbered gentlest first).
    /// A course begins with one of the <see cref="FirstBlockChoices"/> gentlest Middle blocks, so that a newcomer's
    /// first moments are a block people pass; Hard blocks mixed in before 300 come from the gentler half of the pool,
    /// and from 300 on every Hard block is drawn. Pools too small for a share are drawn whole.
    /// </summary>
    public int DrawLimit(BlockMode mode, int poolCount, float camX)
    {
        int limit = poolCount;
        if (mode == BlockMode.Middle && blocksActive.Count == 0)
        {
            limit = FirstBlockChoices;
        }
        else if (mode == BlockMode.Hard && camX <= 300f)
        {
            limit = poolCount / 2;
        }
        // The pool keeps at most two blocks in play, so a draw of three names always finds a free one.
        return limit >= 3 ? Math.Min(limit, poolCount) : poolCount;
    }

    /// <summary>Up to 200 the Middle pool serves and above 300 the Hard pool; between them Hard blocks
    /// come in gradually, from never at 200 to always at 300.</summary>
    private bool DrawHard(float camX)
    {
        if (camX <= 200f)
        {
            return false;
        }
        if (camX > 300f)
        {
            return true;
        }
        return draws.NextDouble() < (camX - 200f) / 100f;
    }

    private float CameraX() => gameCamera != null ? gameCamera.Transform.Position.X : Camera.Position.X;

    private static string DrawnName(ref string[] names, string prefix, int k)
    {
        if (names.Length < k)
        {
            Array.Resize(ref names, Math.Max(k, names.Length * 2));
        }
        return names[k - 1] ??= prefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Transform? FindByName(List<Transform> pool, string name)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i].SceneObject.Name == name)
            {
                return pool[i];
            }
        }
        return null;
    }

    private Transform? FirstFree(List<Transform> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (!isExist(pool[i].SceneObject.Name))
            {
                return pool[i];
            }
        }
        return null;
    }

    private bool HasFreeBlock(List<Transform> pool) => FirstFree(pool) != null;
}
