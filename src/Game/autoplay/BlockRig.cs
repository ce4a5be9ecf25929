using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Scenes;

namespace Valtorin.Autoplay;

/// <summary>
/// Puts one block in front of the player the way the spawner would: a calm block to start from, then the block
/// wanted placed at the camera's height plus 2 plus the rise, with the camera as low or as high as play can leave it.
/// The spawner goes on placing blocks after it as usual. The block checks and the course report measure blocks so.
/// </summary>
public static class BlockRig
{
    /// <summary>The calm block the player starts on, and where its last stone's top is (its local height).</summary>
    public const string Runway = "BlockLight1";
    public const float RunwayExitTop = 1.0f;

    /// <summary>Where on the runway's last stone the player starts (local x).</summary>
    public const float RunwayStartX = 3.0f;

    /// <summary>How high a double jump lifts the player's centre above the stone it left.</summary>
    public const float DoubleJumpRise = 2.27f;

    /// <summary>A camera x at which the spawner gives <paramref name="rise"/> (for <see cref="Lay"/>'s base x).</summary>
    public static float BaseXForRise(float rise) => rise switch
    {
        <= 0f => 50f,
        <= 0.5f => 156f,
        <= 1f => 256f,
        <= 1.5f => 356f,
        <= 2f => 456f,
        _ => 600f,
    };

    /// <summary>
    /// Clears the course and lays the runway at (<paramref name="baseX"/>, y) and the block wanted after it.
    /// The camera's x picks the rise (below 100: 0; above 500: 2.5). A low camera is one that did not climb since
    /// the runway was placed; a high one followed a double jump from the runway's last stone. The player is put on
    /// the runway's last stone, standing. Returns the block laid.
    /// </summary>
    public static Transform Lay(GameWorld w, string block, ObstaclesControl.BlockMode mode, float baseX, bool cameraHigh)
    {
        ObstaclesControl sp = w.Spawner;
        for (int i = 0; i < sp.blocksActive.Count; i++)
        {
            sp.blocksActive[i].SceneObject.SetActive(false);
        }
        sp.blocksActive.Clear();
        Transform cam = w.Camera.Transform;
        float rise = ObstaclesControl.Rise(baseX - 6f);
        float lowCam = 0f;
        float runwayY = lowCam + 2f + rise;
        cam.Position = new Vector3(baseX - 6f, lowCam, CameraMove.Depth);
        sp.lastBlockX = baseX - 13f;
        sp.lastBlockY = runwayY - rise;
        sp.ObjNeedAdd(ObstaclesControl.BlockMode.Light, Runway);
        float camY = cameraHigh ? runwayY + RunwayExitTop + 0.4f + DoubleJumpRise - 3f : lowCam;
        cam.Position = new Vector3(baseX - 6f, camY, CameraMove.Depth);
        sp.LastBlockY();
        sp.ObjNeedAdd(mode, block);
        Transform placed = sp.blocksActive[^1];
        if (placed.SceneObject.Name != block)
        {
            throw new InvalidOperationException($"{block} was not placed");
        }
        Transform player = w.Player.Transform;
        player.Position = new Vector3(baseX + RunwayStartX, runwayY + RunwayExitTop + 0.4f, 0f);
        w.PlayerManager.playerRigidBody.Velocity = Vector2.Zero;
        return placed;
    }
}
