using Tevo.Core;

namespace Tevo.Rider;

/// <summary>Base of the power-ups that run for a while: the coin magnet, the hover board and the llama stampede. It
/// owns the run time, which grows with the upgrade level, and the power-up's glow on the rider.</summary>
public class TimedPowerUp : Component
{
    /// <summary>The name by which a pickup starts it.</summary>
    public string effectName = "Effect Name";
    public int timerLevels = 5;
    public float timerBaseLength = 8f;
    public float timerLevelIncrease = 4f;
    public float timerLength = 10f;
    public bool isActive;
    public float timeRemaining;
    /// <summary>timeRemaining / timerLength: the in-run bar's value.</summary>
    public float timerScale;
    /// <summary>Glow colour while the effect runs, and the glow slot it claims.</summary>
    public Color playerBaseColor = Color.White;
    public int colorRequestPriority = 7;
    public PlayerColor.ColorRequest? colorRequest;

    /// <summary>The upgrade level (the effects read theirs from the profile).</summary>
    public virtual int currentTimerLevel
    {
        get => 0;
        set { }
    }

    public override void Start()
    {
        ClaimGlow();
        SetUp();
    }

    public override void OnSceneLoaded(Scene scene)
    {
        ClaimGlow();
        isActive = false;
        timeRemaining = 0f;
        SetUp();
    }

    /// <summary>Finds what the effect works on, at the start and again in each loaded scene.</summary>
    protected virtual void SetUp() { }

    protected void ClaimGlow()
    {
        var glow = PlayerColor.Instance;
        colorRequest = glow.Alive() ? glow.MakeRequest(gameObject, colorRequestPriority) : null;
    }

    public override void Update()
    {
        if (!isActive) return;
        if (timeRemaining <= 0f)
        {
            StopTimer();
            return;
        }
        timeRemaining -= Time.deltaTime;
        timerScale = timerLength > 0f ? timeRemaining / timerLength : 0f;
    }

    /// <summary>Starts the effect; a running one starts its time again.</summary>
    public virtual void StartTimer()
    {
        timerLength = timerBaseLength + timerLevelIncrease * currentTimerLevel;
        // The rider is rebuilt with each scene: a slot of an old one is claimed again.
        if (colorRequest == null || colorRequest.obj != gameObject) ClaimGlow();
        if (colorRequest != null)
        {
            colorRequest.color = PlayerColor.ToVector(playerBaseColor);
            colorRequest.scale = 1f;
        }
        else Log.Warning("request null", this);
        isActive = true;
        timeRemaining = timerLength;
        timerScale = 1f;
    }

    /// <summary>Ends the effect.</summary>
    public virtual void StopTimer()
    {
        if (!isActive) return;
        if (colorRequest != null)
        {
            colorRequest.color = new Vector4(0f, 0f, 0f, 1f);
            colorRequest.scale = 0f;
        }
        isActive = false;
        timeRemaining = 0f;
        timerScale = 0f;
    }

    internal static AudioManager? Audio
    {
        get
        {
            var a = AudioManager.Instance;
            return a.Alive() ? a : null;
        }
    }

    internal static StatProfileNew? Profile
    {
        get
        {
            var s = StatsManager.Instance;
            return s.Alive() ? s.statsProfile : null;
        }
    }
}
