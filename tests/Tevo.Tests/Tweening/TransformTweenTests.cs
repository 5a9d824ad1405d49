/*
 * Checks tweens that drive transforms, and colour or alpha targets, against values worked out by
 * hand. A test creates objects, starts tweens and calls Frames, which steps the world in frames of
 * 1/8 s, so a one-second tween is half done after four frames and finished after eight. Near
 * compares positions and scales within a tolerance, while exact equality is used where a tween
 * must land precisely on its target.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

public sealed class TransformTweenTests : TweenFixture
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// SetParent with false keeps the local position at zero, so both children start at world (100,
    /// 0, 0). Move aims in world space and MoveLocal in the parent's space, and both targets name
    /// the same point. Checking each child in the other space at the end proves that.
    /// </summary>
    [Fact]
    public void WorldAndLocalMovesUnderAParent()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(100, 0, 0);
        var world = new GameObject("w").transform;
        var local = new GameObject("l").transform;
        world.SetParent(parent, false);
        local.SetParent(parent, false);
        Tween.Move(world, new Vector3(104, 4, 0), 1f);
        Tween.MoveLocal(local, new Vector3(4, 4, 0), 1f);
        Frames(4);
        Near(new Vector3(102, 2, 0), world.position);
        Near(new Vector3(2, 2, 0), local.localPosition);
        Frames(4);
        Near(new Vector3(4, 4, 0), world.localPosition);
        Near(new Vector3(104, 4, 0), local.position);
    }

    [Fact]
    public void ScaleReachesItsTarget()
    {
        var t = new GameObject("pulse").transform;
        Tween.Scale(t, new Vector3(3, 3, 1), 0.5f);
        Frames(2);
        // The new object starts at scale 1, so halfway to 3 is 2 in X and Y, and Z stays at 1.
        Near(new Vector3(2, 2, 1), t.localScale);
        Frames(2);
        Assert.Equal(new Vector3(3, 3, 1), t.localScale);
    }

    /// <summary>
    /// From 350 to 20 the short way is +30 degrees, not -330. Over four frames that is 7.5 a frame,
    /// reported as a continuous run from -10 (-2.5, 5, 12.5, 20) with no jump at 360.
    /// </summary>
    [Fact]
    public void RotateZTurnsTheShorterWayFromTheAngleItFinds()
    {
        var t = new GameObject("row").transform;
        t.localEulerZ = -10f; // reads back as 350
        var seen = new List<float>();
        Tween.RotateZ(t, 20f, 0.5f).OnUpdate(a => seen.Add(a));
        Frames(4);
        Assert.Equal([-2.5f, 5f, 12.5f, 20f], seen);
        Assert.Equal(20f, t.localEulerZ, 1e-3f);

        var spin = new GameObject("spin").transform;
        // With an explicit start of 0 the full turn to 360 is kept, so the halfway angle is 180.
        // The shorter way would be no turn at all.
        Tween.RotateZ(spin, 360f, 1f).SetFrom(0f);
        Frames(4);
        Assert.Equal(180f, spin.localEulerZ, 1e-3f);
    }

    [Fact]
    public void RotateGoesToAQuaternion()
    {
        var camera = new GameObject("camera").transform;
        camera.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathHelper.ToRadians(-30f));
        Tween.Rotate(camera, Quaternion.Identity, 1f);
        Frames(4);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathHelper.ToRadians(-15f));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(half, camera.localRotation)) > 0.99999f);
        Frames(4);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, camera.localRotation)) > 0.99999f);
    }

    /// <summary>
    /// Three tweens turn the same transform at once, so each must add its own change rather than
    /// overwrite the rotation the others produced.
    /// </summary>
    [Fact]
    public void ThreeShakesAboutTheAxesAddUpAndDieAway()
    {
        var camera = new GameObject("camera").transform;
        var ids = new int[3];
        var angles = new List<float>();
        ids[0] = Tween.RotateAround(camera, Vector3.UnitX, 4f, 1f).SetEase(EaseType.Shake).SetClock(TweenClock.Unscaled).OnUpdate(a => angles.Add(a)).id;
        ids[1] = Tween.RotateAround(camera, Vector3.UnitY, 4f, 1f).SetEase(EaseType.Shake).SetClock(TweenClock.Unscaled).id;
        ids[2] = Tween.RotateAround(camera, Vector3.UnitZ, 4f, 1f).SetEase(EaseType.Shake).SetClock(TweenClock.Unscaled).id;
        Assert.Equal(3, ids.Distinct().Count());
        Frames(4);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, camera.localRotation)) < 0.999999f, "the camera shook");
        // The shake must stay under an envelope that shrinks linearly from 4 degrees: 3.5 after
        // the first frame, 2 after the fourth. The 1e-4 absorbs rounding.
        for (int i = 0; i < angles.Count; i++)
            Assert.InRange(MathF.Abs(angles[i]), 0f, 4f * (1f - (i + 1) * Dt) + 1e-4f);
        Frames(4);
        Assert.Equal(0f, angles[^1]);
        // Each axis came back to 0; what is left is the tiny order effect of turning about three axes.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, camera.localRotation)) > 0.9999f);
    }

    /// <summary>
    /// QuadIn squares the time, so half the duration gives progress 0.25. All path points lie on
    /// the X axis, and a quarter of the 16 units is x = 4, which shows that progress measures
    /// distance along the path and not the raw curve parameter.
    /// </summary>
    [Fact]
    public void APathMoveReportsItsEasedProgress()
    {
        var rider = new GameObject("rider").transform;
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(16, 0, 0);
        var path = new BezierPath([start, end, start, end]);
        var progress = new List<float>();
        bool arrived = false;
        Tween.MovePath(rider, path, 1f).SetEase(EaseType.QuadIn).OnUpdate(p => progress.Add(p)).OnComplete(() => arrived = true);
        Frames(4);
        Assert.Equal(0.25f, progress[^1]);
        Near(new Vector3(4, 0, 0), rider.position, 0.05f);
        Frames(4);
        Assert.True(arrived);
        Assert.Equal(end, rider.position);
    }

    [Fact]
    public void ColourAndAlphaStartFromWhatTheTargetShows()
    {
        var go = new GameObject("icon");
        var tint = go.AddComponent<Tint>();
        tint.TweenAlpha = 0.2f;
        tint.TweenColor = Color.Black;
        Tween.AlphaTo(tint, 0.8f, 1f);
        Tween.ColorTo(tint, new Color(200, 100, 0, 255), 1f);
        Frames(4);
        Assert.Equal(0.5f, tint.TweenAlpha, 1e-5f);
        // Red goes from 0 to 200, so it is about 100 halfway; one unit either side allows for byte
        // rounding.
        Assert.InRange(tint.TweenColor.R, 99, 101);
        Frames(4);
        Assert.Equal(0.8f, tint.TweenAlpha, 1e-5f);
        Assert.Equal(new Color(200, 100, 0, 255), tint.TweenColor);
    }

    [Fact]
    public void ATweenOfADestroyedTransformIsRefused()
    {
        var go = new GameObject("gone");
        EngineObject.Destroy(go);
        // Destruction takes effect at the end of a frame, so a frame must pass before the
        // transform counts as gone.
        Frames(1);
        var h = Tween.Move(go.transform, Vector3.One, 1f);
        // A refused tween returns a handle with id 0, and chained setters on it must do nothing
        // rather than throw.
        Assert.Equal(0, h.id);
        Assert.False(h.SetEase(EaseType.QuadIn).isRunning);
    }
}
