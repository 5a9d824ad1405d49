namespace Tevo.World;

/// <summary>A rock or fire pit on the slope: what the rider may do to it, and its own reaction.</summary>
public class Obstacle : Component
{
    public bool crashable = true;
    public bool bounceable;
    public bool smashable;
    public float bounceScale = 1f;
    public string crashMessageId = "crash";
    public int bounces;
    public int smashes;
    public int crashes;

    public virtual void Bounce() => bounces++;

    /// <summary>Broken: it counts once, so its collider goes.</summary>
    public virtual void Smash()
    {
        smashes++;
        SwitchOffColliders();
    }

    public virtual void Crash()
    {
        crashes++;
        SwitchOffColliders();
    }

    protected void SwitchOffColliders()
    {
        var c = GetComponent<Engine.Physics.Collider2D>();
        if (c.Alive()) c!.enabled = false;
    }
}
