/*
 * Checks material properties and their defaults, the version number that reveals changes, the
 * values derived from the blend mode, and the split between shared and own materials. Most tests
 * need only a Material; the last attaches two renderers to one material to see when a copy is
 * made.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class MaterialTests
{
    [Fact]
    public void An_unset_property_reads_its_default_and_the_main_texture_is_the_MainTex_property()
    {
        var m = new Material("m");
        Assert.False(m.HasProperty("_GlowScale"));
        // Reading an unset property gives a default instead of failing: 0 for a number, white for
        // a colour.
        Assert.Equal(0f, m.GetFloat("_GlowScale"));
        Assert.Equal(Color.White, m.GetColor("_Color"));
        var tex = new Texture(2, 2, "t");
        m.SetTexture("_MainTex", tex);
        Assert.True(m.HasProperty("_MainTex"));
        Assert.Same(tex, m.mainTexture);
    }

    [Fact]
    public void Colours_above_one_survive_as_floats()
    {
        var m = new Material("sun");
        m.SetColor("_Color", new Vector4(3f, 2.5f, 1f, 1f));
        Assert.Equal(new Vector4(3f, 2.5f, 1f, 1f), m.GetColorVector("_Color"));
        // The vector form keeps 3, while the Color form cannot hold more than full red and is
        // limited to it.
        Assert.Equal(Color.White.R, m.GetColor("_Color").R);
    }

    [Fact]
    public void Every_change_raises_the_version_and_an_equal_value_does_not()
    {
        var m = new Material("m");
        int v = m.version;
        m.SetFloat("_GlowScale", 1);
        Assert.True(m.version > v);
        // Read again after the first change, so the check below sees only the effect of setting an
        // equal value.
        v = m.version;
        m.SetFloat("_GlowScale", 1);
        Assert.Equal(v, m.version);
        m.blendMode = BlendMode.Additive;
        Assert.True(m.version > v);
    }

    /// <summary>
    /// Opaque starts in queue 2000 and writes depth; the three blended modes start in 3000 and do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Opaque, 2000, true, false)]
    [InlineData(BlendMode.Alpha, 3000, false, true)]
    [InlineData(BlendMode.Additive, 3000, false, true)]
    [InlineData(BlendMode.Multiply, 3000, false, true)]
    public void Queue_and_depth_writing_follow_the_blend_mode_until_set(BlendMode blend, int queue, bool writes, bool transparent)
    {
        var m = new Material("m") { blendMode = blend };
        Assert.Equal(queue, m.renderQueue);
        Assert.Equal(writes, m.depthWrite);
        Assert.Equal(transparent, m.isTransparent);
        // An explicit queue replaces the derived one. At 2450 even an Alpha material no longer
        // counts as transparent, so transparency follows the queue and not the blend mode.
        m.renderQueue = 2450;
        // Set to the opposite of the derived value, so the last check cannot pass by default.
        m.depthWrite = !writes;
        Assert.Equal(2450, m.renderQueue);
        Assert.False(m.isTransparent);
        Assert.Equal(!writes, m.depthWrite);
    }

    [Fact]
    public void Reading_a_renderers_material_makes_its_own_copy_and_leaves_the_shared_one()
    {
        using var f = new DrawingFixture();
        var shared = new Material("shadow");
        shared.SetColor("_Color", Color.Black);
        var a = DrawingFixture.MeshObject("a", Vector3.Zero, shared);
        var b = DrawingFixture.MeshObject("b", Vector3.Zero, shared);
        // The first read of material makes the copy and later reads return that same copy, so
        // changes made through it persist.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        own.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Black, shared.GetColor("_Color"));
        // Renderer b was never asked for its own material, so it still uses the shared one.
        Assert.Same(shared, b.sharedMaterial);
        // After the copy, a's sharedMaterial answers the copy too, which is why it is red here.
        Assert.Equal(Color.Red, a.sharedMaterial!.GetColor("_Color"));
        // Constructing a material from another carries its property values over.
        Assert.Equal(Color.Black, new Material(shared).GetColor("_Color"));
    }
}
