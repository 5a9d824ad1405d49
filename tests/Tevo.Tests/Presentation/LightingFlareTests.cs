/*
 * Checks the alpha and colours that flares and tinted meshes end up with. Each scene is built in
 * the callback given to TestWorld, which fills the local variables that the test uses afterwards.
 * The flicker test steps the world under a static flicker count, the switch test goes through
 * GraphicsManager and its list of flares, and the colour test calls UpdateVertexColors directly
 * and reads the result from both the component and the mesh.
 */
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
            // One colour for each of the four vertices, so that the flare has something to write
            // its alpha into.
            mesh.SetColors(new Vector4[4]);
            MeshRenderer.Attach(go, mesh, new Material("Flare"));
            flare = go.AddComponent<VertexColorGlobal>();
            flare.thisMesh = mesh;
            flicker = go.AddComponent<FlareFlicker>();
            flicker.thisFlare = flare;
            flicker.alphaRange = new MinRangeFloat(false, 0.8f, 0f);
        });
        world.Step();
        // With no flicker counted, a step must leave the alpha at its starting value.
        Assert.Equal(0f, flare.alpha);
        // The count is static and shared by all flickers. Setting it by hand stands for a flicker
        // being on screen, without a camera or a visibility test.
        FlareFlicker.flickerCount = 1;
        world.StepSeconds(1f);
        float lit = flare.alpha;
        Assert.InRange(lit, 0.5f, 0.8f);
        FlareFlicker.flickerCount = 0;
        world.StepSeconds(1f);
        // Compared exactly: once the count is back to zero, the alpha must freeze at its last
        // value, neither fading nor returning to 0.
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
            // Set before the flares are added, so they have to take the setting over when they
            // start.
            graphics.currentGraphicsSettings.enableLightFlares = false;
            a = new GameObject("Sun Flare");
            a.AddComponent<LightFlare>();
            b = new GameObject("Moon Flare");
            b.AddComponent<LightFlare>();
        });
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        // Flares that were switched off at the start are still in the list; otherwise the switch
        // could not bring them back.
        Assert.Equal(2, graphics.lightFlares.Count);
        graphics.EnableLightFlares(true);
        Assert.True(a.activeSelf && b.activeSelf);
        EngineObject.Destroy(b);
        // Gives the destroyed flare a frame to leave the list, so that the switch no longer
        // touches it and a single entry remains.
        world.Step();
        graphics.EnableLightFlares(false);
        Assert.False(a.activeSelf);
        Assert.Single(graphics.lightFlares);
    }

    /// <summary>A mesh of three vertices at heights -2, 0 and 2, each with its own colour (0.2, 0.4, 0.6, 1), recoloured
    /// the given number of times. Solid is (0.3, 0.6, 0.9, 0.8); the gradient runs from blue at the bottom to red at the
    /// top; the groups colour vertices 0 and 1 red, then vertex 1 green.</summary>
    [Theory]
    [InlineData(VertexColorGlobal.ColorType.Gradient, false, false, 1f, 1, 0, 0f, 0f, 1f, 1f)]
    [InlineData(VertexColorGlobal.ColorType.Gradient, false, false, 1f, 1, 1, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(VertexColorGlobal.ColorType.Gradient, false, false, 1f, 1, 2, 1f, 0f, 0f, 1f)]
    [InlineData(VertexColorGlobal.ColorType.Gradient, false, false, 0.5f, 3, 2, 1f, 0f, 0f, 0.5f)]
    [InlineData(VertexColorGlobal.ColorType.Solid, false, false, 1f, 1, 1, 0.3f, 0.6f, 0.9f, 0.8f)]
    [InlineData(VertexColorGlobal.ColorType.Solid, false, false, 0.5f, 1, 0, 0.3f, 0.6f, 0.9f, 0.4f)]
    [InlineData(VertexColorGlobal.ColorType.Solid, false, false, 0.5f, 4, 0, 0.3f, 0.6f, 0.9f, 0.4f)]
    [InlineData(VertexColorGlobal.ColorType.PerVertex, false, false, 1f, 3, 0, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(VertexColorGlobal.ColorType.PerVertex, false, false, 0.5f, 1, 0, 0.2f, 0.4f, 0.6f, 0.5f)]
    [InlineData(VertexColorGlobal.ColorType.PerVertex, false, false, 0.5f, 3, 0, 0.2f, 0.4f, 0.6f, 0.125f)]
    [InlineData(VertexColorGlobal.ColorType.PerVertex, false, true, 0.5f, 3, 2, 0.3f, 0.6f, 0.9f, 0.4f)]
    [InlineData(VertexColorGlobal.ColorType.VertexGroups, false, false, 1f, 1, 0, 1f, 0f, 0f, 1f)]
    [InlineData(VertexColorGlobal.ColorType.VertexGroups, false, false, 1f, 1, 1, 0f, 1f, 0f, 1f)]
    [InlineData(VertexColorGlobal.ColorType.VertexGroups, false, false, 0.5f, 2, 2, 0.2f, 0.4f, 0.6f, 0.25f)]
    [InlineData(VertexColorGlobal.ColorType.Solid, true, false, 1f, 1, 1, 0.3f, 0.6f, 0.9f, 0f)]
    [InlineData(VertexColorGlobal.ColorType.Gradient, true, false, 1f, 1, 2, 1f, 0f, 0f, 0f)]
    [InlineData(VertexColorGlobal.ColorType.PerVertex, true, false, 1f, 1, 0, 0.2f, 0.4f, 0.6f, 0f)]
    public void Vertex_colours_follow_their_colour_type_the_dimmer_and_the_emissive_switch(VertexColorGlobal.ColorType type, bool emissive,
        bool allToGlobal, float dim, int updates, int vertex, float r, float g, float b, float a)
    {
        VertexColorGlobal tint = null!;
        Mesh mesh = null!;
        using var world = new TestWorld(_ =>
        {
            var go = new GameObject("Tinted");
            mesh = new Mesh("Tinted");
            // The heights set the gradient: vertex 1 lies at (0 + 2) / 4 = 0.5 of the way up,
            // halfway between blue and red, which is (0.5, 0, 0.5).
            mesh.SetVertices([new Vector3(0f, -2f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f)]);
            var own = new Vector4(0.2f, 0.4f, 0.6f, 1f);
            mesh.SetColors([own, own, own]);
            mesh.SetTriangles([0, 1, 2], 0);
            MeshRenderer.Attach(go, mesh, new Material("Tinted"));
            tint = go.AddComponent<VertexColorGlobal>();
            tint.thisMesh = mesh;
            // Reads the mesh's own colours into the component, so PerVertex and vertices outside
            // the groups have a colour to start from. It has to come after SetColors.
            tint.GetVertexColors();
        });
        tint.colorType = type;
        tint.isEmmissive = emissive;
        // Takes precedence over the colour type: the PerVertex case with this switch ends at the
        // global colour with alpha 0.8 * 0.5 = 0.4, however many updates run.
        tint.setAllToGlobal = allToGlobal;
        tint.globalColor = new Vector4(0.3f, 0.6f, 0.9f, 0.8f);
        tint.bottomColor = new Vector4(0f, 0f, 1f, 1f);
        tint.topColor = new Vector4(1f, 0f, 0f, 1f);
        // Vertex 1 is in both groups and the later one wins, so it turns green. Vertex 2 is in
        // neither and keeps its own colour, though the dimmer still acts on its alpha.
        tint.vertexColorGroups =
        [
            new VertexColorGlobal.VertexColorGroup { color = new Vector4(1f, 0f, 0f, 1f), vertices = [0, 1] },
            new VertexColorGlobal.VertexColorGroup { color = new Vector4(0f, 1f, 0f, 1f), vertices = [1] },
        ];
        tint._alphaDim = dim;
        // Repeats show which types build on their last result. Solid starts from its fixed colour,
        // so four updates still give 0.8 * 0.5 = 0.4. PerVertex dims what is already there, so
        // three updates give 0.5 * 0.5 * 0.5 = 0.125. The emissive cases keep the colour and end
        // with alpha 0.
        for (int i = 0; i < updates; i++) tint.UpdateVertexColors();
        var expected = new Vector4(r, g, b, a);
        Assert.True(Vector4.Distance(expected, tint.vertexColors[vertex]) < 1e-4f, $"vertex {vertex}: {tint.vertexColors[vertex]}, not {expected}");
        // The colours must also have reached the mesh, not just the component's own array.
        Assert.Equal(tint.vertexColors[vertex], mesh.colors[vertex]);
    }
}
