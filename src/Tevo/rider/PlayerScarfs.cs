namespace Tevo.Rider;

/// <summary>The boost meter worn as a scarf: the length heads for the boost level over the level count, grows to it
/// within two seconds of a new level with the rider glowing white, then slowly shrinks, and each time it shrinks
/// past the level below, one level is lost. The length is the wingsuit's charge too.</summary>
[ExecutionOrder(30)]
public sealed class PlayerScarfs : Singleton<PlayerScarfs>
{
    public bool autoLength = true;
    /// <summary>The meter, 0 to 1.</summary>
    public float scarfLengthScale;
    public float scarfDepletionSpeed = 0.02f;
    public float scarfLengthTimer;
    public float scarfTargetLength;
    public int scarfPrevBoostLevel;
    public float scarfNextDropLength;
    public bool scarfGrowing;
    public MovementSnowboard? player;
    public PlayerColor.ColorRequest? colorRequest;
    /// <summary>Glow slot of the growing scarf.</summary>
    public int colorSlot = 3;
    public ScarfCustomLine[] scarfs = [];
    bool started;

    /// <summary>A boost level to ride at once play is under way (a developer option).</summary>
    public static int? startBoostLevel;

    internal static void ResetProcessState() => startBoostLevel = null;

    public override void Start()
    {
        player ??= GetComponent<MovementSnowboard>() ?? FindFirstObjectByType<MovementSnowboard>();
        var glow = PlayerColor.Instance;
        if (glow.Alive()) colorRequest = glow!.MakeRequest(gameObject, colorSlot);
        if (colorRequest != null) colorRequest.color = Vector4.One;
        started = true;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (!started || Time.timeScale <= 0f || dt <= 0f) return;
        if (startBoostLevel is { } start) StartAt(start);
        if (!autoLength)
        {
            if (colorRequest != null) colorRequest.scale = 0f;
        }
        else if (player.Alive()) Step(dt, player!);
        foreach (var s in scarfs)
            if (s.Alive()) s.lengthScale = scarfLengthScale;
    }

    /// <summary>Once the rider is off the seat in play (a seat takes the boost away), the level and a scarf as long.</summary>
    void StartAt(int level)
    {
        var p = Player.Instance;
        if (Core.GameStateManager.currentGameState != Core.GameState.Gameplay || !player.Alive() || !p.Alive() ||
            p!.currentPlayerState is Player.PlayerState.sitting or Player.PlayerState.resetting) return;
        startBoostLevel = null;
        var board = player!;
        board.UpdateBoostValues(level, 0);
        float levels = Math.Max(1, board.boostLevelsTotal);
        scarfPrevBoostLevel = board.currentBoostLevel;
        scarfLengthScale = scarfTargetLength = board.currentBoostLevel / levels;
        scarfNextDropLength = (board.currentBoostLevel - 1) / levels;
        scarfGrowing = false;
    }

    void Step(float dt, MovementSnowboard board)
    {
        int level = board.currentBoostLevel;
        float levels = Math.Max(1, board.boostLevelsTotal);
        if (level != scarfPrevBoostLevel)
        {
            if (level > scarfPrevBoostLevel) scarfGrowing = true;
            scarfPrevBoostLevel = level;
            scarfTargetLength = level / levels;
            scarfNextDropLength = (level - 1) / levels;
        }
        float a = scarfTargetLength;
        float k;
        if (a != scarfLengthScale && scarfGrowing)
        {
            scarfLengthTimer += dt * 0.5f;
            k = Math.Clamp(scarfLengthTimer, 0f, 1f);
        }
        else
        {
            scarfLengthTimer = 0f;
            scarfGrowing = false;
            if (a > 0f)
            {
                a -= dt * scarfDepletionSpeed * (2f * scarfLengthScale + 1f);
                scarfTargetLength = a;
                if (a < scarfNextDropLength) board.DecreaseBoostLevel(1);
            }
            k = Math.Clamp(dt * 3f, 0f, 1f);
        }
        scarfLengthScale = k >= 1f ? a : scarfLengthScale + (a - scarfLengthScale) * k;
        if (colorRequest != null) colorRequest.scale = scarfGrowing ? scarfLengthScale : 0f;
    }
}
