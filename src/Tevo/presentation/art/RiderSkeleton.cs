using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Joint positions of a pose for one rider's proportions, solved with two-bone reaches: knees bend
/// forward, elbows bend down.</summary>
public readonly struct RiderSkeleton
{
    public readonly Vector2 hip, shoulder, neck, head, torsoDir, torsoRight;
    public readonly Vector2 frontKnee, backKnee, frontAnkle, backAnkle, frontFoot, backFoot;
    public readonly Vector2 frontElbow, backElbow, frontHand, backHand, armRoot;
    public readonly Vector2 boardDir, boardUp;
    public readonly float torsoLength;

    public const float FaceRadius = 0.15f;

    public RiderSkeleton(in RiderPose p, float stature)
    {
        float lean = MathHelper.ToRadians(p.lean);
        torsoDir = new Vector2(MathF.Sin(lean), MathF.Cos(lean));
        torsoRight = new Vector2(torsoDir.Y, -torsoDir.X);
        torsoLength = 0.44f * stature;
        hip = p.hip;
        shoulder = hip + torsoDir * torsoLength;
        neck = shoulder + torsoDir * 0.05f;
        head = neck + torsoDir * (FaceRadius + 0.04f);

        float a = MathHelper.ToRadians(p.boardAngle);
        boardDir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        boardUp = new Vector2(-boardDir.Y, boardDir.X);
        if (p.hasBoard)
        {
            frontFoot = p.board + boardDir * 0.28f + boardUp * (RiderPose.BoardThickness * 0.5f + 0.03f);
            backFoot = p.board - boardDir * 0.28f + boardUp * (RiderPose.BoardThickness * 0.5f + 0.03f);
            frontAnkle = frontFoot + boardUp * 0.05f;
            backAnkle = backFoot + boardUp * 0.05f;
        }
        else
        {
            frontFoot = p.frontFoot;
            backFoot = p.backFoot;
            frontAnkle = frontFoot + Vector2.Normalize(hip - frontFoot) * 0.05f;
            backAnkle = backFoot + Vector2.Normalize(hip - backFoot) * 0.05f;
        }
        float thigh = 0.33f * stature, shin = 0.33f * stature;
        // Knees bend towards +x relative to the hip-to-ankle line (towards the back for the wingsuit's flat body).
        frontKnee = Reach(hip, frontAnkle, thigh, shin, p.wingsuit ? -1f : 1f);
        backKnee = Reach(hip, backAnkle, thigh, shin, p.wingsuit ? -1f : 1f);

        armRoot = shoulder - torsoDir * 0.05f;
        float upper = 0.24f * stature, fore = 0.22f * stature;
        frontHand = ClampReach(armRoot, p.frontHand, upper + fore);
        backHand = ClampReach(armRoot, p.backHand, upper + fore);
        frontElbow = Reach(armRoot, frontHand, upper, fore, -1f, bendDown: true);
        backElbow = Reach(armRoot, backHand, upper, fore, -1f, bendDown: true);
    }

    static Vector2 ClampReach(Vector2 from, Vector2 to, float max)
    {
        var d = to - from;
        float len = d.Length();
        return len > max * 0.98f ? from + d * (max * 0.98f / len) : to;
    }

    /// <summary>The middle joint of a two-bone chain from <paramref name="root"/> to <paramref name="end"/>.
    /// It bends to the side of positive x (or negative with <paramref name="side"/> -1); with
    /// <paramref name="bendDown"/> to the lower side instead.</summary>
    static Vector2 Reach(Vector2 root, Vector2 end, float a, float b, float side, bool bendDown = false)
    {
        var d = end - root;
        float len = MathF.Max(1e-4f, d.Length());
        float reach = MathF.Min(len, (a + b) * 0.999f);
        var dir = d / len;
        float along = (a * a - b * b + reach * reach) / (2f * reach);
        float across = MathF.Sqrt(MathF.Max(0f, a * a - along * along));
        var perp = new Vector2(-dir.Y, dir.X);
        if (bendDown)
        {
            if (perp.Y > 0f) perp = -perp;
        }
        else if (perp.X * side < 0f) perp = -perp;
        return root + dir * along + perp * across;
    }
}
