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

    internal static void ResetProcessState() => doubleCoinsPromoIsActive = NoPromotion;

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
        if (p == null) return;
        p.isActive = true;
        p.timeRemaining = p.timerLength;
        p.timerScale = 1f;
    }

    public void CoinGlow() => coinGlowTimer = coinGlowDuration;

    public override void Update()
    {
        float dt = Time.deltaTime;
        var e = speed * dt;
        transform.localRotation *= Engine.Scene.Transform.FromEuler(e);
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
