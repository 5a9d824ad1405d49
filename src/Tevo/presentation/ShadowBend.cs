using Tevo.World;

namespace Tevo.Presentation;

/// <summary>The terrain's bend in front of the slope, as shadows read it.</summary>
internal static class ShadowBend
{
    internal static float CurveDepth()
    {
        var m = MeshGenerator.Instance;
        return m.Alive() ? m.curveDepth : 12f;
    }

    internal static float SlopeAdjust()
    {
        var m = MeshGenerator.Instance;
        return m.Alive() ? m.slopeAdjust : 0.3f;
    }
}
