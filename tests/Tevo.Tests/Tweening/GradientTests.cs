/*
 * Checks how a gradient turns a time into colour and alpha, in blend and fixed mode. RedGreenBlue
 * builds a fresh gradient for the tests that need keys, and they read it back through
 * EvaluateColor, EvaluateAlpha and the byte-valued Evaluate. The remaining test covers a gradient
 * that was given no keys.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

public class GradientTests
{
    static Gradient RedGreenBlue(GradientMode mode) => new(
        [new GradientColorKey(Color.Red, 0f), new GradientColorKey(new Color(0, 255, 0), 0.5f), new GradientColorKey(Color.Blue, 1f)],
        [new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 0.6f)])
    { mode = mode };

    /// <summary>
    /// Colour and alpha mix between their own keys: at 0.25 red and green are half each, while
    /// alpha is 1 - 0.05 / 0.4 = 0.875. Times outside 0 to 1 take the end keys.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.875f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.25f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void BlendMixesNeighbouringKeys(float time, float r, float g, float b, float a)
    {
        var gradient = RedGreenBlue(GradientMode.Blend);
        var c = gradient.EvaluateColor(time);
        Assert.Equal(r, c.X, 1e-5f);
        Assert.Equal(g, c.Y, 1e-5f);
        Assert.Equal(b, c.Z, 1e-5f);
        Assert.Equal(a, gradient.EvaluateAlpha(time), 1e-5f);
        var bytes = gradient.Evaluate(time);
        Assert.InRange(bytes.G, (int)(g * 255) - 1, (int)(g * 255) + 1);
        Assert.InRange(bytes.A, (int)(a * 255) - 1, (int)(a * 255) + 1);
    }

    /// <summary>
    /// A time takes the first key at or after it, so 0.25 is already green and 0.51 is blue.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0, 1f)]
    [InlineData(0.25f, 0, 255, 0f)]
    [InlineData(0.5f, 0, 255, 0f)]
    [InlineData(0.51f, 0, 0, 0f)]
    [InlineData(0.1f, 0, 255, 1f)]
    public void FixedHoldsEachKeyUpToItsTime(float time, int red, int green, float alpha)
    {
        var gradient = RedGreenBlue(GradientMode.Fixed);
        var c = gradient.Evaluate(time);
        Assert.Equal(red, c.R);
        Assert.Equal(green, c.G);
        Assert.Equal(alpha, gradient.EvaluateAlpha(time));
    }

    [Fact]
    public void ReplacingAlphaKeysKeepsTheColours()
    {
        var gradient = RedGreenBlue(GradientMode.Blend);
        // The keys are given latest first; halfway between 0.2 and 0.8 is 0.5.
        gradient.alphaKeys = [new GradientAlphaKey(0.8f, 1f), new GradientAlphaKey(0.2f, 0f)];
        Assert.Equal(0.5f, gradient.EvaluateAlpha(0.5f), 1e-5f);
        Assert.Equal(1f, gradient.EvaluateColor(0.5f).Y, 1e-5f);
    }

    [Fact]
    public void WithoutKeysItIsOpaqueWhite()
    {
        var gradient = new Gradient();
        Assert.Equal(Color.White, gradient.Evaluate(0.4f));
    }
}
