using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

/// <summary>A fresh world with the tween runner in its loop; frames of 1/8 s keep the arithmetic exact.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Dt = 0.125f;
    protected readonly TestWorld world = new();

    protected TweenFixture()
    {
        TweenRunner.Reset();
        TweenRunner.Install(world.loop);
    }

    protected void Frames(int n) => world.Step(n, Dt);

    public void Dispose()
    {
        TweenRunner.Reset();
        world.Dispose();
    }
}

/// <summary>Something tintable for colour and alpha tweens.</summary>
public sealed class Tint : Component, ITweenColorTarget
{
    public Color TweenColor { get; set; } = Color.White;
    public float TweenAlpha { get; set; } = 1f;
}

/// <summary>Stands in for the game's time manager: publishes the interface frame time every frame.</summary>
public sealed class ManualClockWriter : Component
{
    public float frameTime = 0.05f;
    public override void Update() => Tevo.Engine.Loop.Time.manualDeltaTime = frameTime;
}
