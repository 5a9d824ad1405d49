using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>One body pose in body-sprite units (the sprite spans -1..1 both ways, y up, the rider facing +x):
/// where the board lies, where the hips are and how far the torso leans forward, and where the hands go.
/// Without a board the feet are given directly.</summary>
public readonly record struct RiderPose(
    Vector2 board,
    float boardAngle,
    Vector2 hip,
    float lean,
    Vector2 frontHand,
    Vector2 backHand,
    bool hasBoard = true,
    bool wingsuit = false,
    Vector2 frontFoot = default,
    Vector2 backFoot = default)
{
    /// <summary>The poses of the body frames, in frame order (the body state numbering; 11 is the board alone).</summary>
    public static readonly RiderPose[] Frames =
    {
        // Boarding: relaxed, knees soft, arms low for balance.
        new(new Vector2(0f, -0.86f), 0f, new Vector2(-0.04f, -0.15f), 14f, new Vector2(0.36f, -0.12f), new Vector2(-0.38f, -0.08f)),
        // Crouch 1 to 4: from the deepest to the lightest.
        new(new Vector2(0f, -0.86f), 0f, new Vector2(-0.08f, -0.34f), 31f, new Vector2(0.4f, -0.31f), new Vector2(-0.33f, -0.27f)),
        new(new Vector2(0f, -0.86f), 0f, new Vector2(-0.07f, -0.31f), 26f, new Vector2(0.39f, -0.28f), new Vector2(-0.35f, -0.24f)),
        new(new Vector2(0f, -0.86f), 0f, new Vector2(-0.06f, -0.25f), 21f, new Vector2(0.38f, -0.22f), new Vector2(-0.36f, -0.18f)),
        new(new Vector2(0f, -0.86f), 0f, new Vector2(-0.05f, -0.2f), 17f, new Vector2(0.37f, -0.17f), new Vector2(-0.37f, -0.13f)),
        // Jumping: legs drawn up a little, arms up and out.
        new(new Vector2(0f, -0.74f), 0f, new Vector2(-0.03f, -0.16f), 8f, new Vector2(0.4f, 0.26f), new Vector2(-0.42f, 0.22f)),
        // Flipping: tucked tight, one hand on the nose, one on the tail.
        new(new Vector2(0f, -0.5f), 0f, new Vector2(-0.1f, -0.2f), 42f, new Vector2(0.4f, -0.46f), new Vector2(-0.3f, -0.44f)),
        // Grinding: upright, arms spread wide.
        new(new Vector2(0f, -0.86f), 0f, new Vector2(0f, -0.17f), 6f, new Vector2(0.56f, 0.08f), new Vector2(-0.56f, 0.06f)),
        // Falling: thrown back, board kicked up, arms flung.
        new(new Vector2(0.18f, -0.6f), 24f, new Vector2(-0.16f, -0.14f), -34f, new Vector2(0.28f, 0.5f), new Vector2(-0.56f, 0.32f)),
        // Sitting: on the snow behind the board, knees up, a hand behind.
        new(new Vector2(0.24f, -0.86f), 0f, new Vector2(-0.3f, -0.68f), 4f, new Vector2(0.14f, -0.44f), new Vector2(-0.6f, -0.8f)),
        // Wingsuit: flat out along +x, arms swept back, legs together behind.
        new(Vector2.Zero, 0f, new Vector2(-0.16f, -0.06f), 90f, new Vector2(-0.06f, 0.42f), new Vector2(-0.14f, 0.34f),
            hasBoard: false, wingsuit: true, frontFoot: new Vector2(-0.84f, -0.1f), backFoot: new Vector2(-0.82f, -0.02f)),
        // The board alone (thrown).
        new(new Vector2(0f, 0f), 0f, Vector2.Zero, 0f, Vector2.Zero, Vector2.Zero),
    };

    public const int BoardOnlyFrame = 11;

    internal const float BoardLength = 1.32f;
    internal const float BoardThickness = 0.07f;
}
