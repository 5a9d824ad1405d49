namespace Tevo.Presentation;

/// <summary>One keyframe of the look of the day: the colours that hold unblended over a window of the clock. The
/// fields fall into a sky half and a non-sky half that are always copied and blended apart, so the sky can turn
/// earlier or later than the light on the slope (its shifts move only the sky half's window).</summary>
public sealed class LightScheme
{
    public string name = "";
    public float startTime;
    public float endTime;
    public Vector4 ambientColour = Vector4.One;
    public Vector4 fogColour = Vector4.One;
    public float fogDensity = 0.001f;
    public Vector4 skyColor1 = Vector4.One;
    public Vector4 skyColor2 = Vector4.One;
    public Vector4 skyColor3 = Vector4.One;
    public Vector4 sunLightColor = Vector4.One;
    public Vector4 sunFlareColour = Vector4.One;
    public Vector4 sunShapeColour = Vector4.One;
    public Vector4 sunGlowColour = Vector4.One;
    public float rainbowStrength;
    public Vector4 moonFlareColour = Vector4.One;
    public Vector4 moonShapeColour = Vector4.One;
    public float starFadeStart;
    public float starFadeEnd;
    public Vector4 cloudColor = Vector4.One;
    public float shadowLength;
    public float shadowDirection;
    public float skyShiftStart;
    public float skyShiftEnd;
    public float adjustAmount = 0.01f;

    /// <summary>Copies this scheme's sky half or non-sky half into the target.</summary>
    public void Clone(LightScheme target, bool isSky)
    {
        if (isSky)
        {
            target.skyColor1 = skyColor1;
            target.skyColor2 = skyColor2;
            target.skyColor3 = skyColor3;
            target.sunShapeColour = sunShapeColour;
            target.sunGlowColour = sunGlowColour;
            target.moonShapeColour = moonShapeColour;
            target.starFadeStart = starFadeStart;
            target.starFadeEnd = starFadeEnd;
            return;
        }
        target.ambientColour = ambientColour;
        target.fogColour = fogColour;
        target.fogDensity = fogDensity;
        target.sunLightColor = sunLightColor;
        target.sunFlareColour = sunFlareColour;
        target.rainbowStrength = rainbowStrength;
        target.moonFlareColour = moonFlareColour;
        target.cloudColor = cloudColor;
        target.shadowLength = shadowLength;
        target.shadowDirection = shadowDirection;
    }

    /// <summary>Moves one half towards another scheme. Fog density follows the factor raised to a power, so a
    /// weather thickens the fog late in its rise rather than at once.</summary>
    public void Blend(LightScheme blend, float blendFactor, bool isSky, float fogPower)
    {
        float a = Math.Clamp(blendFactor, 0f, 1f);
        if (isSky)
        {
            skyColor1 = Vector4.Lerp(skyColor1, blend.skyColor1, a);
            skyColor2 = Vector4.Lerp(skyColor2, blend.skyColor2, a);
            skyColor3 = Vector4.Lerp(skyColor3, blend.skyColor3, a);
            sunShapeColour = Vector4.Lerp(sunShapeColour, blend.sunShapeColour, a);
            sunGlowColour = Vector4.Lerp(sunGlowColour, blend.sunGlowColour, a);
            moonShapeColour = Vector4.Lerp(moonShapeColour, blend.moonShapeColour, a);
            starFadeStart += a * (blend.starFadeStart - starFadeStart);
            starFadeEnd += a * (blend.starFadeEnd - starFadeEnd);
            return;
        }
        ambientColour = Vector4.Lerp(ambientColour, blend.ambientColour, a);
        fogColour = Vector4.Lerp(fogColour, blend.fogColour, a);
        fogDensity += Math.Clamp(MathF.Pow(blendFactor, fogPower), 0f, 1f) * (blend.fogDensity - fogDensity);
        sunLightColor = Vector4.Lerp(sunLightColor, blend.sunLightColor, a);
        sunFlareColour = Vector4.Lerp(sunFlareColour, blend.sunFlareColour, a);
        rainbowStrength += a * (blend.rainbowStrength - rainbowStrength);
        moonFlareColour = Vector4.Lerp(moonFlareColour, blend.moonFlareColour, a);
        cloudColor = Vector4.Lerp(cloudColor, blend.cloudColor, a);
        shadowLength += a * (blend.shadowLength - shadowLength);
        shadowDirection += a * (blend.shadowDirection - shadowDirection);
    }

    /// <summary>Brightens the scheme by a lightning flash of strength s; bright channels saturate towards white
    /// instead of passing it, and the directional light is simply multiplied.</summary>
    public void AddLightningStrike(float s)
    {
        skyColor1 = Flash(skyColor1, s, 0.6f, 1f);
        skyColor2 = Flash(skyColor2, s, 0.6f, 1f);
        skyColor3 = Flash(skyColor3, s, 0.6f, 1f);
        sunShapeColour = Flash(sunShapeColour, s, 0.7f, 1f);
        moonShapeColour = Flash(moonShapeColour, s, 0.7f, 1f);
        fogColour = Flash(fogColour, s, 0.5f, 0.6f);
        ambientColour = Flash(ambientColour, s, 0.5f, 0.3f);
        sunLightColor *= 1f + 2f * s;
    }

    static Vector4 Flash(Vector4 c, float s, float room, float weight) => new(
        c.X + weight * MathF.Min(c.X * s, room * (1f - c.X)),
        c.Y + weight * MathF.Min(c.Y * s, room * (1f - c.Y)),
        c.Z + weight * MathF.Min(c.Z * s, room * (1f - c.Z)),
        c.W);

    /// <summary>The channel-wise minimum of two colours' red, green and blue, with alpha 0 (an authoring aid).</summary>
    public static Vector4 ColorMin(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), 0f);

    /// <summary>Lifts the fog, the sky and both discs by <see cref="adjustAmount"/> (an authoring aid).</summary>
    public void AdjustSky()
    {
        var d = new Vector4(adjustAmount, adjustAmount, adjustAmount, 0f);
        fogColour += d;
        skyColor1 += d;
        skyColor2 += d;
        skyColor3 += d;
        sunShapeColour += d;
        moonShapeColour += d;
    }
}
