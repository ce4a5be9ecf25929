/*
 * Runs a coin's whole cycle without destroying it: the collider's enabled state says whether the
 * coin can be picked up. OnTriggerEnter pays out and switches the collider off, and CoinRecover
 * switches it back on. Two paths lead to CoinRecover: OnUpdate, which watches the player's height
 * while the collider is off, and MenuManager.OnRestart, subscribed between OnEnable and OnDisable.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;

namespace Valtorin;

/// <summary>A collectible coin: bursts, adds one to the balance and hides; re-arms once the player climbs well above it or a restart comes.</summary>
public sealed class Coin : Component
{
    private static readonly Color4 Armed = new(1f, 1f, 1f, 1f);
    private static readonly Color4 Collected = new(1f, 1f, 1f, 0f);

    public ParticleBurst? particleCoins;
    public GameManager gameManager = null!;
    public CircleCollider circleCollider = null!;
    public SpriteRenderer spriteRenderer = null!;

    /// <summary>
    /// Kept in a field so that OnDisable hands Unsubscribe the handler OnEnable subscribed.
    /// </summary>
    private MenuManager.MenuAction? recover;

    protected override void OnCreate()
    {
        circleCollider = GetComponent<CircleCollider>()!;
        spriteRenderer = GetComponent<SpriteRenderer>()!;
        gameManager = GameManager.Instance;
        particleCoins = gameManager.particleCoins;
        recover = CoinRecover;
    }

    protected override void OnEnable()
    {
        recover ??= CoinRecover;
        MenuManager.OnRestart.Subscribe(recover);
    }

    protected override void OnDisable()
    {
        if (recover != null)
        {
            MenuManager.OnRestart.Unsubscribe(recover);
        }
    }

    protected override void OnUpdate()
    {
        if (circleCollider.IsActiveAndEnabled || gameManager.Player == null)
        {
            return;
        }
        // With a DeltaInit of 2 the player must be more than 10 above; a player below gives a
        // negative difference and no recovery.
        if (gameManager.Player.Position.Y - Transform.Position.Y > gameManager.DeltaInit * 5f)
        {
            CoinRecover();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.Name.Contains("Player", StringComparison.Ordinal))
        {
            return;
        }
        if (particleCoins != null)
        {
            particleCoins.Transform.Position = Transform.Position;
            particleCoins.Play();
        }
        Settings.SetInt(gameManager.COINS_AMOUNT_PREFS, Settings.GetInt(gameManager.COINS_AMOUNT_PREFS) + 1);
        MenuManager.Instance.CoinsShow();
        // Stops further pickups and, as the state OnUpdate tests, starts the wait for recovery.
        circleCollider.Enabled = false;
        spriteRenderer.Color = Collected;
        AudioManager.Instance.PlayGoinCollide();
    }

    public void CoinRecover()
    {
        circleCollider.Enabled = true;
        spriteRenderer.Color = Armed;
    }
}
