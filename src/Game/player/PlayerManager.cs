/*
 * Carries the player through a run on a few shared flags: contacts and jumps set them, and each
 * update turns them into an animation state, a walking step or a swing picture. OnCreate fetches
 * the components that RunSetup, called from OnStart, then relies on. Contact handlers hang the
 * player on a rope, start the walk on a stone or end the run; Jump lets go of the rope and starts
 * a one-second routine that switches its collider back on. Death is announced through a static
 * event, on touching something deadly or on falling too low.
 */
using System.Collections;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.Sequences;

namespace Valtorin;

/// <summary>
/// The player controller: run set-up, walking, jumping, the rope-swing frames, and what touching the course does
/// (landing, ropes, walls, the two marker lines, death).
/// </summary>
public sealed class PlayerManager : PersistentSingleton<PlayerManager>
{
    public delegate void GameAction();

    /// <summary>
    /// Values written to the animator under the name in animationState. While swinging none is
    /// written, because LargeSwingAnimation sets the pictures itself.
    /// </summary>
    public const int IDLE = 0;
    public const int WALK = 1;
    public const int JUMP = 2;
    public const string animationState = "CharacterState";

    /// <summary>Hanging on a rope; read by the camera.</summary>
    public static bool swing;

    public static readonly GameEvent<GameAction> OnLineCloudCollide = new();
    public static readonly GameEvent<GameAction> OnLineObstaclesCollide = new();
    public static readonly GameEvent<GameAction> OnGameOver = new();

    /// <summary>
    /// One cached delegate that calls a listener, shared by the three raise methods so that raising
    /// creates no new one.
    /// </summary>
    private static readonly Action<GameAction> Invoke = static a => a();
    private static readonly Vector3 StartPosition = new(-5f, -5.64f, 0f);
    /// <summary>
    /// Measured in the rope's own space: the player hangs 0.834 below the rope's origin.
    /// </summary>
    private static readonly Vector3 BigRopeHang = new(0f, -0.834f, 0f);
    private const int Enablers = 32;

    /// <summary>The asset folder of the swing's pictures.</summary>
    public const string SwingFolder = "Swing";

    /// <summary>
    /// Sideways and upward launch speeds of a jump; JumpLeft negates the sideways one.
    /// </summary>
    public float xShift = 1.9f;
    public float yShift = 3.3f;
    public float torque = 1f;
    public float transitionLength = 1f;
    public Transform? hingeObj;
    /// <summary>
    /// The code here sets at most one of walk, jump, smallSwing and largeSwing at a time, and all
    /// four false means idle. Code that sets one must clear the others, since OnUpdate tests walk
    /// first, then jump, then the swings.
    /// </summary>
    public bool walk;
    public bool jump;
    public bool smallSwing;
    public bool largeSwing;
    public bool playerDied;
    public SceneObject? ratePanel;

    /// <summary>Puts the selected animal on the player at every run set-up; set by the scene.</summary>
    public CharactersCtrl? charactersCtrl;

    public RigidBody playerRigidBody = null!;
    public PolygonCollider polygonCollider = null!;
    public SpriteAnimator anim = null!;
    public GameManager gameManager = null!;
    public float hingeLength;
    public float transitionStartTime;
    /// <summary>
    /// Jumps made since the last stone, rope or wall contact. Unrelated to the stored setting
    /// "count", which numbers the runs.
    /// </summary>
    public int count;
    /// <summary>
    /// The rope last jumped from, remembered because the player is no longer its child when the
    /// collider is switched back on.
    /// </summary>
    public SceneObject? tmp;
    public List<Sprite> swingSprites = new();
    /// <summary>
    /// Direction of the swing cycle; LargeSwingAnimation flips the two together, and with both
    /// false it leaves the picture alone.
    /// </summary>
    public bool forward = true;
    public bool backward;
    /// <summary>
    /// Set on landing and cleared by the next jump, so walking from one stone onto another does not
    /// repeat the landing sound.
    /// </summary>
    public bool playerInStone;

    private readonly WaitSeconds oneSecond = new(1f);
    /// <summary>
    /// An entry is free for reuse when its handle is no longer running.
    /// </summary>
    private readonly List<(WaitThen Routine, SequenceHandle Handle)> enablers = new(Enablers);
    private SpriteRenderer? spriteRenderer;
    private bool missingSwingFrameReported;

    public static void RaiseLineCloudCollide() => OnLineCloudCollide.Raise(Invoke);

    public static void RaiseLineObstaclesCollide() => OnLineObstaclesCollide.Raise(Invoke);

    public static void RaiseGameOver() => OnGameOver.Raise(Invoke);

    protected override void OnCreate()
    {
        GameManager.Instance.Player = Transform;
        // The rigid body, collider and animator must be on this object, since they are used
        // without null checks. The sprite renderer may be absent, and then no swing picture is
        // drawn.
        playerRigidBody = GetComponent<RigidBody>()!;
        polygonCollider = GetComponent<PolygonCollider>()!;
        anim = GetComponent<SpriteAnimator>()!;
        spriteRenderer = GetComponent<SpriteRenderer>();
        swingSprites = new List<Sprite>(Assets.LoadAll<Sprite>(SwingFolder));
        if (spriteRenderer != null)
        {
            spriteRenderer.Alternates = swingSprites; // so the window rasterises the swing ahead
        }
        // Two jumps can overlap their second; at a wall, where jumps are not counted, many more do (a tap every
        // other frame is 30 in a second). Made here so that play does not make them.
        for (int i = 0; i < Enablers; i++)
        {
            enablers.Add((NewEnabler(), default));
        }
    }

    protected override void OnStart() => RunSetup();

    /// <summary>Resets and places the player for a new run; also the restart and revive handler.</summary>
    public void RunSetup()
    {
        anim.Enabled = true;
        walk = jump = smallSwing = largeSwing = false;
        // Without detaching, a restart while hanging would leave the player a child of the rope,
        // carried along by it.
        Transform.SetParent(null, keepWorld: true);
        count = 0;
        Settings.SetString("Paused", "False");
        Settings.SetInt("GameOver", 0);
        gameManager = GameManager.Instance;
        gameManager.IsGameOver = false;
        // Gravity stays off until the first jump sets it to 0.8.
        playerRigidBody.GravityScale = 0f;
        playerRigidBody.IsKinematic = true;
        polygonCollider.Enabled = true;
        Transform.Position = StartPosition;
        Transform.Rotation = Quaternion.Identity;
        Log.Info("<Selected name-> ", Settings.GetString(gameManager.CHARACTER_SELECT_PREFS));
        charactersCtrl?.CharacterChange();
        AudioManager.Instance.SoundCtrlVolume();
        playerRigidBody.IsKinematic = false;
        playerRigidBody.Constraints = RigidBodyConstraints.FreezeRotation;
        if (!Settings.HasKey("count"))
        {
            Settings.SetInt("count", 0);
        }
        // The number of the run now starting, 1 for the first; GameOverAction uses it to decide on
        // the rate panel.
        int runs = Settings.GetInt("count") + 1;
        Settings.SetInt("count", runs);
        // Saved beside the frame: a run start must not wait for the disk.
        Settings.SaveSoon();
        Log.Info("count", runs);
    }

    protected override void OnUpdate()
    {
        if (Settings.GetInt("RateUsRingsSet") == 1)
        {
            ratePanel?.SetActive(false);
        }
        if (walk)
        {
            anim.SetInteger(animationState, WALK);
        }
        else if (jump)
        {
            anim.SetInteger(animationState, JUMP);
        }
        else if (smallSwing || largeSwing)
        {
            LargeSwingAnimation();
        }
        else
        {
            anim.SetInteger(animationState, IDLE);
        }
        // The position is written directly, so a zero time scale would not stop the walk without
        // this test. The step is 0.04 units per update whatever the frame time: 60 updates cover
        // 2.4 units.
        if (walk && Time.TimeScale != 0f)
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X + 0.04f, p.Y, p.Z);
        }
        if (swing)
        {
            SwingStep();
        }
        FallCheck();
    }

    private void SwingStep()
    {
        // The keyboard rope aid needs a 3D hinge on a 2D body; the game leaves it out, so Z does nothing and
        // the player is simply held upright while the rope turns under it.
        playerRigidBody.AddForce(new Vector2(Input.GetAxis("Horizontal") * 10f, 0f));
        // Elapsed share of the transition, held between 0 and 1: with a length of 1, a quarter
        // second gives 0.25. The blend starts from the current rotation each time, so the steps
        // compound and the player levels out sooner than a straight blend would.
        float t = Math.Clamp((Time.Time - transitionStartTime) / transitionLength, 0f, 1f);
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, Quaternion.Identity, t);
    }

    /// <summary>One step of the swing-frame cycle, chosen by the rope's angle.</summary>
    public void LargeSwingAnimation()
    {
        // The animator is off so that it does not compete for the sprite. Jumps, stone landings,
        // walls and RunSetup switch it on again.
        anim.Enabled = false;
        Transform? rope = Transform.Parent;
        if (rope == null)
        {
            return;
        }
        float z = rope.EulerAngles.Z;
        int index;
        if (forward)
        {
            index = SwingFrames.Forward(z, out bool turn);
            // The picture for this update still comes from the old direction; the flipped flags
            // take effect on the next call.
            if (turn)
            {
                forward = false;
                backward = true;
            }
        }
        else if (backward)
        {
            index = SwingFrames.Backward(z, out bool turn);
            if (turn)
            {
                forward = true;
                backward = false;
            }
        }
        else
        {
            return;
        }
        // A negative index means no frame for this angle, so the last picture stays.
        if (index < 0)
        {
            return;
        }
        // With 10 frames loaded, index 12 is reported once and frame 9 is shown; with none loaded,
        // nothing is drawn.
        if (index >= swingSprites.Count)
        {
            if (!missingSwingFrameReported)
            {
                Log.Error($"Swing frame {index} is missing: the \"Swing\" folder holds {swingSprites.Count} frames; the last one is shown.");
                missingSwingFrameReported = true;
            }
            if (swingSprites.Count == 0)
            {
                return;
            }
            index = swingSprites.Count - 1;
        }
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = swingSprites[index];
        }
    }

    public void JumpRight()
    {
        if (!GameManager.Instance.IsGameOver && GameManager.Instance.PauseStatus == GameManager.Pause.Disable)
        {
            Jump(xShift);
        }
    }

    public void JumpLeft()
    {
        if (!GameManager.Instance.IsGameOver && GameManager.Instance.PauseStatus == GameManager.Pause.Disable)
        {
            Jump(-xShift);
        }
    }

    public void Jump(float xShiftValue)
    {
        anim.Enabled = true;
        // Allows a double jump: count goes 0 to 1, then 1 to 2, and a third try is refused until a
        // stone, rope or wall resets it.
        if (count > 1)
        {
            return;
        }
        count++;
        jump = true;
        walk = smallSwing = largeSwing = false;
        swing = false;
        // Having a parent means hanging on a rope. Its collider goes off so that the rope does not
        // catch the player again at once; this must happen before the detaching below, which loses
        // the parent.
        if (Transform.Parent != null)
        {
            tmp = Transform.Parent.SceneObject;
            PolygonCollider? ropeCollider = tmp.GetComponent<PolygonCollider>();
            if (ropeCollider != null)
            {
                ropeCollider.Enabled = false;
            }
        }
        Transform.SetParent(null, keepWorld: true);
        playerRigidBody.Constraints = RigidBodyConstraints.None;
        // Lifts the FreezeAll set by a rope, which would hold the player in place, while still
        // preventing rotation.
        playerRigidBody.Constraints = RigidBodyConstraints.FreezeRotation;
        Settings.SetBool(GameManager.Instance.IS_TUTORIAL_DONE_PREFS, false);
        playerRigidBody.IsKinematic = false;
        playerRigidBody.GravityScale = 0.8f;
        AudioManager.Instance.PlayJump();
        // Replaces the old velocity instead of adding to it, so a second jump made while falling
        // rises as fast as the first.
        playerRigidBody.Velocity = new Vector2(xShiftValue, yShift);
        StartEnablingCollider();
        playerInStone = false;
    }

    /// <summary>One second after a jump the rope left behind may catch the player again.</summary>
    public IEnumerator EnablingCollider() => NewEnabler();

    private WaitThen NewEnabler() => new(oneSecond, EnableColliderAfterJump);

    /// <summary>Starts <see cref="EnablingCollider"/> for this jump on a routine object that has finished, so that
    /// jumping allocates nothing once there are as many as jumps overlap (two, with the double jump).</summary>
    private void StartEnablingCollider()
    {
        for (int i = 0; i < enablers.Count; i++)
        {
            if (!enablers[i].Handle.IsRunning)
            {
                WaitThen free = enablers[i].Routine;
                // A finished routine has used up its wait and must be rewound before it can run
                // again.
                free.Reset();
                enablers[i] = (free, StartSequence(free, nameof(EnablingCollider)));
                return;
            }
        }
        // Reached when all pooled routines are running; the pool grows and keeps the new one.
        WaitThen routine = NewEnabler();
        enablers.Add((routine, StartSequence(routine, nameof(EnablingCollider))));
    }

    private void EnableColliderAfterJump()
    {
        // The rope may have been destroyed during the second of waiting.
        if (tmp != null && !tmp.IsDestroyed)
        {
            PolygonCollider? ropeCollider = tmp.GetComponent<PolygonCollider>();
            if (ropeCollider != null)
            {
                ropeCollider.Enabled = true;
            }
        }
        // Ends the jump animation even in mid-air; the player then shows idle unless a contact has
        // set another state.
        jump = false;
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (GameManager.Instance.IsGameOver)
        {
            return;
        }
        SceneObject other = contact.OtherObject;
        string name = other.Name;
        if (name.Contains("Enemy", StringComparison.Ordinal))
        {
            // The state is changed before the event is raised, so listeners already find
            // IsGameOver true.
            GameOverAction();
            RaiseGameOver();
        }
        if (name.Contains("BigRope", StringComparison.Ordinal))
        {
            swing = true;
            largeSwing = true;
            walk = jump = smallSwing = false;
            // Parent first, then local position, which is relative to the rope. Resetting count
            // gives two fresh jumps from here.
            Transform.SetParent(other.Transform, keepWorld: true);
            count = 0;
            Transform.LocalPosition = BigRopeHang;
            playerRigidBody.Constraints = RigidBodyConstraints.FreezeAll;
            AudioManager.Instance.PlaySwing();
        }
        if (name.Contains("SmallRope", StringComparison.Ordinal))
        {
            swing = true;
            smallSwing = true;
            walk = jump = largeSwing = false;
            count = 0;
            Transform.SetParent(other.Transform, keepWorld: true);
            Transform.LocalPosition = Vector3.Zero;
            playerRigidBody.Constraints = RigidBodyConstraints.FreezeAll;
            AudioManager.Instance.PlaySwing();
        }
        if (name is "Stone1" or "Stone2" or "Stone3")
        {
            Transform.SetParent(null, keepWorld: true);
            anim.Enabled = true;
            walk = true;
            jump = smallSwing = largeSwing = false;
            count = 0;
            if (!playerInStone)
            {
                AudioManager.Instance.PlayLanding();
                playerInStone = true;
            }
        }
    }

    protected override void OnContactStay(in Contact contact)
    {
        if (contact.OtherObject.Name.Contains("Wall", StringComparison.Ordinal))
        {
            anim.Enabled = true;
            // Cleared for as long as the wall is touched, so jumps there are not limited to two.
            count = 0;
            walk = jump = smallSwing = largeSwing = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameManager.Instance.IsGameOver)
        {
            return;
        }
        string name = other.SceneObject.Name;
        if (name.Contains("CloudCollide", StringComparison.Ordinal))
        {
            RaiseLineCloudCollide();
        }
        if (name.Contains("ObstaclesCollide", StringComparison.Ordinal))
        {
            RaiseLineObstaclesCollide();
        }
        // Enemies match by part of the name, the lower field limit only by its exact name.
        if (name.Contains("Enemy", StringComparison.Ordinal) || name == "GameDownFieldLimit")
        {
            GameOverAction();
            RaiseGameOver();
        }
    }

    /// <summary>The player dies: tossed up spinning, falling through everything.</summary>
    public void GameOverAction()
    {
        walk = jump = smallSwing = largeSwing = false;
        Settings.SetString("Paused", "True");
        Transform.SetParent(null, keepWorld: true);
        swing = false;
        GameManager.Instance.IsGameOver = true;
        // With the collider off, the body falls through the course after the upward toss of 3.3 *
        // 1.2 = 3.96, until FallCheck stops it.
        polygonCollider.Enabled = false;
        playerRigidBody.Velocity = new Vector2(0f, yShift * 1.2f);
        playerRigidBody.Constraints = RigidBodyConstraints.None;
        playerRigidBody.AddTorque(torque * 100f);
        Settings.SetInt("GameOver", 1);
        if (ratePanel != null)
        {
            // Shown on every fifth run, such as 5 or 10 but not 11, unless either setting rules it
            // out.
            bool show = Settings.GetInt("count") % 5 == 0
                && Settings.GetInt("RateUsRingsSet") != 1
                && Settings.GetInt("RateUsRemoteConfig") != 0;
            ratePanel.SetActive(show);
        }
    }

    private void FallCheck()
    {
        // playerDied keeps this from repeating on later updates. After a deadly touch the fall
        // ends here too, so OnGameOver can be raised a second time for the same death and
        // listeners must tolerate that.
        if (Transform.Position.Y < -7f && !playerDied)
        {
            // Frozen in place: a walk left on would carry the fallen player (and the camera, the distance) on behind
            // the end menu, into the course's lines and the field limit, ending the run again.
            walk = false;
            jump = false;
            smallSwing = false;
            largeSwing = false;
            playerRigidBody.BodyType = BodyType.Static;
            RaiseGameOver();
            playerDied = true;
        }
    }
}
