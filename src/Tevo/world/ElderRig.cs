namespace Tevo.World;

/// <summary>The authored look of the Elder: where its parts sit on the ridden llama, how large they are, how the
/// figure bobs through the llama's run cycle, and the size of its wake zone and stick.</summary>
public sealed class ElderRig
{
    /// <summary>Plane size of the llama the Elder rides; x is the Elder's width, y its height.</summary>
    public Vector2 llamaSize = new(2.4f, 2.4f);
    public Vector2 bodyOffset = new(-0.1f, 1.05f), bodySize = new(2f, 2f);
    public Vector2 headOffset = new(0.35f, 0.8f), headSize = new(1f, 1f);
    /// <summary>The shoulder, relative to the body; the arm hangs from it.</summary>
    public Vector2 armOffset = new(0.42f, 0.42f), armSize = new(0.6f, 1.2f);
    /// <summary>The hand, relative to the shoulder, as the arm hangs in its picture; the stick is held at its top.</summary>
    public Vector2 stickOffset = new(0f, -0.92f), stickSize = new(0.7f, 1.4f);
    public Vector2 flagOffset = new(-0.75f, 0.95f), flagSize = new(0.9f, 0.9f);
    public Vector2 sleepingOffset = new(0f, 0.2f), sleepingSize = new(4.2f, 2.1f);
    /// <summary>Half-size of the box in which anything that enters wakes the sleeping Elder.</summary>
    public Vector2 wakeZoneSize = new(14f, 8f);
    /// <summary>The stick's catch box, along the stick from the hand.</summary>
    public Vector2 stickColliderSize = new(0.5f, 1.6f);
    /// <summary>Local offset of the sprite root per run frame.</summary>
    public Vector2[] spritePositions =
    [
        new(0f, 0f), new(0f, 0.06f), new(0f, 0.12f), new(0f, 0.08f),
        new(0f, 0f), new(0f, 0.06f), new(0f, 0.12f), new(0f, 0.08f),
    ];
    /// <summary>Local angle of the sprite root per run frame, degrees.</summary>
    public float[] spriteRotations = [0f, 2f, 4f, 2f, 0f, -2f, -4f, -2f];
}
