using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Tweening;
using Tevo.Presentation;
using Tevo.Presentation.Art;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>The ring a running power-up shows around the rider: found by its name, or made on the rider from the
/// power-up's authored look the first time it is wanted.</summary>
public sealed class PowerUpPulseLook
{
    public Color color = Color.White;
    /// <summary>Uniform size of the ring at the two ends of its swing.</summary>
    public Vector2 size = new(2.6f, 3.4f);
    /// <summary>Seconds of one swing.</summary>
    public float time = 0.6f;
    /// <summary>Sparkles falling from the board while it runs (emission per second at full strength).</summary>
    public bool particles;

    internal static Pulse? Find(string name, PowerUpPulseLook look)
    {
        var found = GameObject.Find(name);
        if (found.Alive()) return found!.GetComponent<Pulse>();
        var rider = Player.Instance;
        if (!rider.Alive()) return null;
        var go = new GameObject(name);
        go.transform.SetParent(rider.transform, false);
        go.transform.localPosition = new Vector3(0f, 0f, -0.55f);
        go.transform.localScale = Vector3.Zero;
        var material = new Material(name)
        {
            blendMode = BlendMode.Additive,
            renderQueue = Material.TransparentQueue + 10,
            depthWrite = false,
            color = look.color,
        };
        if (!Application.isHeadless)
            material.mainTexture = TextureRegistry.Get(TextureRegistry.Format(ArtPaths.TexturePath, ParticleArt.Ring,
                Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD));
        var mesh = new Mesh(name);
        mesh.SetVertices([new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)]);
        mesh.SetUVs(0, [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(1f, 1f)]);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        var renderer = MeshRenderer.Attach(go, mesh, material);
        ParticleSystem? ps = null;
        if (look.particles)
        {
            var sparks = new GameObject(name + " Sparkles");
            sparks.transform.SetParent(go.transform, false);
            sparks.transform.localPosition = new Vector3(0f, -0.3f, 0f);
            ps = sparks.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = true;
            ps.rateOverTime = 0f;
            ps.startLifetime = new ValueRange(0.4f, 0.8f);
            ps.startSize = new ValueRange(0.25f, 0.6f);
            ps.startSpeed = new ValueRange(0.5f, 2f);
            ps.shape = ParticleShapeType.Circle;
            ps.shapeRadius = 0.6f;
            ps.gravityModifier = 0.2f;
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.maxParticles = 40;
            ps.colorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f), new GradientColorKey(look.color, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            var spark = new Material(name + " Sparkles") { blendMode = BlendMode.Additive, renderQueue = Material.TransparentQueue + 10, depthWrite = false };
            if (!Application.isHeadless)
                spark.mainTexture = TextureRegistry.Get(TextureRegistry.Format(ArtPaths.TexturePath, ParticleArt.Sparkle,
                    Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD));
            ps.sharedMaterial = spark;
        }
        var pulse = go.AddComponent<Pulse>();
        pulse.meshRenderer = renderer;
        pulse.pulseParticles = ps;
        pulse.animateSize = true;
        pulse.loop = true;
        pulse.pingPong = true;
        pulse.speed = MathF.Max(0.05f, look.time);
        pulse.size = new MinMaxVector3(Vector3.One * look.size.X, Vector3.One * look.size.Y);
        pulse.color = new Gradient([new GradientColorKey(look.color, 0f)], [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.45f, 1f)]);
        // The magnet's ring breathes in its colour; the hover's strength follows its height (set every frame).
        pulse.animateColor = !look.particles;
        pulse.Init();
        go.SetActive(false);
        if (pulse.animateColor) pulse.ColorUpdate(1f);
        return pulse;
    }
}

/// <summary>The coin magnet: while it runs, every coin that comes within reach of the rider flies to it.</summary>
public sealed class CoinMagnetEffect : TimedPowerUp
{
    public float attractDistance = 20f;
    public string pulseObjectName = "MagnetPulse";
    public string humSound = "MagnetHum";
    public PowerUpPulseLook pulseLook = new() { color = new Color(255, 154, 138) };
    public Transform? playerTrans;
    public Pulse? pulse;

    public override int currentTimerLevel
    {
        get => Profile?.magnetTimerLevel ?? 0;
        set
        {
            var p = Profile;
            if (p != null) p.magnetTimerLevel = value;
        }
    }

    protected override void SetUp()
    {
        Audio?.StopSound(humSound);
        var rider = Player.Instance;
        playerTrans = rider.Alive() ? rider.transform : null;
        pulse = PowerUpPulseLook.Find(pulseObjectName, pulseLook);
        if (pulse.Alive()) pulse!.gameObject.SetActive(false);
    }

    public override void StartTimer()
    {
        bool wasRunning = isActive;
        base.StartTimer();
        if (!pulse.Alive()) pulse = PowerUpPulseLook.Find(pulseObjectName, pulseLook);
        if (!playerTrans.Alive())
        {
            var rider = Player.Instance;
            playerTrans = rider.Alive() ? rider.transform : null;
        }
        // A ring still fading from the last run counts as off: the new run plays its own.
        if (pulse.Alive() && (!wasRunning || !pulse!.gameObject.activeSelf))
        {
            pulse!.Play();
            if (!wasRunning) Audio?.PlaySound(humSound, 1f, playerTrans);
        }
    }

    public override void Update()
    {
        base.Update();
        if (!isActive || !playerTrans.Alive()) return;
        var collectables = CollectableManager.Instance;
        if (!collectables.Alive()) return;
        var at = playerTrans!.position;
        float reach = attractDistance * attractDistance;
        foreach (var coin in collectables.magnetCoins)
        {
            if (!coin.Alive() || !coin.gameObject.activeInHierarchy || coin.magnetised || coin.isCollected) continue;
            if (Vector3.DistanceSquared(coin.transform.position, at) <= reach) coin.Magnetise();
        }
    }

    public override void StopTimer()
    {
        base.StopTimer();
        Audio?.StopSound(humSound);
        if (pulse.Alive()) pulse!.Stop();
    }
}

/// <summary>The hover board: while it runs the board floats over the snow and crashes are ignored; its ring and
/// hum are strongest on the snow and fade with height.</summary>
public sealed class InvincibilityEffect : TimedPowerUp
{
    public float hoverVolume = 1.5f;
    /// <summary>Height above the snow at which the fade reaches its floor.</summary>
    public float fadeHeight = 7f;
    public float targetFade, currentFade;
    public string pulseObjectName = "InvincibilityPulse";
    public string hoverSoundId = "Hover";
    public PowerUpPulseLook pulseLook = new() { color = new Color(158, 240, 255), particles = true };
    public SoundObject? hoverSound;
    public Player? player;
    public Pulse? pulse;

    public override int currentTimerLevel
    {
        get => Profile?.hoverTimerLevel ?? 0;
        set
        {
            var p = Profile;
            if (p != null) p.hoverTimerLevel = value;
        }
    }

    protected override void SetUp()
    {
        var rider = Player.Instance;
        player = rider.Alive() ? rider : null;
        pulse = PowerUpPulseLook.Find(pulseObjectName, pulseLook);
        if (pulse.Alive()) pulse!.gameObject.SetActive(false);
    }

    public override void StartTimer()
    {
        bool wasRunning = isActive;
        base.StartTimer();
        if (!pulse.Alive()) pulse = PowerUpPulseLook.Find(pulseObjectName, pulseLook);
        if (!player.Alive())
        {
            var rider = Player.Instance;
            player = rider.Alive() ? rider : null;
        }
        // A second pickup while hovering only starts the time again.
        if (wasRunning || !pulse.Alive()) return;
        if (player.Alive()) player!.invincible = true;
        pulse!.Play();
        hoverSound = Audio?.PlaySound(hoverSoundId, 1f, player.Alive() ? player!.transform : null);
    }

    /// <summary>How strongly the hover shows at a height above the snow: 1 on the snow, falling to a floor of 0.01.</summary>
    public float FadeAt(float height) => Math.Clamp(1f - height / fadeHeight, 0.01f, 1f);

    public override void Update()
    {
        base.Update();
        if (!pulse.Alive() || !pulse!.gameObject.activeSelf)
        {
            if (hoverSound != null)
            {
                if (hoverSound.Alive()) hoverSound.Stop();
                hoverSound = null;
            }
            return;
        }
        float a = 0f;
        if (isActive && player.Alive() && player!.currentPlayerState is not (Player.PlayerState.flipping or Player.PlayerState.wingsuit))
            a = FadeAt(player.heightFromTerrain);
        targetFade = a;
        currentFade += (a - currentFade) * Math.Clamp(Time.deltaTime * 4f, 0f, 1f);
        pulse.TrailUpdate(currentFade * 0.2f);
        pulse.ColorUpdate(currentFade);
        pulse.ParticleUpdate(currentFade * 15f);
        if (hoverSound.Alive())
        {
            var audio = Audio;
            bool audible = audio != null && audio.soundVolume > 0f && !audio.soundPaused;
            hoverSound!.volume = audible ? hoverVolume * currentFade : 0f;
        }
    }

    public override void StopTimer()
    {
        if (!isActive) return;
        base.StopTimer();
        if (player.Alive())
        {
            player!.invincible = false;
            // Off the hover height: the board drops back onto the snow.
            if (player.currentPlayerState == Player.PlayerState.boarding && player.snowboard.Alive())
                player.snowboard!.Jump(Vector3.Zero, Player.PlayerState.jumping);
        }
        if (pulse.Alive()) pulse!.Stop();
    }
}
