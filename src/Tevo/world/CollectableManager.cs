using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>Holds the timed power-ups that pickups start, turns the shared spin of all pickups and times the
/// rider's glow after each coin.</summary>
public sealed class CollectableManager : Singleton<CollectableManager>
{
    public TimedPowerUp[] timedPowerUps = [];
    /// <summary>Spin of the manager's transform, degrees per second about x, y and z.</summary>
    public Vector3 speed = new(0f, 180f, 0f);
    public Color coinGlowColor = new(255, 214, 90);
    public float coinGlowDuration = 0.25f;
    public float coinGlowTimer;
    /// <summary>Name of the coin magnet's effect: it is found by name, not by its place in the list.</summary>
    public string magnetEffectName = "CoinMagnet";
    /// <summary>Coins whose pickups are drawn to the magnet.</summary>
    public readonly List<Collectable> magnetCoins = new(256);

    /// <summary>Whether the dated double-coins promotion runs. The rule belongs to the services, which install it at
    /// start-up; without them no promotion runs.</summary>
    public static Func<bool> doubleCoinsPromoIsActive = NoPromotion;

    static bool NoPromotion() => false;

    /// <summary>A power-up to start as soon as play runs (a developer option).</summary>
    public static string? startPowerUp;

    internal static void ResetProcessState()
    {
        doubleCoinsPromoIsActive = NoPromotion;
        startPowerUp = null;
    }

    public TimedPowerUp? GetPowerUp(string name)
    {
        foreach (var p in timedPowerUps)
            if (p.Alive() && p.effectName == name) return p;
        return null;
    }

    public TimedPowerUp? magnet => GetPowerUp(magnetEffectName);

    /// <summary>Starts the named power-up; only in play.</summary>
    public void BeginPowerUp(string name)
    {
        if (Core.GameStateManager.currentGameState != Core.GameState.Gameplay) return;
        var p = GetPowerUp(name);
        p?.StartTimer();
    }

    public void CoinGlow() => coinGlowTimer = coinGlowDuration;

    /// <summary>The rider's glow slot of the coin glow.</summary>
    public const int CoinGlowSlot = 6;
    public PlayerColor.ColorRequest? coinGlowColorRequest;

    public override void Start() => ClaimCoinGlow();

    public override void OnSceneLoaded(Engine.Scene.Scene scene) => ClaimCoinGlow();

    void ClaimCoinGlow()
    {
        // The managers' list and the scene may both bring one; the glow belongs to the one pickups reach.
        if (Instance != this) return;
        var glow = PlayerColor.Instance;
        coinGlowColorRequest = glow.Alive() ? glow.MakeRequest(gameObject, CoinGlowSlot) : null;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var e = speed * dt;
        transform.localRotation *= Engine.Scene.Transform.FromEuler(e);
        if (startPowerUp != null && Core.GameStateManager.currentGameState == Core.GameState.Gameplay)
        {
            if (GetPowerUp(startPowerUp) == null) Log.Warning($"[CollectableManager] no power-up is named '{startPowerUp}'", this);
            BeginPowerUp(startPowerUp);
            startPowerUp = null;
        }
        var request = coinGlowColorRequest;
        if (request != null)
        {
            // Written only on the edges, so a stream of coins keeps one steady glow.
            if (coinGlowTimer > 0f && request.scale == 0f)
            {
                request.color = PlayerColor.ToVector(coinGlowColor);
                request.scale = 1f;
            }
            else if (coinGlowTimer <= 0f && request.scale == 1f)
            {
                request.color = new Vector4(0f, 0f, 0f, 1f);
                request.scale = 0f;
            }
        }
        if (coinGlowTimer > 0f) coinGlowTimer -= dt;
    }

    /// <summary>A crash stops every timed power-up.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.GameOver) return;
        var collectables = Instance;
        if (!collectables.Alive()) return;
        foreach (var powerUp in collectables.timedPowerUps)
            if (powerUp.Alive()) powerUp.StopTimer();
    }
}
