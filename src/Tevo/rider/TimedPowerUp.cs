namespace Tevo.Rider;

/// <summary>Base of the power-ups that run for a while: the coin magnet, the hover board and the llama stampede.</summary>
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

    /// <summary>Ends the effect.</summary>
    public virtual void StopTimer()
    {
        if (!isActive) return;
        isActive = false;
        timeRemaining = 0f;
        timerScale = 0f;
    }
}
