using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;

namespace Tevo.Tests.Presentation;

public class LightingFlareTests
{
    [Fact]
    public void Flares_flicker_only_while_a_registered_flicker_is_on_screen_and_keep_their_alpha_otherwise()
    {
        FlareFlicker flicker = null!;
        VertexColorGlobal flare = null!;
        using var world = new TestWorld(_ =>
        {
            var go = new GameObject("Flare");
            var mesh = new Mesh("Flare");
            mesh.SetVertices(new Vector3[4]);
            mesh.SetColors(new Vector4[4]);
            MeshRenderer.Attach(go, mesh, new Material("Flare"));
            flare = go.AddComponent<VertexColorGlobal>();
            flare.thisMesh = mesh;
            flicker = go.AddComponent<FlareFlicker>();
            flicker.thisFlare = flare;
            flicker.alphaRange = new MinRangeFloat(false, 0.8f, 0f);
        });
        world.Step();
        Assert.Equal(0f, flare.alpha);
        FlareFlicker.flickerCount = 1;
        world.StepSeconds(1f);
        float lit = flare.alpha;
        Assert.InRange(lit, 0.5f, 0.8f);
        FlareFlicker.flickerCount = 0;
        world.StepSeconds(1f);
        Assert.Equal(lit, flare.alpha);
    }

    [Fact]
    public void The_flare_switch_hides_and_shows_every_registered_flare()
    {
        GraphicsManager graphics = null!;
        GameObject a = null!, b = null!;
        using var world = new TestWorld(_ =>
        {
            graphics = new GameObject("Graphics").AddComponent<GraphicsManager>();
            graphics.currentGraphicsSettings.enableLightFlares = false;
            a = new GameObject("Sun Flare");
            a.AddComponent<LightFlare>();
            b = new GameObject("Moon Flare");
            b.AddComponent<LightFlare>();
        });
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Equal(2, graphics.lightFlares.Count);
        graphics.EnableLightFlares(true);
        Assert.True(a.activeSelf && b.activeSelf);
        EngineObject.Destroy(b);
        world.Step();
        graphics.EnableLightFlares(false);
        Assert.False(a.activeSelf);
        Assert.Single(graphics.lightFlares);
    }
}
