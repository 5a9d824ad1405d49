/*
 * Turns contact with the rider into rewards, and moves the pickup while it is drawn towards the
 * rider. Both trigger callbacks go through Touch, which checks the conditions; Collect then hides
 * the picture and passes the pickup on to the audio, power-up, statistics and particle managers. A
 * super coin goes on to spawn coins from the pool and calls Explode on them, which sets up the
 * push and the homing that Update carries out frame by frame. OnEnable clears that state, so a
 * pooled object must be switched on before Explode or Magnetise is called.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Goals;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>A pickup: collected when the rider touches it in a permitted game state. A coin adds to the run and
/// the profile; a super coin bursts into ten coins; a power-up pickup starts its power-up. Reused by the pools:
/// switching it on makes it collectable again.</summary>
public sealed class Collectable : Component
{
    public enum CollectableType
    {
        coin = 0,
        coinMagnet = 1,
        invincibility = 2,
        llama = 3,
        superCoin = 4,
        llamaHorn = 5,
    }

    public const string PlayerTag = "Player";
    public const int CoinValue = 2;
    public const int BurstCoins = 10;

    public CollectableType collectableType;
    public GameObject[] disableOnCollect = [];
    public GameState[] permittedGameStates = [GameState.Gameplay];
    public bool collectWhenSitting = true;
    public string[] collectSounds = [];
    public string powerupName = "";
    public StatValue? incrementStat;
    /// <summary>Bound in data and run in order on collection; a llama's pickup calls the llama's own collection.</summary>
    public List<Engine.UI.EventDelegate> onCollect = new();
    public float magnetSpeed = 10f;
    public float magnetAcceleration = 8f;
    /// <summary>
    /// Caps the growing multiplier mMagnetScale, not the speed in units per second.
    /// </summary>
    public float magnetSpeedMax = 100f;
    public float magnetSpeedRandomiser = 2f;
    public bool attractedToMagnet;
    public float explodeTime = 2f;
    public float explodeForce = 20f;
    /// <summary>The part that takes the shared spin.</summary>
    public Transform? rotateTrans;
    /// <summary>The pickup's own burst and ring, played when it is taken.</summary>
    public ParticleSystem? particles;
    public Presentation.Pulse? pulse;

    [NonSerializedData] public bool isCollected;
    [NonSerializedData] public bool magnetised;
    [NonSerializedData] public float mMagnetSpeed;
    [NonSerializedData] public float mMagnetScale;
    Collider2D? thisCollider;
    Vector3 explodeDirection;
    Vector3 pulseHome;
    float explodeLeft;
    /// <summary>
    /// Remembers that Awake added this pickup to magnetCoins, so OnDestroy removes just what was
    /// added. Switching off does not remove it, so the list can hold inactive or already collected
    /// pickups.
    /// </summary>
    bool registered;

    public override void Awake()
    {
        thisCollider = GetComponent<Collider2D>();
        if (pulse.Alive()) pulseHome = pulse!.transform.localPosition;
        if (attractedToMagnet)
        {
            var manager = CollectableManager.Instance;
            if (manager.Alive() && !registered)
            {
                manager.magnetCoins.Add(this);
                registered = true;
            }
        }
    }

    public override void OnDestroy()
    {
        var manager = CollectableManager.Instance;
        if (registered && manager.Alive()) manager.magnetCoins.Remove(this);
    }

    public override void OnEnable()
    {
        isCollected = false;
        magnetised = false;
        explodeLeft = 0f;
        // Explode switches the collider off, and a coin may return to the pool before Update
        // switches it on again.
        if (thisCollider != null) thisCollider.enabled = true;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = true;
        if (pulse.Alive()) pulse!.transform.localPosition = pulseHome;
    }

    public override void OnDisable()
    {
        if (particles.Alive() && !particles!.isStopped) particles.Stop(true);
        if (pulse.Alive())
        {
            // Off with its owner at once: a fade would never run on a switched-off object.
            Engine.Tweening.Tween.Cancel(pulse!.gameObject);
            pulse.transform.localScale = Vector3.Zero;
            pulse.gameObject.SetActive(false);
        }
        foreach (var o in disableOnCollect)
            if (o.Alive()) o.SetActive(true);
    }

    public override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    /// <summary>
    /// Contact is tested again while it lasts, so a rider already inside the trigger collects the
    /// pickup once the speed or game state allows it.
    /// </summary>
    public override void OnTriggerStay2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (isCollected || !other.gameObject.CompareTag(PlayerTag)) return;
        var player = Player.Instance;
        // With collectWhenSitting off, a missing rider or a speedScale of zero refuses the pickup.
        if (!collectWhenSitting && !(player.Alive() && player.speedScale > 0f)) return;
        if (Array.IndexOf(permittedGameStates, GameStateManager.currentGameState) < 0) return;
        Collect();
    }

    /// <summary>
    /// Has no guard of its own: the isCollected test is in Touch, so a direct caller must call this
    /// once per activation or the rewards are counted again.
    /// </summary>
    public void Collect()
    {
        // Set before the bound callbacks run, so a touch arriving during them is ignored.
        isCollected = true;
        magnetised = false;
        if (particles.Alive()) particles!.Play();
        if (pulse.Alive()) pulse!.Play();
        foreach (var o in disableOnCollect)
            if (o.Alive()) o.SetActive(false);
        // The picture goes, the object stays and leaves with the slope.
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        var audio = AudioManager.Instance;
        if (audio.Alive())
            foreach (var id in collectSounds) audio.PlaySound(id, transform.position);
        var manager = CollectableManager.Instance;
        if (powerupName.Length > 0 && manager.Alive()) manager.BeginPowerUp(powerupName);
        Engine.UI.EventDelegate.Execute(onCollect);
        incrementStat?.Add(1);
        if (collectableType == CollectableType.coin)
        {
            if (manager.Alive()) manager.CoinGlow();
            // The stat above rises by 1 per pickup, but the coin totals rise by this value: 2
            // normally, 4 during the promotion.
            int value = CollectableManager.doubleCoinsPromoIsActive() ? 2 * CoinValue : CoinValue;
            var stats = StatsManager.Instance;
            if (stats.Alive())
            {
                stats.currentRun.coinsCollected += value;
                stats.statsProfile.coins += value;
            }
            var sparkle = ParticleManager.Instance;
            if (sparkle.Alive()) sparkle.PlayCoins(transform.position);
        }
        else if (collectableType == CollectableType.superCoin) Burst();
    }

    /// <summary>
    /// The super coin itself adds nothing to the coin totals; the spawned coins count when they are
    /// collected in turn.
    /// </summary>
    void Burst()
    {
        var items = ItemManager.Instance;
        var pools = ItemPoolManager.Instance;
        if (!items.Alive() || !pools.Alive() || items.coin.index < 0) return;
        for (int i = 0; i < BurstCoins; i++)
        {
            // Ten steps of 36 degrees make a full circle, from -180 (down) through 0 (up, at i =
            // 5) to 144. The step must change together with BurstCoins to keep the ring even.
            float angle = -180f + 36f * i;
            var copy = pools.SpawnItem(items.coin.index, 0, transform.position, Quaternion.Identity, false, false, true);
            var c = copy?.GetComponent<Collectable>();
            c?.Explode(angle);
        }
    }

    /// <summary>A burst coin: pushed out along the angle (0 up, 90 left) while it homes in; collectable once the
    /// push has faded to 80 percent.</summary>
    public void Explode(float dir)
    {
        float a = MathHelper.ToRadians(dir);
        explodeDirection = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        // Without this the rider, who is touching the super coin, could take the new coins at
        // once.
        if (thisCollider != null) thisCollider.enabled = false;
        explodeLeft = explodeTime;
        Magnetise();
    }

    public void Magnetise()
    {
        mMagnetScale = 0f;
        magnetised = true;
        // The random part is added, not multiplied: with the defaults it lies between -1 and 3,
        // giving a base speed between 9 and 13, so coins drift apart on the way.
        mMagnetSpeed = magnetSpeed + GameRandom.Range(1f - magnetSpeedRandomiser, 1f + magnetSpeedRandomiser);
    }

    public override void Update()
    {
        float dt = Engine.Loop.Time.deltaTime;
        if (rotateTrans != null)
        {
            var manager = CollectableManager.Instance;
            if (manager.Alive()) rotateTrans.localRotation = manager.transform.localRotation;
        }
        if (explodeLeft > 0f)
        {
            explodeLeft -= dt;
            // Falls from 1 to 0 over explodeTime and scales the push. With the defaults the
            // collider returns at v = 0.8, about 0.4 seconds in, and the push alone carries the
            // coin roughly 20 units. explodeTime must be positive, or this block never runs to
            // restore the collider.
            float v = Math.Clamp(explodeLeft / explodeTime, 0f, 1f);
            transform.position += explodeDirection * explodeForce * dt * v;
            if (thisCollider != null && !thisCollider.enabled && v <= 0.8f) thisCollider.enabled = true;
        }
        if (!magnetised) return;
        var player = Player.Instance;
        if (!player.Alive()) return;
        // The pull starts at zero and strengthens: at 8 per second, a base speed of 10 gives about
        // 80 units per second after one second.
        if (mMagnetScale < magnetSpeedMax) mMagnetScale += dt * magnetAcceleration;
        var target = player.transform.position;
        var here = transform.position;
        float step = mMagnetScale * mMagnetSpeed * Engine.Loop.Time.smoothDeltaTime;
        var d = target - here;
        float len = d.Length();
        // Landing on the target when the step would reach it prevents overshooting: a distance of
        // 0.5 with a step of 0.8 ends at the rider. The tiny limit avoids dividing by a length of
        // zero.
        transform.position = len <= step || len < 1e-5f ? target : here + d / len * step;
    }
}
