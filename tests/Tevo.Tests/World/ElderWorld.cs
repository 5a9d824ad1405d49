using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

/// <summary>A headless chase: a test slope with the shipped items and creatures, the Elder manager, a ghost rider that
/// rides the slope at a set speed (or keeps a set distance ahead of the Elder) with the camera on it, the statistics,
/// the score table, the sound going to a recorder and a display that notes the icon and the popup.</summary>
public sealed class ElderWorld : IDisposable
{
    public readonly WorldFixture f;
    public readonly ElderManager elders;
    public readonly Player rider;
    public readonly GhostRider ghost;
    public readonly StatsManager stats;
    public readonly RecordingSoundBackend sounds = new();
    public readonly NotedDisplay display = new();
    public readonly List<string> scoreEvents = new();
    readonly ScoreManager score;

    /// <param name="slope">The slope after the title hills (a gentle fixed roller when none).</param>
    public ElderWorld(Keypoint[]? slope = null, float riderX = 40f, float riderSpeed = 25f, int seed = 1)
    {
        ElderManager? e = null;
        Player? p = null;
        StatsManager? s = null;
        ScoreManager? sc = null;
        f = new WorldFixture(shippedData: true, configure: terrain =>
        {
            // Seeded after the process reset and before the slope is built.
            GameRandom.Seed(seed);
            terrain.keypointOrigin = new Vector2(0f, -1f);
            terrain.titleScreenHills = slope ?? [Hill(60f, -2f)];
            terrain.startingHills = [];
            terrain.terrainZones = [Zone("Rollers", Fixed(40f, -8f))];
            terrain.customSequences = [Sequence("Plain", Hill(30f, -5f)), Sequence("Gap", Hill(40f, -4f), Chasm(20f, -4f), Hill(40f, -6f))];
            terrain.autoInsertSequences = false;
            e = new GameObject("Elder Manager").AddComponent<ElderManager>();
            ElderData.Load(e);
            new GameObject("Time Manager").AddComponent<TimeManager>();
            s = new GameObject("Stats Manager").AddComponent<StatsManager>();
            sc = new GameObject("Score Manager").AddComponent<ScoreManager>();
            ScoreEventTable.Load(sc);
            new GameObject("Audio Manager").AddComponent<AudioManager>();
            var riderObj = new GameObject("Rider") { tag = RiderBuilder.PlayerTag };
            p = riderObj.AddComponent<Player>();
            var box = riderObj.AddComponent<BoxCollider2D>();
            box.size = new Vector2(1f, 1.6f);
            box.offset = new Vector2(0f, 0.8f);
            box.isTrigger = true;
            riderObj.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        });
        elders = e!;
        rider = p!;
        stats = s!;
        score = sc!;
        SoundBank.Clear();
        SoundBank.cacheFolder = "";
        SoundSystem.SetBackend(sounds);
        foreach (var id in new[] { "ElderAlert", "ElderLost", "ElderSwipe", "Llama Run" }) SoundBank.Add(Tone(id));
        ElderManager.display = display;
        ScoreManager.trickPerformed += Noted;
        ghost = rider.gameObject.AddComponent<GhostRider>();
        ghost.tracking = f.tracking;
        ghost.x = riderX;
        ghost.speed = riderSpeed;
        f.world.Step();
    }

    void Noted(int index) => scoreEvents.Add(score.scoreEvents[index].id);

    static SoundClip Tone(string id)
    {
        var samples = new short[200];
        return new SoundClip(id, samples, 1000, 1, false, 1f, SoundSystem.SfxCategory);
    }

    public TestWorld world => f.world;

    public int Played(string id) => sounds.Count(id);

    /// <summary>A copy of the Elder's shipped template, switched on at x on the slope (its level taken as in play).</summary>
    public Elder PlaceElder(float x)
    {
        var pools = ItemPoolManager.Instance!;
        int kind = Array.FindIndex(f.items.terrainItems, i => i.itemName == "Elder");
        Assert.True(kind >= 0, "the shipped items have no Elder");
        float y = TerrainManager.TryGetTerrainHeight(x, out float h, out _) ? h : 0f;
        var copy = pools.SpawnItem(kind, 0, new Vector3(x, y, 2f), Quaternion.Identity, true, false, false)!;
        return copy.GetComponent<Elder>()!;
    }

    public void Dispose()
    {
        ScoreManager.trickPerformed -= Noted;
        f.Dispose();
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
    }
}

/// <summary>Rides the slope at a set speed, or keeps a set distance ahead of an Elder, and keeps the camera on itself.</summary>
[ExecutionOrder(-20)]
public sealed class GhostRider : Component
{
    public Transform? tracking;
    public float x;
    public float speed;
    public float heightAboveSnow;
    public Player.PlayerState state = Player.PlayerState.boarding;
    /// <summary>When set, the rider stands this far ahead of the Elder at the end of every frame.</summary>
    public Elder? follow;
    public float followDistance;

    Player? player;

    public override void Update()
    {
        player ??= GetComponent<Player>();
        if (follow == null) x += speed * Time.deltaTime;
        Place();
    }

    public override void LateUpdate()
    {
        if (follow == null) return;
        x = follow.transform.position.X + followDistance;
        Place();
    }

    void Place()
    {
        player ??= GetComponent<Player>();
        float y = TerrainManager.TryGetTerrainHeight(x, out float h, out _) ? h : transform.position.Y;
        transform.position = new Vector3(x, y + heightAboveSnow, 0f);
        player!.currentVelocity = new Vector3(speed, 0f, 0f);
        player.currentPlayerState = state;
        player.terrainBelow = new TerrainInfo { found = true, height = heightAboveSnow, x = x, y = y };
        player.inChasm = TerrainManager.InChasm(x);
        if (tracking != null) tracking.position = new Vector3(x, y, 0f);
    }
}

/// <summary>Notes what the chase shows: each icon fade and every popup with the texts it showed.</summary>
public sealed class NotedDisplay : ElderManager.IDisplay
{
    public readonly List<bool> iconFades = new();
    public readonly List<NotedPopup> popups = new();

    public void FadeIcon(bool chasing) => iconFades.Add(chasing);

    public Elder.IPopup? SpawnPopup(Elder elder, Elder.PopupSettings settings)
    {
        var p = new NotedPopup();
        popups.Add(p);
        return p;
    }
}

public sealed class NotedPopup : Elder.IPopup
{
    public readonly List<(string text, int frame)> messages = new();
    public bool hidden;
    public float alpha { get; set; }
    public float screenPaddingY { get; set; }

    public void SetMessage(string text) => messages.Add((text, Time.frameCount));
    public void Hide() => hidden = true;
}
